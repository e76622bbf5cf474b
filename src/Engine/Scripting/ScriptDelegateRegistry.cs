using Engine.Logging;

namespace Engine.Scripting;

/// <summary>
/// The callback shapes, delegate converters and cross-binding adaptors the host declares for its
/// script: the contract of which host callbacks and base types a script may use.
/// </summary>
/// <remarks>
/// The script runs as IL on the .NET runtime, so it can build any host delegate and derive from any
/// host type by itself; the registrations are the declared contract that <see cref="ScriptDomain.CheckContract"/>
/// checks a script against, and the converters and adaptors serve host code that wants them. Registering
/// the same shape or base type twice keeps the first; registering a second converter for a delegate type
/// replaces the first. Register before any script code runs (main thread).
/// </remarks>
public sealed class ScriptDelegateRegistry
{
    private readonly ScriptDomain _domain;
    private readonly List<DelegateShape> _shapes = new();
    private readonly List<KeyValuePair<Type, Func<Delegate, Delegate>>> _converters = new();
    private readonly List<CrossBindingAdaptor> _adaptors = new();

    internal ScriptDelegateRegistry(ScriptDomain domain)
    {
        _domain = domain;
    }

    /// <summary>The registered callback shapes, in registration order.</summary>
    public IReadOnlyList<DelegateShape> Shapes => _shapes;

    /// <summary>The delegate types that have a converter, in registration order.</summary>
    public IReadOnlyList<Type> ConverterTypes => _converters.Select(c => c.Key).ToArray();

    /// <summary>The registered cross-binding adaptors, in registration order.</summary>
    public IReadOnlyList<CrossBindingAdaptor> Adaptors => _adaptors;

    public void RegisterMethodDelegate() => AddShape(DelegateShapeKind.Method, Type.EmptyTypes, null);

    public void RegisterMethodDelegate<T1>() => AddShape(DelegateShapeKind.Method, new[] { typeof(T1) }, null);

    public void RegisterMethodDelegate<T1, T2>() => AddShape(DelegateShapeKind.Method, new[] { typeof(T1), typeof(T2) }, null);

    public void RegisterMethodDelegate<T1, T2, T3>() =>
        AddShape(DelegateShapeKind.Method, new[] { typeof(T1), typeof(T2), typeof(T3) }, null);

    public void RegisterMethodDelegate<T1, T2, T3, T4>() =>
        AddShape(DelegateShapeKind.Method, new[] { typeof(T1), typeof(T2), typeof(T3), typeof(T4) }, null);

    public void RegisterFunctionDelegate<TResult>() => AddShape(DelegateShapeKind.Function, Type.EmptyTypes, typeof(TResult));

    public void RegisterFunctionDelegate<T1, TResult>() =>
        AddShape(DelegateShapeKind.Function, new[] { typeof(T1) }, typeof(TResult));

    public void RegisterFunctionDelegate<T1, T2, TResult>() =>
        AddShape(DelegateShapeKind.Function, new[] { typeof(T1), typeof(T2) }, typeof(TResult));

    public void RegisterFunctionDelegate<T1, T2, T3, TResult>() =>
        AddShape(DelegateShapeKind.Function, new[] { typeof(T1), typeof(T2), typeof(T3) }, typeof(TResult));

    /// <summary>Registers a shape given as types (for shapes the generic overloads do not reach).</summary>
    public void RegisterShape(DelegateShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        AddShape(shape.Kind, shape.ParameterTypes, shape.Kind == DelegateShapeKind.Function ? shape.ResultType : null);
    }

    /// <summary>
    /// Registers a converter to the host delegate type <typeparamref name="TDelegate"/>: given a delegate of a
    /// registered shape, it returns a new <typeparamref name="TDelegate"/> that calls it with the same arguments.
    /// </summary>
    public void RegisterDelegateConverter<TDelegate>(Func<Delegate, Delegate> converter) where TDelegate : Delegate =>
        RegisterDelegateConverter(typeof(TDelegate), converter);

    /// <summary>Registers a converter to <paramref name="delegateType"/> (which may use <see cref="ScriptObject"/> in its type arguments).</summary>
    public void RegisterDelegateConverter(Type delegateType, Func<Delegate, Delegate> converter)
    {
        ArgumentNullException.ThrowIfNull(delegateType);
        ArgumentNullException.ThrowIfNull(converter);
        if (!typeof(Delegate).IsAssignableFrom(delegateType))
        {
            throw new ArgumentException($"{ScriptTypeNames.Display(delegateType)} is not a delegate type", nameof(delegateType));
        }
        int index = _converters.FindIndex(c => c.Key == delegateType);
        var entry = new KeyValuePair<Type, Func<Delegate, Delegate>>(delegateType, converter);
        if (index >= 0)
        {
            _converters[index] = entry;
        }
        else
        {
            _converters.Add(entry);
        }
    }

    /// <summary>Registers a cross-binding adaptor; a second adaptor for the same base type is ignored with a warning.</summary>
    public void RegisterCrossBindingAdaptor(CrossBindingAdaptor adaptor)
    {
        ArgumentNullException.ThrowIfNull(adaptor);
        if (adaptor.BaseType == null || adaptor.AdaptorType == null)
        {
            throw new ArgumentException($"adaptor {adaptor.GetType().FullName} names no base or adaptor type", nameof(adaptor));
        }
        if (_adaptors.Any(a => a.BaseType == adaptor.BaseType))
        {
            Log.Warning($"a cross-binding adaptor for {ScriptTypeNames.Display(adaptor.BaseType)} is already registered; {adaptor.GetType().FullName} ignored");
            return;
        }
        _adaptors.Add(adaptor);
    }

