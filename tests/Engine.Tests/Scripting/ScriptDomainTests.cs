/*
 * Exercises ScriptDomain with a compiled script: loading and unloading, finding and calling
 * methods, exception reports, the delegate registry and the debug service. xUnit builds the
 * fixture once, so the script is compiled once, but makes a new test object for each case, whose
 * constructor loads the bytes into a new domain and collects its reports in _reports. Dispose
 * unloads that domain after the case. Tests that need a second domain, or one they can dispose
 * early, make their own from the same bytes.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Scripting;
using TestSupport;

namespace Engine.Tests.Scripting;

/// <summary>The test script, compiled once for the class.</summary>
public sealed class TestScriptFixture
{
    /// <summary>
    /// Tests refer to these types and methods by name as strings, so renaming one here breaks them
    /// at run time, not at compile time. The Level methods form a call chain whose order the
    /// expected stack frames repeat.
    /// </summary>
    public const string Source = """
        using System;
        using System.Collections.Generic;

        namespace TestScript
        {
            public class Base
            {
                public virtual string Name() => "base";
                public static int Twice(int x) => x * 2;
                protected int Hidden(int a, int b) => a + b;
            }

            public class Derived : Base
            {
                public override string Name() => "derived";
            }

            public class ScriptFault : Exception
            {
                public ScriptFault(string message) : base(message) { }
            }

            public sealed class Holder : IDisposable
            {
                public bool Disposed;
                public void Dispose() => Disposed = true;
            }

            public static class Entry
            {
                public static float Total;
                public static int Calls;

                public static void Update(float deltaTime)
                {
                    Total += deltaTime;
                    Calls++;
                }

                public static string Greet(string who, int times) => who + times;
                public static string Pick(int value) => "int";
                public static string Pick(string value) => "string";
                public static Type EngineType() => typeof(Engine.Scripting.ScriptObject);

                public static void Fail() => throw new ScriptFault("bad move");

                public static int CaughtDeep()
                {
                    try { Level1(); }
                    catch (ScriptFault) { return 1; }
                    return 0;
                }

                static void Level1() => Level2();
                static void Level2() => Level3();
                static void Level3() => throw new ScriptFault("deep");

                public static void Rethrow()
                {
                    try { Level3(); }
                    catch (ScriptFault) { throw; }
                }

                public static int HostThrows() => int.Parse("not a number");

                public static int HostThrowsCaught()
                {
                    try { return int.Parse("not a number"); }
                    catch (FormatException) { return -1; }
                }

                public static int HostThrowsDeep()
                {
                    try { return ParseIt(); }
                    catch (FormatException) { return -1; }
                }

                static int ParseIt() => int.Parse("still not a number");

                public static int HostCatchesItself() => Engine.Tests.Scripting.HostCode.CatchesItsOwn();

                public static int HostFilters() => Engine.Tests.Scripting.HostCode.ParseOrZeroOnOverflow("no number");
            }
        }
        """;

    public TestScriptFixture()
    {
        (Dll, Pdb) = ScriptCompiler.Compile("TestScript", Source);
    }

    public byte[] Dll { get; }

    public byte[] Pdb { get; }
}

public sealed class ScriptDomainTests : IClassFixture<TestScriptFixture>, IDisposable
{
    private readonly TestScriptFixture _script;
    private readonly ScriptDomain _domain;
    private readonly List<ScriptExceptionReport> _reports = new();

    /// <summary>
    /// Symbols are loaded along with the assembly because the exception tests check file names and
    /// line numbers.
    /// </summary>
    public ScriptDomainTests(TestScriptFixture script)
    {
        _script = script;
        _domain = new ScriptDomain("test");
        _domain.LoadAssembly(new MemoryStream(script.Dll), new MemoryStream(script.Pdb));
        _domain.ExceptionThrown += r =>
        {
            // One test throws on a second thread, so the list can be added to from a thread other
            // than the test's own.
            lock (_reports)
            {
                _reports.Add(r);
            }
        };
    }

    public void Dispose() => _domain.Dispose();

    /// <summary>
    /// Script types do not exist when the tests are compiled, so they are looked up by full name:
    /// T("Entry") gives TestScript.Entry.
    /// </summary>
    private Type T(string name) => _domain.LoadedTypes["TestScript." + name];

    [Fact]
    public void LoadsIntoACollectibleContextWhoseEngineReferencesAreTheHostsOwn()
    {
        Assembly script = Assert.Single(_domain.Assemblies);
        Assert.True(script.IsCollectible);
        Assert.True(_domain.IsScriptAssembly(script));
        Assert.Contains("TestScript.Derived", _domain.LoadedTypes.Keys);
        Assert.Null(_domain.FindType("TestScript.Nope"));

        // The script returns its own typeof(ScriptObject). Were a second copy of the engine loaded
        // for the script, this would be a different Type of the same name, and casts between host
        // and script would fail.
        object engineType = _domain.Invoke("TestScript.Entry", "EngineType", null);
        Assert.Same(typeof(ScriptObject), engineType);
        Assert.True(_domain.IsScriptType(T("Derived")));
        // An array type counts as a script type through its element type.
        Assert.True(_domain.IsScriptType(T("Derived").MakeArrayType()));
        Assert.False(_domain.IsScriptType(typeof(string)));
    }

    /// <summary>
    /// The last column is the class that declares the method found, and null means none was found:
    /// Twice exists with one parameter, so asking for two finds nothing. Static, protected and
    /// object's own methods are all found through Derived.
    /// </summary>
    [Theory]
    [InlineData("Derived", "Name", 0, "Derived")]
    [InlineData("Derived", "Twice", 1, "Base")]
    [InlineData("Derived", "Hidden", 2, "Base")]
    [InlineData("Derived", "ToString", 0, "Object")]
    [InlineData("Derived", "Twice", 2, null)]
    [InlineData("Derived", "Missing", 0, null)]
    public void FindsMethodsByNameAndParameterCountIncludingInherited(string type, string method, int count, string declaredBy)
    {
        MethodInfo found = _domain.GetMethod(T(type), method, count);
        Assert.Equal(declaredBy, found?.DeclaringType.Name);
        // The lookup by type name must give the very result of the lookup by Type, null included.
        Assert.Equal(found, _domain.GetMethod("TestScript." + type, method, count));
    }

    [Fact]
    public void InvokesStaticAndInstanceMethodsWithArgumentArrays()
    {
        Assert.Equal("ab3", _domain.Invoke("TestScript.Entry", "Greet", null, "ab", 3));
        // Both Pick overloads take one parameter, so the count cannot decide between them; the
        // type of the argument does.
        Assert.Equal("string", _domain.Invoke("TestScript.Entry", "Pick", null, "x"));
        Assert.Equal("int", _domain.Invoke("TestScript.Entry", "Pick", null, 4));

        object derived = _domain.CreateInstance("TestScript.Derived");
        // The method is looked up on Base but called on a Derived, so the override must run.
        Assert.Equal("derived", _domain.Invoke(_domain.GetMethod(T("Base"), "Name", 0), derived));
        Assert.Equal(7, _domain.Invoke(_domain.GetMethod(T("Derived"), "Hidden", 2), derived, 3, 4));
        Assert.Equal(10, _domain.Invoke("TestScript.Derived", "Twice", null, 5));
    }

    [Fact]
    public void MissingTypesAndMethodsFailWithTheirNames()
    {
        var type = Assert.Throws<TypeLoadException>(() => _domain.Invoke("TestScript.Nope", "Start", null));
        Assert.Contains("TestScript.Nope", type.Message);
        // Greet exists with two parameters. One argument is passed, so the lookup fails, and the
        // message gives the count that was looked for.
        var method = Assert.Throws<MissingMethodException>(() => _domain.Invoke("TestScript.Entry", "Greet", null, "only one"));
        Assert.Equal("script method TestScript.Entry.Greet with 1 parameter not found", method.Message);
    }

    /// <summary>
    /// A plain reflection call would wrap the exception in a TargetInvocationException. The type is
    /// compared by name because the test cannot refer to ScriptFault, and the trace must still show
    /// the script frame where it was thrown.
    /// </summary>
    [Fact]
    public void TheScriptsOwnExceptionReachesTheCallerUnwrapped()
    {
        Exception thrown = Record.Exception(() => _domain.Invoke("TestScript.Entry", "Fail", null));
        Assert.NotNull(thrown);
        Assert.Equal("TestScript.ScriptFault", thrown.GetType().FullName);
        Assert.Equal("bad move", thrown.Message);
        Assert.Contains("TestScript.Entry.Fail()", thrown.StackTrace);
    }

    [Fact]
    public void FastCallPathPassesTheFloatAndAllocatesNothingPerCall()
    {
        Action<float> update = _domain.CreateDelegate<Action<float>>(_domain.GetMethod(T("Entry"), "Update", 1));
        FieldInfo total = T("Entry").GetField("Total");
        FieldInfo calls = T("Entry").GetField("Calls");
        // This first call stays outside the measured stretch, so that one-time costs such as JIT
        // compilation are not counted.
        update(0.25f);
        Assert.Equal(0.25f, (float)total.GetValue(null));

        // Reading a field by reflection boxes its value, so total and calls are read only before
        // this point or after the second reading of the counter.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            update(0.5f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1001, (int)calls.GetValue(null));
        // 0.25 + 1000 * 0.5 = 500.25, and each partial sum is exact in a float, so no tolerance is
        // needed.
        Assert.Equal(500.25f, (float)total.GetValue(null));
    }

    /// <summary>
    /// The mismatch is found when the delegate is made, not at its first call: Greet takes a string
    /// and an int, which does not fit Action&lt;float&gt;.
    /// </summary>
    [Fact]
    public void FastCallPathRefusesAMethodOfAnotherSignature()
    {
        var ex = Assert.Throws<ArgumentException>(() => _domain.CreateDelegate<Action<float>>(_domain.GetMethod(T("Entry"), "Greet", 2)));
        Assert.Contains("TestScript.Entry.Greet", ex.Message);
    }

    /// <summary>
    /// Frames run from the throw outwards and hold script methods only, so int.Parse is absent from
    /// the HostThrows cases. CaughtDeep lists the whole chain up to the method that catches.
    /// Escaped is false throughout, as these are reported when thrown and not at a later catch
    /// point.
    /// </summary>
    [Theory]
    [InlineData("Fail", true, "TestScript.ScriptFault", new[] { "Fail" }, false)]
    [InlineData("CaughtDeep", false, "TestScript.ScriptFault", new[] { "Level3", "Level2", "Level1", "CaughtDeep" }, false)]
    [InlineData("Rethrow", true, "TestScript.ScriptFault", new[] { "Level3", "Rethrow" }, false)]
    [InlineData("HostThrows", true, "System.FormatException", new[] { "HostThrows" }, false)]
    [InlineData("HostThrowsCaught", false, "System.FormatException", new[] { "HostThrowsCaught" }, false)]
    [InlineData("HostThrowsDeep", false, "System.FormatException", new[] { "ParseIt", "HostThrowsDeep" }, false)]
    public void ExceptionHookReportsEachScriptExceptionOnceWithItsScriptFrames(
        string method, bool reachesCaller, string exceptionType, string[] frames, bool escaped)
    {
        Exception thrown = Record.Exception(() => _domain.Invoke("TestScript.Entry", method, null));
        Assert.Equal(reachesCaller, thrown != null);

        // Exactly one report is expected even for Rethrow, where the same exception is thrown a
        // second time.
        ScriptExceptionReport report = Assert.Single(_reports);
        Assert.Equal(exceptionType, report.Exception.GetType().FullName);
        Assert.Equal(frames, report.Frames.Select(f => f.Method.Name));
        Assert.Equal(escaped, report.Escaped);
        Assert.Equal(exceptionType.StartsWith("System.", StringComparison.Ordinal), report.ThrownByHost);
        // File and line come from the symbols; the name is the one ScriptCompiler gives the
        // source, the assembly name plus .cs.
        Assert.All(report.Frames, f => Assert.Equal("TestScript.cs", Path.GetFileName(f.FileName)));
        Assert.All(report.Frames, f => Assert.True(f.Line > 0));
        Assert.StartsWith("at TestScript.Entry." + frames[0] + "()", report.StackTrace);
        // When the script catches the exception itself, nothing reaches the caller and there is no
        // object to compare with the report.
        if (thrown != null)
        {
            Assert.Same(report.Exception, thrown);
            Assert.Equal(report.StackTrace, _domain.DebugService.GetStackTrace(thrown));
        }
        Assert.Same(report, Assert.Single(_domain.RecentExceptions));
    }

    [Fact]
    public void ExceptionHookIgnoresExceptionsOfHostCodeAndOfOtherDomains()
    {
        // The other domain loads the same bytes, so its types have the same names; the domains
        // must be told apart by assembly and not by type name.
        using var other = new ScriptDomain("other");
        other.LoadAssembly(_script.Dll, _script.Pdb);
        Record.Exception(() => other.Invoke("TestScript.Entry", "Fail", null));
        try
        {
            throw new InvalidOperationException("host");
        }
        catch (InvalidOperationException)
        {
        }
        Assert.Empty(_reports);
        Assert.Single(other.RecentExceptions);
    }

    /// <summary>
    /// Script code is on the stack when the host method throws, but the exception is caught before
    /// it gets back to the script, so it is not the script's to report.
    /// </summary>
    [Fact]
    public void ExceptionHookIgnoresExceptionsThatHostCodeCalledByTheScriptCatchesItself()
    {
        Assert.Equal(1, _domain.Invoke("TestScript.Entry", "HostCatchesItself", null));

        Assert.Empty(_reports);
    }

    /// <summary>
    /// A host exception that a host filter might have caught is not reported as it is thrown; once it leaves the
    /// script and reaches one of the engine's central catch points, it is reported there, once.
    /// </summary>
    [Fact]
    public void ExceptionHookReportsAtTheCentralCatchPointWhatLeftTheScriptUnseen()
    {
        // The host supplies the log read at the end. A domain of its own is used, with a plain
        // list, since the reports arrive on this thread.
        using var host = new EngineHost();
        using var domain = new ScriptDomain("hosted");
        domain.LoadAssembly(_script.Dll, _script.Pdb);
        var reports = new List<ScriptExceptionReport>();
        domain.ExceptionThrown += reports.Add;
        // HostFilters parses "no number", which raises a FormatException. The host's filter
        // accepts only OverflowException, so the exception passes through the script and out of
        // the delegate.
        Func<int> handler = domain.CreateDelegate<Func<int>>(domain.GetMethod(domain.FindType("TestScript.Entry"), "HostFilters", 0));
        var clicked = new Engine.Events.UIEvent();
        clicked.AddListener(() => handler());

        // Neither call throws to the test: the exception ends in the event call, which leaves an
        // error in the log. Each call raises a new exception, hence two reports and two log
        // entries.
        clicked.Invoke();
        clicked.Invoke();

        Assert.Equal(2, reports.Count);
        Assert.All(reports, r => Assert.True(r.Escaped && r.ThrownByHost));
        Assert.All(reports, r => Assert.Equal("HostFilters", r.Frames[0].Method.Name));
        Assert.Equal(2, host.MemoryLog.Entries.Count(e => e.Level == Logging.LogLevel.Error && e.Message.Contains("FormatException")));
    }

    [Fact]
    public void ExceptionHookReportsScriptExceptionsOnOtherThreads()
    {
        Action fail = _domain.CreateDelegate<Action>(_domain.GetMethod(T("Entry"), "Fail", 0));
        // Record.Exception keeps the exception inside the thread; unhandled, it would end the test
        // process.
        var thread = new Thread(() => Record.Exception(fail));
        thread.Start();
        // The report must have been added by the time the thread ends, so the list is read only
        // after the join.
        thread.Join();
        ScriptExceptionReport report = Assert.Single(_reports);
        Assert.Equal(thread.ManagedThreadId, report.ThreadId);
    }

    [Fact]
    public void RegistersShapesConvertersAndAdaptors()
    {
        ScriptDelegateRegistry d = _domain.Delegates;
        d.RegisterMethodDelegate<int>();
        // Registering a shape again adds nothing: this one and the two function shapes make the 3
        // expected below. The converter and the adaptor are not shapes.
        d.RegisterMethodDelegate<int>();
        d.RegisterFunctionDelegate<ScriptObject, bool>();
        d.RegisterFunctionDelegate<KeyValuePair<int, ScriptObject>, int>();
        d.RegisterDelegateConverter<Comparison<int>>(f => new Comparison<int>((a, b) => ((Func<int, int, int>)f)(a, b)));
        d.RegisterCrossBindingAdaptor(new DisposableAdaptor());

        Assert.Equal(3, d.Shapes.Count);
        Assert.Equal("method(System.Int32)", d.Shapes[0].ToString());
        Assert.True(d.HasShapeFor(typeof(Action<int>)));
        // Action has no parameters and no result, so it needs no registration.
        Assert.True(d.HasShapeFor(typeof(Action)));
        Assert.False(d.HasShapeFor(typeof(Action<string>)));
        // Func<Derived, bool> is covered by the shape with ScriptObject, because Derived is a
        // script type. Func<string, bool> is not, as string is a host type.
        Assert.True(d.HasShapeFor(typeof(Func<,>).MakeGenericType(T("Derived"), typeof(bool))));
        Assert.False(d.HasShapeFor(typeof(Func<string, bool>)));
        // The match also reaches into generic arguments: Holder inside the KeyValuePair is covered
        // by ScriptObject in the registered pair.
        Assert.True(d.HasShapeFor(typeof(Func<,>).MakeGenericType(typeof(KeyValuePair<,>).MakeGenericType(typeof(int), T("Holder")), typeof(int))));

        Comparison<int> comparison = d.Convert<Comparison<int>>(new Func<int, int, int>((a, b) => a - b));
        Assert.Equal(-2, comparison(1, 3));
        // A converter is found by its target type, and none was registered for Predicate<int>.
        Assert.Throws<InvalidCastException>(() => d.Convert<Predicate<int>>(new Func<int, bool>(x => x > 0)));

        object holder = _domain.CreateInstance("TestScript.Holder");
        var adaptor = Assert.IsType<DisposableAdaptor.Adaptor>(d.CreateAdaptor(typeof(IDisposable), holder));
        Assert.Same(holder, adaptor.ScriptInstance);
        Assert.Same(_domain, adaptor.Domain);
        Assert.Throws<InvalidOperationException>(() => d.CreateAdaptor(typeof(IComparable), holder));
    }

    /// <summary>
    /// Keeps the domain and the script object it is given, so the test can see that CreateAdaptor
    /// passes both through.
    /// </summary>
    private sealed class DisposableAdaptor : CrossBindingAdaptor
    {
        public override Type BaseType => typeof(IDisposable);

        public override Type AdaptorType => typeof(Adaptor);

        public override object CreateInstance(ScriptDomain domain, object scriptObject) => new Adaptor(domain, scriptObject);

        public sealed class Adaptor : ICrossBindingInstance
        {
            public Adaptor(ScriptDomain domain, object instance)
            {
                Domain = domain;
                ScriptInstance = instance;
            }

            public ScriptDomain Domain { get; }

            public object ScriptInstance { get; }
        }
    }

    [Fact]
    public void DisposedDomainIsUnloaded()
    {
        WeakReference loaded = LoadAndDispose(_script.Dll);
        // Unloading is only finished by the garbage collector, once nothing refers to the
        // assembly, and may take several rounds. The loop stops as soon as the assembly is gone
        // and gives up after 20.
        for (int i = 0; i < 20 && loaded.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(loaded.IsAlive);
    }

    /// <summary>
    /// Must not be inlined: the domain and assembly locals would then live in the test's own frame
    /// and could keep the assembly alive through the collections. Only a weak reference leaves the
    /// method.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadAndDispose(byte[] dll)
    {
        var domain = new ScriptDomain("unload");
        Assembly assembly = domain.LoadAssembly(dll);
        Assert.Equal(4, domain.Invoke("TestScript.Base", "Twice", null, 2));
        domain.Dispose();
        // A type left in this table would hold the assembly in memory for as long as the domain
        // object is reachable.
        Assert.Empty(domain.LoadedTypes);
        return new WeakReference(assembly);
    }

    [Fact]
    public async Task DebugServiceRefusesALineOver64KBAndClosesTheConnection()
    {
        // Port 0 lets the system pick a free port, which Port then tells.
        _domain.DebugService.StartDebugService(0);
        using var client = new DebugClient(_domain.DebugService.Port);
        // The greeting has to be read first, or Ask would take it for the first line of its reply.
        Assert.StartsWith("brindlewick-script-debug 1", await client.ReadLine());
        Assert.Equal(new[] { "type TestScript.Base" }, (await client.Ask("types")).Take(1));

        // Each x is one byte in UTF-8, so the line is one byte over the limit before its line end.
        await client.Send(new string('x', ScriptDebugService.MaxLineBytes + 1));

        Assert.Equal("error line longer than 65536 bytes; closing", await client.ReadLine());
        // Null is the end of the stream, which shows that the service closed the connection.
        Assert.Null(await client.ReadLine());
        _domain.DebugService.StopDebugService();
    }

    [Fact]
    public async Task DebugServiceAnswersOnLoopbackOnlyAndStops()
    {
        Assert.False(_domain.DebugService.IsListening);
        // Thrown before the service starts, so the exception listed later must come from what the
        // domain has recorded, not from what a client has watched.
        Record.Exception(() => _domain.Invoke("TestScript.Entry", "Fail", null));
        _domain.DebugService.StartDebugService(0);
        int port = _domain.DebugService.Port;
        Assert.True(port > 0);
        Assert.Contains(IPGlobalProperties.GetIPGlobalProperties().GetActiveTcpListeners(),
            e => e.Port == port && IPAddress.IsLoopback(e.Address));
        // A listener bound to all addresses would have the same port under a non-loopback address,
        // and this check would find it.
        Assert.DoesNotContain(IPGlobalProperties.GetIPGlobalProperties().GetActiveTcpListeners(),
            e => e.Port == port && !IPAddress.IsLoopback(e.Address));

        using (var client = new DebugClient(port))
        {
            Assert.Equal("brindlewick-script-debug 1 test", await client.ReadLine());

            List<string> types = await client.Ask("types");
            Assert.Contains("type TestScript.Derived", types);
            Assert.Equal(types.OrderBy(t => t, StringComparer.Ordinal), types);

            List<string> exceptions = await client.Ask("exceptions");
            Assert.Matches(@"^exception 1 \d{4}-\d\d-\d\dT[0-9:.]+Z TestScript\.ScriptFault: bad move$", exceptions[0]);
            Assert.StartsWith("  at TestScript.Entry.Fail() in ", exceptions[1]);
            Assert.Equal("end", exceptions[^1]);

            // An error reply is a single line with no closing "ok", so Ask would go on waiting
            // here; AskOne reads just that line.
            Assert.Equal(new[] { "error unknown command 'frobnicate' (try help)" }, await client.AskOne("frobnicate"));
            Assert.Equal(new[] { "error exceptions takes a positive count, not 'x'" }, await client.AskOne("exceptions x"));
            Assert.Contains(await client.Ask("help"), l => l.StartsWith("watch", StringComparison.Ordinal));

            await client.Send("watch");
            Assert.Equal("ok watching", await client.ReadLine());
            // The script catches this one itself, so the call succeeds, yet the watching client is
            // told. It is number 2 because the earlier Fail was number 1.
            Record.Exception(() => _domain.Invoke("TestScript.Entry", "CaughtDeep", null));
            Assert.StartsWith("exception 2 ", await client.ReadLine());
            Assert.StartsWith("  at TestScript.Entry.Level3()", await client.ReadLine());

            await client.Send("quit");
            string line;
            // Skips what is left of the watched report, of which only two lines have been read.
            // Without the null check a closed connection would keep the loop going for ever, as
            // null is not "bye".
            while ((line = await client.ReadLine()) != "bye")
            {
                Assert.NotNull(line);
            }
            Assert.Null(await client.ReadLine());
        }

        _domain.DebugService.StopDebugService();
        Assert.False(_domain.DebugService.IsListening);
        Assert.Equal(0, _domain.DebugService.Port);
        using var refused = new TcpClient();
        await Assert.ThrowsAnyAsync<SocketException>(() => refused.ConnectAsync(IPAddress.Loopback, port));
    }

    /// <summary>
    /// Talks to the debug service one text line at a time. Replies carry no request number, so a
    /// caller must read each reply to its end before sending the next command.
    /// </summary>
    private sealed class DebugClient : IDisposable
    {
        private readonly TcpClient _tcp = new();
        private readonly StreamReader _reader;
        private readonly StreamWriter _writer;

        public DebugClient(int port)
        {
            _tcp.Connect(IPAddress.Loopback, port);
            _reader = new StreamReader(_tcp.GetStream());
            // Without AutoFlush a command would stay in the buffer while the test waits for its
            // answer. The fixed line end keeps the bytes the same on each platform.
            _writer = new StreamWriter(_tcp.GetStream()) { AutoFlush = true, NewLine = "\n" };
        }

        /// <summary>
        /// Returns null at the end of the stream. After ten seconds without a line the read is
        /// cancelled and throws, so a silent service fails the test and does not hang it.
        /// </summary>
        public async Task<string> ReadLine()
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            return await _reader.ReadLineAsync(timeout.Token);
        }

        public Task Send(string command) => _writer.WriteLineAsync(command);

        /// <summary>The reply's lines before its closing "ok".</summary>
        public async Task<List<string>> Ask(string command)
        {
            await Send(command);
            var lines = new List<string>();
            string line;
            while ((line = await ReadLine()) != "ok")
            {
                Assert.NotNull(line);
                lines.Add(line);
            }
            return lines;
        }

        /// <summary>
        /// Leaves further lines unread, where they would be taken for the next reply, so it suits
        /// only commands answered by one line.
        /// </summary>
        public async Task<string[]> AskOne(string command)
        {
            await Send(command);
            return new[] { await ReadLine() };
        }

        /// <summary>
        /// Closes the network stream that the reader and the writer share.
        /// </summary>
        public void Dispose() => _tcp.Dispose();
    }
}
