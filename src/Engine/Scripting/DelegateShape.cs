namespace Engine.Scripting;

/// <summary>
/// One registered callback shape: its parameter types and, for a function, its result type. A shape
/// lets a script method be handed to host code as <see cref="Action"/> or <see cref="Func{TResult}"/> of those types.
/// </summary>
public sealed class DelegateShape
{
    public DelegateShape(DelegateShapeKind kind, IReadOnlyList<Type> parameterTypes, Type resultType)
    {
        ArgumentNullException.ThrowIfNull(parameterTypes);
        if (kind == DelegateShapeKind.Function && resultType == null)
        {
            throw new ArgumentException("a function shape needs a result type", nameof(resultType));
        }
        if (kind == DelegateShapeKind.Method && resultType != null && resultType != typeof(void))
        {
            throw new ArgumentException("a method shape has no result", nameof(resultType));
        }
        Kind = kind;
        ParameterTypes = parameterTypes.ToArray();
        ResultType = kind == DelegateShapeKind.Function ? resultType : typeof(void);
    }

    public DelegateShapeKind Kind { get; }

    public IReadOnlyList<Type> ParameterTypes { get; }

    /// <summary>The result type of a function; <c>typeof(void)</c> for a method.</summary>
    public Type ResultType { get; }

    public override string ToString()
    {
        string parameters = string.Join(", ", ParameterTypes.Select(ScriptTypeNames.Display));
        return Kind == DelegateShapeKind.Method
            ? $"method({parameters})"
            : $"function({parameters}) -> {ScriptTypeNames.Display(ResultType)}";
    }
}
