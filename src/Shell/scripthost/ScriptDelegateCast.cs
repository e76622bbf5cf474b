using System.Reflection;

namespace CSF
{
    /// <summary>
    /// Turns a delegate built from a script method into the registered shape a converter wraps: itself
    /// when it is of that type, else a delegate of the shape bound directly to its Invoke (no reflection per call).
    /// </summary>
    internal static class ScriptDelegateCast
    {
        /// <exception cref="InvalidCastException">The delegate's signature is not that of <typeparamref name="TShape"/>.</exception>
        public static TShape To<TShape>(Delegate source) where TShape : Delegate
        {
            ArgumentNullException.ThrowIfNull(source);
            if (source is TShape shape)
            {
                return shape;
            }
            return (TShape)Delegate.CreateDelegate(typeof(TShape), source, "Invoke", ignoreCase: false, throwOnBindFailure: false)
                ?? throw Mismatch(source.GetType(), typeof(TShape));
        }

        /// <summary>
        /// A <see cref="Predicate{T}"/> over the script type that the delegate takes (a function from one script
        /// object to bool), calling the delegate directly.
        /// </summary>
        public static Delegate Predicate(Delegate source)
        {
            ArgumentNullException.ThrowIfNull(source);
            MethodInfo invoke = source.GetType().GetMethod("Invoke");
            ParameterInfo[] parameters = invoke.GetParameters();
            if (parameters.Length != 1 || invoke.ReturnType != typeof(bool) || parameters[0].ParameterType.IsByRef)
            {
                throw Mismatch(source.GetType(), typeof(Predicate<>));
            }
            Type target = typeof(Predicate<>).MakeGenericType(parameters[0].ParameterType);
            return source.GetType() == target ? source : Delegate.CreateDelegate(target, source, invoke);
        }

        private static InvalidCastException Mismatch(Type source, Type shape) =>
            new($"a delegate of type {Display(source)} cannot be converted: its signature is not that of {Display(shape)}");

        private static string Display(Type type)
        {
            if (!type.IsGenericType)
            {
                return type.FullName ?? type.Name;
            }
            string name = type.GetGenericTypeDefinition().FullName ?? type.Name;
            name = name.Substring(0, name.IndexOf('`') < 0 ? name.Length : name.IndexOf('`'));
            return type.IsGenericTypeDefinition ? name : name + "<" + string.Join(", ", type.GetGenericArguments().Select(Display)) + ">";
        }
    }
}