    /// <summary>Whether a registered shape matches the signature of <paramref name="delegateType"/> (an Action or Func of those types, or any delegate type with that signature).</summary>
    public bool HasShapeFor(Type delegateType) => FindShape(delegateType) != null;

    /// <summary>Whether a converter to <paramref name="delegateType"/> is registered.</summary>
    public bool HasConverterFor(Type delegateType) => FindConverter(delegateType) != null;

    /// <summary>The adaptor registered for the host base type, or null.</summary>
    public CrossBindingAdaptor FindAdaptor(Type baseType)
    {
        ArgumentNullException.ThrowIfNull(baseType);
        return _adaptors.FirstOrDefault(a => Matches(a.BaseType, baseType))
            ?? (baseType.IsGenericType ? _adaptors.FirstOrDefault(a => a.BaseType == baseType.GetGenericTypeDefinition()) : null);
    }

    /// <summary>
    /// Turns a delegate into one of <typeparamref name="TDelegate"/>: itself when it already is one,
    /// else through the registered converter.
    /// </summary>
    /// <exception cref="InvalidCastException">No converter to <typeparamref name="TDelegate"/> is registered.</exception>
    public TDelegate Convert<TDelegate>(Delegate source) where TDelegate : Delegate => (TDelegate)Convert(source, typeof(TDelegate));

    /// <inheritdoc cref="Convert{TDelegate}(Delegate)"/>
    public Delegate Convert(Delegate source, Type delegateType)
    {
        ArgumentNullException.ThrowIfNull(delegateType);
        if (source == null || delegateType.IsInstanceOfType(source))
        {
            return source;
        }
        Func<Delegate, Delegate> converter = FindConverter(delegateType)
            ?? throw new InvalidCastException($"no delegate converter to {ScriptTypeNames.Display(delegateType)} is registered (from {ScriptTypeNames.Display(source.GetType())})");
        Delegate result = converter(source);
        if (!delegateType.IsInstanceOfType(result))
        {
            throw new InvalidCastException($"the converter to {ScriptTypeNames.Display(delegateType)} returned {ScriptTypeNames.Display(result?.GetType())}");
        }
        return result;
    }

    /// <summary>A new adaptor standing in for the script object as <paramref name="baseType"/>.</summary>
    /// <exception cref="InvalidOperationException">No adaptor for the base type is registered.</exception>
    public object CreateAdaptor(Type baseType, object scriptObject)
    {
        ArgumentNullException.ThrowIfNull(scriptObject);
        CrossBindingAdaptor adaptor = FindAdaptor(baseType)
            ?? throw new InvalidOperationException($"no cross-binding adaptor for {ScriptTypeNames.Display(baseType)} is registered");
        return adaptor.CreateInstance(_domain, scriptObject);
    }

    internal DelegateShape FindShape(Type delegateType)
    {
        System.Reflection.MethodInfo invoke = delegateType?.GetMethod("Invoke");
        if (invoke == null)
        {
            return null;
        }
        Type[] parameters = invoke.GetParameters().Select(p => p.ParameterType).ToArray();
        bool isFunction = invoke.ReturnType != typeof(void);
        if (!isFunction && parameters.Length == 0)
        {
            // A parameterless method needs no registration.
            return new DelegateShape(DelegateShapeKind.Method, Type.EmptyTypes, null);
        }
        return _shapes.FirstOrDefault(s =>
            (s.Kind == DelegateShapeKind.Function) == isFunction
            && s.ParameterTypes.Count == parameters.Length
            && s.ParameterTypes.Select((t, i) => Matches(t, parameters[i])).All(m => m)
            && (!isFunction || Matches(s.ResultType, invoke.ReturnType)));
    }

    private Func<Delegate, Delegate> FindConverter(Type delegateType)
    {
        foreach (KeyValuePair<Type, Func<Delegate, Delegate>> c in _converters)
        {
            if (Matches(c.Key, delegateType))
            {
                return c.Value;
            }
        }
        return null;
    }

    /// <summary>Whether a registered type stands for an actual one: equal, <see cref="ScriptObject"/> for a script type, or generic and arrays with matching parts.</summary>
    internal bool Matches(Type registered, Type actual)
    {
        if (registered == actual)
        {
            return true;
        }
        if (registered == null || actual == null)
        {
            return false;
        }
        if (registered == typeof(ScriptObject))
        {
            return _domain.IsScriptType(actual);
        }
        if (registered.IsArray && actual.IsArray)
        {
            return registered.GetArrayRank() == actual.GetArrayRank() && Matches(registered.GetElementType(), actual.GetElementType());
        }
        if (registered.IsGenericType && actual.IsGenericType && !registered.IsGenericTypeDefinition
            && registered.GetGenericTypeDefinition() == actual.GetGenericTypeDefinition())
        {
            Type[] r = registered.GetGenericArguments();
            Type[] a = actual.GetGenericArguments();
            for (int i = 0; i < r.Length; i++)
            {
                if (!Matches(r[i], a[i]))
                {
                    return false;
                }
            }
            return true;
        }
        return false;
    }

    private void AddShape(DelegateShapeKind kind, IReadOnlyList<Type> parameters, Type result)
    {
        var shape = new DelegateShape(kind, parameters, result);
        if (_shapes.Any(s => s.Kind == kind && s.ResultType == shape.ResultType && s.ParameterTypes.SequenceEqual(shape.ParameterTypes)))
        {
            return;
        }
        _shapes.Add(shape);
    }
}
