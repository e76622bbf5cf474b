namespace Brindlewick.Content;

/// <summary>Lists the built-in resources authored in this folder.</summary>
internal static class BuiltinAuthoring
{
    public static void AddAll(List<BuiltinEntry> entries)
    {
    }
}
