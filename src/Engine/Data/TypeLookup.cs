using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Data;

/// <summary>Finds types by full name across the loaded assemblies (script assemblies included).</summary>
/// <remarks>Types of collectible assemblies are never cached, so a script domain can still unload.</remarks>
internal static class TypeLookup
{
    private static readonly ConcurrentDictionary<string, Type> Cache = new(StringComparer.Ordinal);

    public static Type Find(string fullName)
    {
        if (string.IsNullOrEmpty(fullName))
        {
            return null;
        }
        if (Cache.TryGetValue(fullName, out Type cached))
        {
            return cached;
        }
        Assembly[] assemblies = AppDomain.CurrentDomain.GetAssemblies();
        // Later loads win: a reloaded script assembly replaces the previous one.
        for (int i = assemblies.Length - 1; i >= 0; i--)
        {
            Type type;
            try
            {
                type = assemblies[i].GetType(fullName, false);
            }
            catch (Exception)
            {
                continue;
            }
            if (type != null)
            {
                if (!type.Assembly.IsCollectible)
                {
                    Cache[fullName] = type;
                }
                return type;
            }
        }
        return null;
    }

    /// <summary>The type an asset reference names: a short name of an engine asset type, or a full name.</summary>
    public static Type FindAssetType(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        return name.Contains('.') ? Find(name) : Find("Engine.Assets." + name) ?? Find("Engine.Objects." + name);
    }

    /// <summary>The name an asset reference stores for a type: short for engine asset types.</summary>
    public static string AssetTypeName(Type type) =>
        type.Namespace == "Engine.Assets" || type.Namespace == "Engine.Objects" ? type.Name : type.FullName;
}
