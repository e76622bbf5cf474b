using System.Reflection;
using System.Runtime.Loader;
using Engine.Scripting;

namespace CSF
{
    /// <summary>
    /// Resolves the script methods an adaptor forwards to, by name and parameter count, once per
    /// adaptor; and the text form shared by the adaptors.
    /// </summary>
    public static class AdaptHelper
    {
        private const BindingFlags AllDeclared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static
            | BindingFlags.Instance | BindingFlags.DeclaredOnly;

        /// <summary>One adapted method: its name and parameter count, and its handle once resolved.</summary>
        public sealed class AdaptMethod
        {
            public AdaptMethod(string name, int paramCount)
            {
                Name = name ?? throw new ArgumentNullException(nameof(name));
                ParamCount = paramCount;
            }

            public string Name { get; }

            public int ParamCount { get; }

            /// <summary>The resolved method; null until <see cref="GetMethod"/> found it.</summary>
            public MethodInfo Method { get; set; }
        }

        /// <summary>
        /// The method of <paramref name="m"/> in the script type: its cached handle, or the method of that name
        /// and parameter count (inherited ones included), which is then cached in <paramref name="m"/>.
        /// </summary>
        /// <exception cref="MissingMethodException">
        /// "can't find the method: {type}.{name}:{host base}, paramCount={count}", where host base is the full
        /// name of the type's first host base class, else of its first host interface, else empty.
        /// </exception>
        public static MethodInfo GetMethod(Type type, AdaptMethod m)
        {
            ArgumentNullException.ThrowIfNull(type);
            ArgumentNullException.ThrowIfNull(m);
            if (m.Method != null)
            {
                return m.Method;
            }
            MethodInfo found = FindMethod(type, m.Name, m.ParamCount);
            if (found == null)
            {
                throw new MissingMethodException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "can't find the method: {0}.{1}:{2}, paramCount={3}", type.FullName, m.Name, HostBaseName(type), m.ParamCount));
            }
            m.Method = found;
            return found;
        }

        /// <summary>
        /// The text form of a script object behind an adaptor: its own text when its class (or a script base)
        /// overrides the text form or nothing resolves, else its class's full name.
        /// </summary>
        internal static string TextForm(ScriptDomain domain, object instance)
        {
            if (instance == null)
            {
                return "";
            }
            Type type = instance.GetType();
            MethodInfo toString = type.GetMethod(nameof(ToString), BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            bool scriptOverride = domain != null ? domain.IsScriptMethod(toString) : toString != null && IsScriptSide(type, toString.DeclaringType);
            return toString == null || scriptOverride ? instance.ToString() : type.FullName;
        }

        /// <summary>The missing-method error of the adaptors that use the domain's own lookups.</summary>
        internal static MissingMethodException Missing(Type type, string name, int parameterCount = -1) =>
            new(parameterCount < 0
                ? $"script method {type.FullName}.{name} not found"
                : $"script method {type.FullName}.{name} with {parameterCount} parameter{(parameterCount == 1 ? "" : "s")} not found");

        private static MethodInfo FindMethod(Type type, string name, int parameterCount)
        {
            for (Type t = type; t != null; t = t.BaseType)
            {
                foreach (MethodInfo method in t.GetMethods(AllDeclared))
                {
                    if (method.Name == name && method.GetParameters().Length == parameterCount)
                    {
                        return method;
                    }
                }
            }
            return null;
        }

        private static string HostBaseName(Type type)
        {
            for (Type t = type.BaseType; t != null; t = t.BaseType)
            {
                if (t != typeof(object) && t != typeof(ValueType) && !IsScriptSide(type, t))
                {
                    return t.FullName;
                }
            }
            Type iface = type.GetInterfaces().FirstOrDefault(i => !IsScriptSide(type, i));
            return iface?.FullName ?? "";
        }

        // A script type's relatives live in its own (script) load context; host types do not.
        private static bool IsScriptSide(Type scriptType, Type other) =>
            other != null && ReferenceEquals(AssemblyLoadContext.GetLoadContext(other.Assembly), AssemblyLoadContext.GetLoadContext(scriptType.Assembly));
    }
}
