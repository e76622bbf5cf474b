using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Runtime.Loader;
using Engine.Logging;

namespace Engine.Scripting;

/// <summary>
/// Runs a game script: assemblies loaded from byte streams into an isolated, collectible load context
/// whose references to the engine, the shell and the base library resolve to the host's own assemblies.
/// Finds script types and methods, invokes them, offers a typed fast path for per-frame calls, keeps the
/// script's callback and adaptor registrations, reports exceptions thrown in script code and serves a
/// debug endpoint.
/// </summary>
/// <remarks>
/// The script's IL runs on the .NET runtime itself. Loading, lookups and calls belong to the main thread;
/// <see cref="ExceptionThrown"/> is raised on whichever thread threw. Disposing the domain stops its debug
/// service and its exception hook and unloads the context once nothing refers to the script any more.
/// </remarks>
public sealed class ScriptDomain : IDisposable
{
    private const int RecentLimit = 64;

    private const BindingFlags AllDeclared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static
        | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    [ThreadStatic]
    private static bool _inHook;

    private readonly ScriptLoadContext _context;
    private readonly List<Assembly> _assemblies = new();
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    private readonly ConditionalWeakTable<Exception, ScriptExceptionReport> _reported = new();
    private readonly Queue<ScriptExceptionReport> _recent = new();
    private readonly object _recentGate = new();
    private long _nextReportId;
    private bool _hooked;
    private Logger _logger;

    /// <summary>Creates an empty domain; <paramref name="name"/> names its load context in diagnostics.</summary>
    public ScriptDomain(string name = "script")
    {
        Name = string.IsNullOrEmpty(name) ? "script" : name;
        _context = new ScriptLoadContext(this, Name);
        Delegates = new ScriptDelegateRegistry(this);
        DebugService = new ScriptDebugService(this);
        AppDomain.CurrentDomain.FirstChanceException += OnFirstChanceException;
        _hooked = true;
        _logger = EngineHost.Current?.Logger;
        if (_logger != null)
        {
            _logger.ExceptionLogged += OnExceptionLogged;
        }
    }

    public string Name { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>Callback shapes, delegate converters and cross-binding adaptors declared for the script.</summary>
    public ScriptDelegateRegistry Delegates { get; }

    /// <summary>The debug endpoint; it listens only after <see cref="ScriptDebugService.StartDebugService"/>.</summary>
    public ScriptDebugService DebugService { get; }

    /// <summary>The script assemblies loaded so far, in load order.</summary>
    public IReadOnlyList<Assembly> Assemblies => _assemblies;

    /// <summary>Every type of the loaded script assemblies by its full name ("Namespace.Outer+Inner" for nested types).</summary>
    public IReadOnlyDictionary<string, Type> LoadedTypes => _types;

    /// <summary>
    /// Raised once for each exception that passes through a script frame, with the script frames of its
    /// stack: one thrown in script code, before any handler runs (so also when the script catches it itself),
    /// and one thrown by host code that the script called, as soon as it is thrown when no host code between
    /// catches it (so also inside a script <c>try</c>). An exception missed there is reported once when it leaves
    /// the script through <see cref="Invoke(MethodInfo, object, object[])"/>, <see cref="ObserveEscaping"/> or
    /// reaches one of the engine's central catch points (anything written with
    /// <see cref="Logging.Logger.WriteException"/>).
    /// </summary>
    /// <remarks>Raised on the throwing thread. A handler must not rely on catching its own exceptions being reported.</remarks>
    public event Action<ScriptExceptionReport> ExceptionThrown;

    /// <summary>The latest reported exceptions (at most 64), oldest first.</summary>
    public IReadOnlyList<ScriptExceptionReport> RecentExceptions
    {
        get
        {
            lock (_recentGate)
            {
                return _recent.ToArray();
            }
        }
    }

    /// <summary>Loads a script assembly, with its portable symbols when given (source lines in stack traces).</summary>
    /// <exception cref="BadImageFormatException">The bytes are not a .NET assembly.</exception>
    /// <exception cref="FileLoadException">An assembly of the same name is already loaded in this domain.</exception>
    public Assembly LoadAssembly(Stream assembly, Stream symbols = null)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        ArgumentNullException.ThrowIfNull(assembly);
        Assembly loaded = symbols == null ? _context.LoadFromStream(assembly) : _context.LoadFromStream(assembly, symbols);
        _assemblies.Add(loaded);
        foreach (Type type in LoadableTypes(loaded))
        {
            if (type.FullName != null)
            {
                _types[type.FullName] = type;
            }
        }
        return loaded;
    }

