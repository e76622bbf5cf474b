/*
 * Walks the loaded script types by reflection and raw IL and lists the host types they use that
 * the registry does not cover. Check drives the pass: for each type it runs CheckBases, then
 * CheckDelegates on its declared methods and constructors, which decodes the IL and hands each
 * delegate construction it recognises to CheckDelegate. Findings go through Add, which keeps at
 * most one issue per host type. The issues and the set of reported types live as long as the
 * instance, so checking again after new registrations needs a new checker.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Engine.Scripting;

/// <summary>
/// Checks the loaded script against the domain's registrations: every host delegate the script builds
/// from its own methods needs a registered shape (Action and Func) or converter (other delegate types),
/// and every host class or interface a script type derives from needs a cross-binding adaptor.
/// </summary>
/// <remarks>
/// Delegates are found in the IL: a <c>ldftn</c> or <c>ldvirtftn</c> of a script method directly followed
/// by <c>newobj</c> of a delegate constructor, which is how C# builds method-group and lambda delegates.
/// A script that passes this check uses only what an interpreter-only platform could run with the same
/// registrations.
/// </remarks>
internal sealed class ScriptContractChecker
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static
        | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the signed 16-bit opcode value, so two-byte opcodes have negative keys: ldftn,
    /// bytes FE 06, is 0xFE06, or -506 as a short, while the one-byte newobj is 0x73, or 115.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodeTable = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null))
        .ToDictionary(o => o.Value);

    // Host base types every script type may derive from without an adaptor.
    private static readonly HashSet<Type> FreeBases = new()
    {
        typeof(object), typeof(ValueType), typeof(Enum), typeof(MulticastDelegate), typeof(Delegate), typeof(Attribute),
    };

    private readonly ScriptDomain _domain;
    private readonly ScriptDelegateRegistry _registry;
    private readonly List<ScriptContractIssue> _issues = new();
    private readonly HashSet<Type> _reported = new();

    public ScriptContractChecker(ScriptDomain domain)
    {
        _domain = domain;
        _registry = domain.Delegates;
    }

    public IReadOnlyList<ScriptContractIssue> Check()
    {
        // The first use found is the one named in a host type's single issue, so a fixed type
        // order keeps the choice between types stable.
        foreach (Type type in _domain.LoadedTypes.Values.OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (typeof(Attribute).IsAssignableFrom(type))
            {
                continue;
            }
            CheckBases(type);
            foreach (MethodBase method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                CheckDelegates(type, method);
            }
        }
        return _issues;
    }

    private void CheckBases(Type type)
    {
        Type baseType = type.BaseType;
        if (baseType != null && !FreeBases.Contains(baseType) && !_domain.IsScriptType(baseType) && _registry.FindAdaptor(baseType) == null)
        {
            Add(baseType, $"base class of {type.FullName}",
                $"host class {ScriptTypeNames.Display(baseType)} is the base class of script type {type.FullName}, but no cross-binding adaptor is registered for it");
        }
        // GetInterfaces also returns inherited interfaces. Subtracting those of the base class
        // means that when B derives from A and A implements a host interface, only A is checked
        // for it.
        Type[] inherited = baseType?.GetInterfaces() ?? Type.EmptyTypes;
        Type[] own = type.GetInterfaces().Except(inherited).Where(i => !_domain.IsScriptType(i)).ToArray();
        // An adaptor for an interface also stands for the interfaces it extends.
        HashSet<Type> covered = own.Where(i => _registry.FindAdaptor(i) != null).SelectMany(i => i.GetInterfaces().Append(i)).ToHashSet();
        foreach (Type iface in own.Where(i => !covered.Contains(i)))
        {
            Add(iface, $"implemented by {type.FullName}",
                $"host interface {ScriptTypeNames.Display(iface)} is implemented by script type {type.FullName}, but no cross-binding adaptor is registered for it");
        }
    }

    private void CheckDelegates(Type type, MethodBase method)
    {
        byte[] il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception ex) when (ex is InvalidOperationException or BadImageFormatException or TypeLoadException)
        {
            return;
        }
        if (il == null)
        {
            return;
        }
        Type[] typeArgs = type.IsGenericType ? type.GetGenericArguments() : null;
        // Constructors do not support GetGenericArguments; IsGenericMethod is false for them,
        // which keeps the call away.
        Type[] methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        MethodBase pendingTarget = null;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE && i + 1 < il.Length ? (short)(0xFE00 | il[i + 1]) : il[i];
            if (!OpCodeTable.TryGetValue(value, out OpCode op))
            {
                // The length of an unknown instruction is unknown too, so the rest of the body
                // cannot be decoded; issues already added stay.
                return;
            }
            int operandStart = i + op.Size;
            int operandSize = OperandSize(op.OperandType, il, operandStart);
            if (operandSize < 0 || operandStart + operandSize > il.Length)
            {
                return;
            }
            MethodBase target = null;
            if (op == OpCodes.Ldftn || op == OpCodes.Ldvirtftn)
            {
                target = Resolve(method.Module, BitConverter.ToInt32(il, operandStart), typeArgs, methodArgs);
            }
            else if (op == OpCodes.Newobj && pendingTarget != null)
            {
                if (Resolve(method.Module, BitConverter.ToInt32(il, operandStart), typeArgs, methodArgs) is ConstructorInfo ctor
                    && typeof(Delegate).IsAssignableFrom(ctor.DeclaringType))
                {
                    CheckDelegate(ctor.DeclaringType, pendingTarget, method);
                }
            }
            // Reassigned on each instruction, so a target survives for exactly one step and
            // anything between the two opcodes clears it. Example: ldftn at offset 0 takes 2 + 4
            // bytes and sets the target, newobj at 6 uses it, and the scan goes on at 11 with no
            // target.
            pendingTarget = target != null && _domain.IsScriptMethod(target) ? target : null;
            i = operandStart + operandSize;
        }
    }

    private void CheckDelegate(Type delegateType, MethodBase target, MethodBase user)
    {
        // Delegate types declared in the script need no registration, and one with open type
        // parameters is no concrete type to look up.
        if (_domain.IsScriptType(delegateType) || delegateType.ContainsGenericParameters)
        {
            return;
        }
        string use = $"built from {Name(target)} in {Name(user)}";
        // The backtick in the prefix limits the match to the generic families: Func<int, string>
        // has the name Func`2. Predicate<int> does not match and takes the converter path.
        bool isActionOrFunc = delegateType == typeof(Action) || (delegateType.IsGenericType
            && delegateType.GetGenericTypeDefinition().Namespace == "System"
            && (delegateType.Name.StartsWith("Action`", StringComparison.Ordinal) || delegateType.Name.StartsWith("Func`", StringComparison.Ordinal)));
        string display = ScriptTypeNames.Display(delegateType);
        if (isActionOrFunc)
        {
            if (!_registry.HasShapeFor(delegateType))
            {
                Add(delegateType, use, $"host delegate {display} is {use}, but no {ShapeText(delegateType)} is registered");
            }
        }
        else if (!_registry.HasConverterFor(delegateType))
        {
            Add(delegateType, use, $"host delegate {display} is {use}, but no delegate converter to it is registered");
        }
        else if (!_registry.HasShapeFor(delegateType))
        {
            // A converter alone is not enough: Predicate<int> also needs the function shape that
            // takes an int and returns a bool.
            Add(delegateType, use, $"host delegate {display} is {use}, but no {ShapeText(delegateType)} for its converter is registered");
        }
    }

    private static string ShapeText(Type delegateType)
    {
        MethodInfo invoke = delegateType.GetMethod("Invoke");
        string parameters = string.Join(", ", invoke.GetParameters().Select(p => ScriptTypeNames.Display(p.ParameterType)));
        return invoke.ReturnType == typeof(void)
            ? $"method delegate shape ({parameters})"
            : $"function delegate shape ({parameters}) -> {ScriptTypeNames.Display(invoke.ReturnType)}";
    }

    private void Add(Type hostType, string use, string text)
    {
        // Closed generic types count separately, so Action<int> and Action<string> can each get an
        // issue, but a second use of either is dropped.
        if (_reported.Add(hostType))
        {
            _issues.Add(new ScriptContractIssue(hostType, use, "script contract: " + text));
        }
    }

    private static string Name(MethodBase method) => (method.DeclaringType?.FullName ?? "?") + "." + method.Name;

    /// <summary>
    /// Returns null for a token that cannot be resolved; callers then see neither a script method
    /// nor a delegate constructor, and the scan continues.
    /// </summary>
    private static MethodBase Resolve(Module module, int token, Type[] typeArgs, Type[] methodArgs)
    {
        try
        {
            return module.ResolveMethod(token, typeArgs, methodArgs);
        }
        catch (Exception ex) when (ex is ArgumentException or TypeLoadException or MissingMethodException or BadImageFormatException or FileNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Byte length of the operand at the given offset. A switch holds a 4-byte count and then 4
    /// bytes per target, so 3 targets take 16 bytes; -1 means the count itself is cut off. The
    /// default of 4 covers tokens, long branches, 32-bit integers and single floats.
    /// </summary>
    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : -1,
        _ => 4,
    };
}
