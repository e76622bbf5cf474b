namespace Engine.Tests.Typography;

/// <summary>A theory that is skipped, with the reason, when a font it draws with is not installed.</summary>
internal sealed class FontTheoryAttribute : TheoryAttribute
{
    public FontTheoryAttribute(bool latin = true, bool cjk = false)
    {
        Skip = TestFonts.MissingReason(latin, cjk);
    }
}
