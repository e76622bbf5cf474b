/*
 * Builds a type's diagnostic name by recursion, unwrapping array elements and generic arguments
 * until plain types remain.
 */
namespace Engine.Scripting;

/// <summary>Readable type names for diagnostics: "List&lt;Int32&gt;" rather than "List`1[[System.Int32, ...]]".</summary>
internal static class ScriptTypeNames
{
    public static string Display(Type type)
    {
        if (type == null)
        {
            return "?";
        }
        if (type.IsArray)
        {
            return Display(type.GetElementType()) + "[]";
        }
        if (!type.IsGenericType)
        {
            // FullName is null for a generic parameter such as T, leaving only the short name.
            return type.FullName ?? type.Name;
        }
        string name = type.GetGenericTypeDefinition().FullName ?? type.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0)
        {
            name = name.Substring(0, tick);
        }
        // Namespaces stay in: a list of int[] gives
        // "System.Collections.Generic.List<System.Int32[]>".
        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(Display)) + ">";
    }
}
