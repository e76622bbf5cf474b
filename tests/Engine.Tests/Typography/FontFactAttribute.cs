namespace Engine.Tests.Typography;

/// <summary>A fact that is skipped, with the reason, when a font it draws with is not installed.</summary>
internal sealed class FontFactAttribute : FactAttribute
{
    public FontFactAttribute(bool latin = true, bool cjk = false)
    {
        Skip = TestFonts.MissingReason(latin, cjk);
    }
}
