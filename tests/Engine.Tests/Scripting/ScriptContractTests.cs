/*
 * Checks what ScriptDomain.CheckContract says about a script that builds host delegates and
 * derives from host types. The script is compiled once, and each test loads it into a fresh
 * domain, so what one test registers is not seen by the other. The first test registers nothing
 * and expects the full list of issues; the second registers shapes, a converter and adaptors until
 * the list is empty.
 */
using Engine.Scripting;
using TestSupport;

namespace Engine.Tests.Scripting;

public sealed class ScriptContractTests
{
    /// <summary>
    /// Besides the uses that must be reported, the script holds some that must not be: an attribute
    /// class, a plain Action, the script's own OwnCallback, and an Action&lt;int&gt; built from a
    /// host method. One lambda captures a local and the other does not, so the compiler puts them
    /// in differently named classes.
    /// </summary>
    private const string Source = """
        using System;
        using System.Collections.Generic;

        namespace Contract
        {
            public delegate void OwnCallback(int value);

            public sealed class MarkAttribute : Attribute { }

            public class Fault : Exception { }

            public sealed class Resource : IDisposable
            {
                public void Dispose() { }
            }

            public sealed class Box : IComparable<Box>, IEquatable<Box>
            {
                public int CompareTo(Box other) => 0;
                public bool Equals(Box other) => true;
            }

            [Mark]
            public static class Uses
            {
                public static List<object> Sink = new List<object>();

                static void OnName(string name) { }
                static void OnNothing() { }
                static void OnOwn(int value) { }
                static int ByValue(KeyValuePair<int, int> a, KeyValuePair<int, int> b) => a.Key - b.Key;

                public static void Run()
                {
                    int captured = 3;
                    Sink.Add(new Action<string>(OnName));
                    Sink.Add(new Action(OnNothing));
                    Sink.Add(new OwnCallback(OnOwn));
                    Sink.Add(new Func<int, int>(x => x + captured));
                    Sink.Add(new Func<Box, bool>(b => b != null));
                    Sink.Add(new Comparison<KeyValuePair<int, int>>(ByValue));
                    Sink.Add(new Action<int>(Console.WriteLine));
                }
            }
        }
        """;

    /// <summary>
    /// Holds only bytes, so sharing it between tests shares no loaded types or registrations.
    /// </summary>
    private static readonly Lazy<(byte[] Dll, byte[] Pdb)> Compiled = new(() => ScriptCompiler.Compile("Contract", Source));

    /// <summary>
    /// The caller owns the domain and must dispose it. No symbols are loaded, as the issue messages
    /// name types and methods but no source lines.
    /// </summary>
    private static ScriptDomain Load()
    {
        var domain = new ScriptDomain("contract");
        domain.LoadAssembly(Compiled.Value.Dll);
        return domain;
    }

    [Fact]
    public void NamesEachUnregisteredHostDelegateAndBaseTypeOnceWithItsUse()
    {
        using ScriptDomain domain = Load();

        // Lambdas live in compiler-named classes and methods; their exact names are the compiler's business.
        string[] issues = domain.CheckContract()
            .Select(i => System.Text.RegularExpressions.Regex.Replace(i.Message, @"Contract\.Uses\+<>c\S* in", "Contract.Uses+<lambda> in"))
            .ToArray();

        // The order counts as well: base types come first, as Box, Fault, Resource although Fault
        // is declared first, then the delegates in the order Run builds them. The Comparison is
        // reported for its missing converter only; its shape is not mentioned until a converter
        // exists.
        Assert.Equal(new[]
        {
            "script contract: host interface System.IComparable<Contract.Box> is implemented by script type Contract.Box, but no cross-binding adaptor is registered for it",
            "script contract: host interface System.IEquatable<Contract.Box> is implemented by script type Contract.Box, but no cross-binding adaptor is registered for it",
            "script contract: host class System.Exception is the base class of script type Contract.Fault, but no cross-binding adaptor is registered for it",
            "script contract: host interface System.IDisposable is implemented by script type Contract.Resource, but no cross-binding adaptor is registered for it",
            "script contract: host delegate System.Action<System.String> is built from Contract.Uses.OnName in Contract.Uses.Run, but no method delegate shape (System.String) is registered",
            "script contract: host delegate System.Func<System.Int32, System.Int32> is built from Contract.Uses+<lambda> in Contract.Uses.Run, but no function delegate shape (System.Int32) -> System.Int32 is registered",
            "script contract: host delegate System.Func<Contract.Box, System.Boolean> is built from Contract.Uses+<lambda> in Contract.Uses.Run, but no function delegate shape (Contract.Box) -> System.Boolean is registered",
            "script contract: host delegate System.Comparison<System.Collections.Generic.KeyValuePair<System.Int32, System.Int32>> is built from Contract.Uses.ByValue in Contract.Uses.Run, but no delegate converter to it is registered",
        }, issues);
    }

    [Fact]
    public void RegisteredShapesConvertersAndAdaptorsSilenceTheCheck()
    {
        using ScriptDomain domain = Load();
        ScriptDelegateRegistry d = domain.Delegates;
        d.RegisterMethodDelegate<string>();
        d.RegisterFunctionDelegate<int, int>();
        // ScriptObject in a shape matches a script type, so this covers Func<Box, bool> without
        // the test having to name Box.
        d.RegisterFunctionDelegate<ScriptObject, bool>();
        // No delegate is converted in this test, so the converter may return f unchanged.
        d.RegisterDelegateConverter<Comparison<KeyValuePair<int, int>>>(f => f);
        d.RegisterCrossBindingAdaptor(new Adaptor(typeof(Exception)));
        d.RegisterCrossBindingAdaptor(new Adaptor(typeof(IDisposable)));
        // The open generic type covers the closed one the script implements, here
        // IComparable<Box>.
        d.RegisterCrossBindingAdaptor(new Adaptor(typeof(IComparable<>)));
        d.RegisterCrossBindingAdaptor(new Adaptor(typeof(IEquatable<>)));

        // A converter without the shape it wraps is still missing something.
        Assert.Equal(new[]
        {
            "script contract: host delegate System.Comparison<System.Collections.Generic.KeyValuePair<System.Int32, System.Int32>> is built from Contract.Uses.ByValue in Contract.Uses.Run, but no function delegate shape (System.Collections.Generic.KeyValuePair<System.Int32, System.Int32>, System.Collections.Generic.KeyValuePair<System.Int32, System.Int32>) -> System.Int32 for its converter is registered",
        }, domain.CheckContract().Select(i => i.Message));

        // This is the shape the converter receives, two pairs in and an int out, and with it the
        // last issue goes.
        d.RegisterFunctionDelegate<KeyValuePair<int, int>, KeyValuePair<int, int>, int>();
        Assert.Empty(domain.CheckContract());
    }

    /// <summary>
    /// Serves for any base type, because the check is about which BaseType is registered and no
    /// adaptor is created here.
    /// </summary>
    private sealed class Adaptor : CrossBindingAdaptor
    {
        public Adaptor(Type baseType)
        {
            BaseType = baseType;
        }

        public override Type BaseType { get; }

        public override Type AdaptorType => typeof(object);

        public override object CreateInstance(ScriptDomain domain, object scriptObject) => scriptObject;
    }
}