    /// <inheritdoc cref="LoadAssembly(Stream, Stream)"/>
    public Assembly LoadAssembly(byte[] assembly, byte[] symbols = null)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        using var dll = new MemoryStream(assembly, writable: false);
        using MemoryStream pdb = symbols == null ? null : new MemoryStream(symbols, writable: false);
        return LoadAssembly(dll, pdb);
    }

    /// <summary>The loaded script type of that full name, or null.</summary>
    public Type FindType(string fullName)
    {
        ArgumentNullException.ThrowIfNull(fullName);
        return _types.GetValueOrDefault(fullName);
    }

    /// <summary>Whether the assembly was loaded into this domain.</summary>
    public bool IsScriptAssembly(Assembly assembly) =>
        assembly != null && !IsDisposed && ReferenceEquals(AssemblyLoadContext.GetLoadContext(assembly), _context);

    /// <summary>Whether the type is defined by the script (also for arrays of script types, not for host generics over them).</summary>
    public bool IsScriptType(Type type)
    {
        while (type != null && (type.IsArray || type.IsByRef || type.IsPointer))
        {
            type = type.GetElementType();
        }
        return type != null && IsScriptAssembly(type.Assembly);
    }

    /// <summary>Whether the method's body is script code.</summary>
    public bool IsScriptMethod(MethodBase method) => method != null && IsScriptAssembly(method.Module.Assembly);

    /// <summary>
    /// The method of that name with exactly <paramref name="parameterCount"/> parameters, static or
    /// instance, of any visibility, declared by the type or inherited; the most derived one wins. Null when absent.
    /// </summary>
    public MethodInfo GetMethod(Type type, string name, int parameterCount)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(name);
        for (Type t = type; t != null; t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(AllDeclared))
            {
                if (m.Name == name && m.GetParameters().Length == parameterCount)
                {
                    return m;
                }
            }
        }
        if (type.IsInterface)
        {
            foreach (Type parent in type.GetInterfaces())
            {
                MethodInfo m = GetMethod(parent, name, parameterCount);
                if (m != null)
                {
                    return m;
                }
            }
        }
        return null;
    }

    /// <summary>The method of that name with any number of parameters (declared or inherited, most derived first), or null.</summary>
    public MethodInfo GetMethod(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(name);
        for (Type t = type; t != null; t = t.BaseType)
        {
            MethodInfo found = t.GetMethods(AllDeclared).FirstOrDefault(m => m.Name == name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The method of a loaded script type by type full name, method name and parameter count; null when either is absent.</summary>
    public MethodInfo GetMethod(string typeFullName, string name, int parameterCount)
    {
        Type type = FindType(typeFullName);
        return type == null ? null : GetMethod(type, name, parameterCount);
    }

    /// <summary>
    /// Invokes the method named <paramref name="methodName"/> of the loaded type whose parameter count is
    /// that of <paramref name="args"/>, on <paramref name="instance"/> (null for a static method).
    /// </summary>
    /// <returns>The method's result; null for a void method.</returns>
    /// <exception cref="TypeLoadException">No script type of that name is loaded.</exception>
    /// <exception cref="MissingMethodException">The type has no such method.</exception>
    /// <remarks>An exception thrown by the script reaches the caller as itself, with its stack trace, not wrapped.</remarks>
    public object Invoke(string typeFullName, string methodName, object instance, params object[] args)
    {
        ArgumentNullException.ThrowIfNull(typeFullName);
        ArgumentNullException.ThrowIfNull(methodName);
        Type type = FindType(typeFullName) ?? throw new TypeLoadException($"script type '{typeFullName}' is not loaded");
        args ??= Array.Empty<object>();
        MethodInfo method = SelectMethod(type, methodName, args)
            ?? throw MissingMethod(type, methodName, args.Length);
        return Invoke(method, instance, args);
    }

    /// <summary>Invokes a method handle on <paramref name="instance"/> (null for a static method) with an argument array.</summary>
    /// <remarks>An exception thrown by the script reaches the caller as itself, with its stack trace, not wrapped.</remarks>
    public object Invoke(MethodInfo method, object instance, params object[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        // DoNotWrapExceptions: the script's own exception surfaces with its stack, not a TargetInvocationException.
        try
        {
            return method.Invoke(instance, BindingFlags.DoNotWrapExceptions, null, args ?? Array.Empty<object>(), null);
        }
        catch (Exception ex) when (ObserveEscaping(ex))
        {
            throw;
        }
    }

    /// <summary>
    /// A typed delegate bound to a script method, for calls made every frame: create it once and call it
    /// directly, with no argument array and no reflection per call.
    /// </summary>
    /// <exception cref="ArgumentException">The method's signature does not fit <typeparamref name="TDelegate"/>.</exception>
    public TDelegate CreateDelegate<TDelegate>(MethodInfo method, object target = null) where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(method);
        try
        {
            return target == null ? method.CreateDelegate<TDelegate>() : method.CreateDelegate<TDelegate>(target);
        }
        catch (ArgumentException ex)
        {
            throw new ArgumentException(
                $"script method {method.DeclaringType?.FullName}.{method.Name} cannot be called as {ScriptTypeNames.Display(typeof(TDelegate))}: {ex.Message}",
                nameof(method), ex);
        }
    }

    /// <summary>A new instance of a loaded script type, through the constructor that takes the arguments.</summary>
    /// <exception cref="TypeLoadException">No script type of that name is loaded.</exception>
    public object CreateInstance(string typeFullName, params object[] args)
    {
        Type type = FindType(typeFullName) ?? throw new TypeLoadException($"script type '{typeFullName}' is not loaded");
        try
        {
            return Activator.CreateInstance(type, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DoNotWrapExceptions,
                null, args ?? Array.Empty<object>(), null);
        }
        catch (Exception ex) when (ObserveEscaping(ex))
        {
            throw;
        }
    }

    /// <summary>
    /// Reports, through <see cref="ExceptionThrown"/>, an exception leaving script code that the hook has
    /// not seen yet (one that host code called by the script threw). Always returns false, so it can sit in an
    /// exception filter (<c>catch (Exception e) when (domain.ObserveEscaping(e))</c>) without catching anything.
    /// </summary>
    public bool ObserveEscaping(Exception exception)
    {
        if (exception == null || IsDisposed || _inHook || _reported.TryGetValue(exception, out _))
        {
            return false;
        }
        var trace = new StackTrace(exception, true);
        ScriptStackFrame[] frames = ScriptFrames(trace.GetFrames());
        if (frames.Length > 0)
        {
            Report(exception, frames, escaped: true);
        }
        return false;
    }

    /// <summary>An exception written to the engine log by one of its central catch points (event dispatch, tweens, main-thread continuations).</summary>
    private void OnExceptionLogged(Exception exception)
    {
        while (exception is AggregateException { InnerExceptions.Count: 1 } or TargetInvocationException { InnerException: not null })
        {
            exception = exception.InnerException;
        }
        ObserveEscaping(exception);
    }

    /// <summary>
    /// Checks the loaded script against <see cref="Delegates"/>: each host delegate type the script builds from
    /// its own methods without a registered shape or converter, and each host base class or interface of a script
    /// type without a cross-binding adaptor, gives one issue naming the type and its use. Run it after registering.
    /// </summary>
    public IReadOnlyList<ScriptContractIssue> CheckContract()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        return new ScriptContractChecker(this).Check();
    }

    /// <summary>The script frames recorded for an exception the hook reported; empty text when it was not reported.</summary>
    public string GetScriptStackTrace(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        return _reported.TryGetValue(exception, out ScriptExceptionReport report) ? report.StackTrace : string.Empty;
    }

    /// <summary>The report of an exception, or null when the hook did not report it.</summary>
    public ScriptExceptionReport FindReport(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        return _reported.TryGetValue(exception, out ScriptExceptionReport report) ? report : null;
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        DebugService.StopDebugService();
        if (_hooked)
        {
            AppDomain.CurrentDomain.FirstChanceException -= OnFirstChanceException;
            _hooked = false;
        }
        if (_logger != null)
        {
            _logger.ExceptionLogged -= OnExceptionLogged;
        }
        IsDisposed = true;
        ExceptionThrown = null;
        _types.Clear();
        _assemblies.Clear();
        _context.Unload();
    }

    /// <summary>Resolves an assembly the script references to the host's copy; null lets the default context decide.</summary>
    internal Assembly ResolveHostAssembly(AssemblyName name)
    {
        foreach (Assembly own in _assemblies)
        {
            if (AssemblyName.ReferenceMatchesDefinition(name, own.GetName()))
            {
                return own;
            }
        }
        // The engine (and with it the shell) may live in a context other than the default one.
        AssemblyLoadContext hostContext = AssemblyLoadContext.GetLoadContext(typeof(ScriptDomain).Assembly);
        Assembly found = FindLoaded(hostContext, name);
        if (found != null)
        {
            return found;
        }
        if (!ReferenceEquals(hostContext, AssemblyLoadContext.Default))
        {
            found = FindLoaded(AssemblyLoadContext.Default, name);
            if (found != null)
            {
                return found;
            }
            try
            {
                return hostContext?.LoadFromAssemblyName(name);
            }
            catch (FileNotFoundException)
            {
                return null;
            }
        }
        return null;
    }

    private static Assembly FindLoaded(AssemblyLoadContext context, AssemblyName name)
    {
        if (context == null)
        {
            return null;
        }
        foreach (Assembly a in context.Assemblies)
        {
            if (string.Equals(a.GetName().Name, name.Name, StringComparison.OrdinalIgnoreCase))
            {
                return a;
            }
        }
        return null;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            foreach (string message in ex.LoaderExceptions.Where(e => e != null).Select(e => e.Message).Distinct())
            {
                Log.Warning($"script assembly {assembly.GetName().Name}: a type could not be loaded: {message}");
            }
            return ex.Types.Where(t => t != null);
        }
    }

    private MethodInfo SelectMethod(Type type, string name, object[] args)
    {
        for (Type t = type; t != null; t = t.BaseType)
        {
            MethodInfo[] candidates = t.GetMethods(AllDeclared)
                .Where(m => m.Name == name && m.GetParameters().Length == args.Length)
                .ToArray();
            if (candidates.Length == 1)
            {
                return candidates[0];
            }
            if (candidates.Length > 1)
            {
                return candidates.FirstOrDefault(m => Accepts(m, args)) ?? candidates[0];
            }
        }
        return null;
    }

    private static bool Accepts(MethodInfo method, object[] args)
    {
        ParameterInfo[] parameters = method.GetParameters();
        for (int i = 0; i < parameters.Length; i++)
        {
            Type p = parameters[i].ParameterType;
            if (args[i] == null ? p.IsValueType && Nullable.GetUnderlyingType(p) == null : !p.IsInstanceOfType(args[i]))
            {
                return false;
            }
        }
        return true;
    }

    private static MissingMethodException MissingMethod(Type type, string name, int count) =>
        new($"script method {type.FullName}.{name} with {count} parameter{(count == 1 ? "" : "s")} not found");

    private void OnFirstChanceException(object sender, FirstChanceExceptionEventArgs e)
    {
        if (_inHook || IsDisposed)
        {
            return;
        }
        _inHook = true;
        try
        {
            Exception exception = e.Exception;
            if (_reported.TryGetValue(exception, out _))
            {
                return;
            }
            // At the first chance the exception's own trace holds only the throwing frame.
            MethodBase site = exception.TargetSite;
            if (IsScriptMethod(site))
            {
                ScriptStackFrame[] frames = ScriptFrames(new StackTrace(1, true).GetFrames());
                if (frames.Length == 0)
                {
                    frames = new[] { new ScriptStackFrame(site, null, 0, 0) };
                }
                Report(exception, frames, escaped: false);
                return;
            }
            if (HostThrowReachesScript(exception, new StackTrace(1, false).GetFrames()))
            {
                Report(exception, ScriptFrames(new StackTrace(1, true).GetFrames()), escaped: false, thrownByHost: true);
            }
        }
        catch (Exception)
        {
            // Nothing may leave a first-chance handler; a broken report only loses this one line.
        }
        finally
        {
            _inHook = false;
        }
    }

    /// <summary>
    /// Whether an exception thrown by host code will pass through a script frame: a script method is on the
    /// stack, and no host frame between the throw and the innermost script frame has a handler that may catch
    /// it (a catch clause of a matching type or a filter around the frame's position; where the position is
    /// unknown, any such clause of the method counts).
    /// </summary>
    private bool HostThrowReachesScript(Exception exception, StackFrame[] stack)
    {
        if (stack == null)
        {
            return false;
        }
        int script = -1;
        for (int i = 0; i < stack.Length; i++)
        {
            if (IsScriptMethod(stack[i].GetMethod()))
            {
                script = i;
                break;
            }
        }
        if (script < 0)
        {
            return false;
        }
        // Frames above the throwing one belong to the first-chance dispatch; a rethrow of a caught exception
        // (an awaited task) no longer has its thrower on the stack and is looked at from the top.
        int from = 0;
        for (int i = 0; i < script; i++)
        {
            if (exception.TargetSite != null && stack[i].GetMethod() == exception.TargetSite)
            {
                from = i;
                break;
            }
            if (stack[i].GetMethod()?.DeclaringType == typeof(AppContext))
            {
                from = i + 1;
            }
        }
        for (int i = from; i < script; i++)
        {
            if (MayCatch(stack[i], exception))
            {
                return false;
            }
        }
        return true;
    }

    private static bool MayCatch(StackFrame frame, Exception exception)
    {
        MethodBase method = frame.GetMethod();
        MethodBody body;
        try
        {
            body = method?.GetMethodBody();
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or MemberAccessException or BadImageFormatException)
        {
            return false;
        }
        if (body == null)
        {
            return false;
        }
        int offset = frame.GetILOffset();
        foreach (ExceptionHandlingClause clause in body.ExceptionHandlingClauses)
        {
            if (clause.Flags is ExceptionHandlingClauseOptions.Finally or ExceptionHandlingClauseOptions.Fault)
            {
                continue;
            }
            if (offset != StackFrame.OFFSET_UNKNOWN && (offset < clause.TryOffset || offset >= clause.TryOffset + clause.TryLength))
            {
                continue;
            }
            if (clause.Flags == ExceptionHandlingClauseOptions.Filter)
            {
                return true;
            }
            Type caught;
            try
            {
                caught = clause.CatchType;
            }
            catch (Exception ex) when (ex is InvalidOperationException or TypeLoadException or ArgumentException)
            {
                return true;
            }
            if (caught == null || caught.IsGenericParameter || caught.IsInstanceOfType(exception))
            {
                return true;
            }
        }
        return false;
    }

    private ScriptStackFrame[] ScriptFrames(StackFrame[] frames)
    {
        if (frames == null)
        {
            return Array.Empty<ScriptStackFrame>();
        }
        var result = new List<ScriptStackFrame>();
        foreach (StackFrame frame in frames)
        {
            if (IsScriptMethod(frame.GetMethod()))
            {
                result.Add(ScriptStackFrame.From(frame));
            }
        }
        return result.ToArray();
    }

    private void Report(Exception exception, ScriptStackFrame[] frames, bool escaped, bool thrownByHost = false)
    {
        var report = new ScriptExceptionReport(Interlocked.Increment(ref _nextReportId), this, exception, frames, escaped, thrownByHost || escaped);
        if (!_reported.TryAdd(exception, report))
        {
            return;
        }
        lock (_recentGate)
        {
            _recent.Enqueue(report);
            while (_recent.Count > RecentLimit)
            {
                _recent.Dequeue();
            }
        }
        DebugService.Publish(report);
        Action<ScriptExceptionReport> handlers = ExceptionThrown;
        if (handlers == null)
        {
            return;
        }
        bool wasInHook = _inHook;
        _inHook = true;
        try
        {
            foreach (Action<ScriptExceptionReport> handler in handlers.GetInvocationList().Cast<Action<ScriptExceptionReport>>())
            {
                try
                {
                    handler(report);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "script exception hook");
                }
            }
        }
        finally
        {
            _inHook = wasInHook;
        }
    }
}
