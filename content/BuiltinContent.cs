using Engine.Data;

namespace Brindlewick.Content;

/// <summary>
/// The built-in resources packaged with the application (the update screen, its text table and
/// the like), authored in code. <see cref="Register"/> makes them loadable through
/// <see cref="BuiltinResources"/>; <see cref="Entries"/> lets the build tools write them as files.
/// </summary>
public static class BuiltinContent
{
    private static readonly List<BuiltinEntry> s_entries = new();

    /// <summary>Every built-in resource, by path without extension.</summary>
    public static IReadOnlyList<BuiltinEntry> Entries
    {
        get
        {
            lock (s_entries)
            {
                if (s_entries.Count == 0)
                {
                    Collect(s_entries);
                }
                return s_entries.ToArray();
            }
        }
    }

    /// <summary>Registers every built-in resource with the current host's built-in resources.</summary>
    public static void Register()
    {
        foreach (BuiltinEntry entry in Entries)
        {
            BuiltinResources.Register(entry.Path, entry.Load);
        }
    }

    // Each authoring class adds its entries here.
    private static void Collect(List<BuiltinEntry> entries)
    {
        BuiltinAuthoring.AddAll(entries);
    }
}
