/*
 * Checks that script objects can stand behind the host interfaces IDisposable, IAsyncStateMachine
 * and IMessage. The script classes in Source are compiled once, and each test loads them into its
 * own ScriptDomain, where InitInterpreter registers the adaptors. New creates a script object,
 * Adapt wraps it for a host interface, and Field reads the script object's state to prove that a
 * call on the adaptor reached it. Error tests wrap classes that lack the needed method.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using CSF;
using Engine.Scripting;
using Google.Protobuf;

namespace Shell.Tests.scripthost;

/// <summary>The cross-binding adaptors for disposables, async state machines and protocol messages.</summary>
public sealed class AdaptorTests : IDisposable
{
    /// <summary>
    /// The classes count or store what was done to them in public fields, so a test can see which
    /// method ran and how often.
    /// </summary>
    private const string Source = """
        using System;
        using System.IO;
        using System.Runtime.CompilerServices;
        using Google.Protobuf;
        using Google.Protobuf.Reflection;

        namespace HotFix_Marrowfen
        {
            public class Resource : IDisposable
            {
                public int Disposed;
                public int Released;
                public void Dispose() => Disposed++;
                public void Release() => Released++;
            }

            public class NamedResource : IDisposable
            {
                public void Dispose() { }
                public override string ToString() => "named resource";
            }

            public class Machine : IAsyncStateMachine
            {
                public int Moves;
                public IAsyncStateMachine Attached;
                public void MoveNext() => Moves++;
                public void SetStateMachine(IAsyncStateMachine stateMachine) => Attached = stateMachine;
            }

            public class Ping : IMessage
            {
                public int Value;
                public MessageDescriptor Descriptor => null;
                public void MergeFrom(CodedInputStream input) => Value = input.ReadInt32();
                public void WriteTo(CodedOutputStream output) => output.WriteInt32(Value);
                public int CalculateSize() => CodedOutputStream.ComputeInt32Size(Value);
            }

            // Its size is implemented explicitly, so it has no method named CalculateSize.
            public class BrokenPing : IMessage
            {
                public MessageDescriptor Descriptor => null;
                public void MergeFrom(CodedInputStream input) { }
                public void WriteTo(CodedOutputStream output) { }
                int IMessage.CalculateSize() => 0;
            }

            public class Blob : MemoryStream
            {
            }

            public class Token
            {
            }
        }
        """;

    /// <summary>
    /// Static and lazy, so the source is compiled on first use and the bytes are shared, while
    /// xUnit builds a new test object and domain for each test case.
    /// </summary>
    private static readonly Lazy<byte[]> Dll = new(() => TestScripts.Compile(Source).Dll);

    private readonly ScriptDomain _domain = new("adaptors");

    /// <summary>
    /// Has to finish before Adapt is used, because CreateAdaptor relies on the adaptors that
    /// InitInterpreter registers.
    /// </summary>
    public AdaptorTests()
    {
        _domain.LoadAssembly(Dll.Value);
        ILRHelper.InitInterpreter(_domain);
    }

    public void Dispose() => _domain.Dispose();

    private object New(string name) => _domain.CreateInstance("HotFix_Marrowfen." + name);

    /// <summary>
    /// The adaptor is chosen by the host type T, not by what the script class implements, so even
    /// the plain Token class can be wrapped.
    /// </summary>
    private T Adapt<T>(object scriptObject) => (T)_domain.Delegates.CreateAdaptor(typeof(T), scriptObject);

    /// <summary>
    /// Returns the value boxed. A name that matches no instance field ends in a
    /// NullReferenceException, so a misspelt field cannot pass unnoticed.
    /// </summary>
    private static object Field(object target, string name) =>
        target.GetType().GetField(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance).GetValue(target);

    [Fact]
    public void TheDisposableAdaptorResolvesDisposeOnceAndReusesTheHandle()
    {
        object resource = New("Resource");
        var adaptor = Adapt<IDisposable>(resource);
        Assert.IsType<IDisposableClassInheritanceAdaptor.IDisposableAdaptor>(adaptor);
        FieldInfo handle = adaptor.GetType().GetField("iDisposable", BindingFlags.NonPublic | BindingFlags.Instance);
        // Null until the first call: the adaptor looks the script method up on demand, not when it
        // is created.
        Assert.Null(handle.GetValue(adaptor));

        adaptor.Dispose();
        Assert.Equal("Dispose", ((MethodInfo)handle.GetValue(adaptor)).Name);
        // A second call uses the cached handle as it is, without looking "Dispose" up again.
        handle.SetValue(adaptor, resource.GetType().GetMethod("Release"));
        adaptor.Dispose();

        // One count each: the first call ran the script's Dispose, the second ran Release through
        // the swapped handle. A fresh lookup would have given Disposed 2 and Released 0.
        Assert.Equal(1, Field(resource, "Disposed"));
        Assert.Equal(1, Field(resource, "Released"));
        Assert.Same(resource, ((ICrossBindingInstance)adaptor).ScriptInstance);
    }

    [Fact]
    public void TheStateMachineAdaptorDrivesTheScriptMachineForTheHostBuilder()
    {
        object machine = New("Machine");
        var adaptor = Adapt<IAsyncStateMachine>(machine);

        AsyncTaskMethodBuilder builder = AsyncTaskMethodBuilder.Create();
        // Start calls MoveNext once itself, and the direct call that follows makes the 2 moves
        // expected below.
        builder.Start(ref adaptor);
        adaptor.MoveNext();
        adaptor.SetStateMachine(adaptor);

        Assert.Equal(2, Field(machine, "Moves"));
        // The script receives the adaptor object that was passed in, not the script object behind
        // it.
        Assert.Same(adaptor, Field(machine, "Attached"));
    }

    [Fact]
    public void TheMessageAdaptorMergesWritesAndSizesThroughTheScriptMessage()
    {
        object ping = New("Ping");
        // 300 is above 127, so it needs two varint bytes: 300 = 2 * 128 + 44.
        ping.GetType().GetField("Value").SetValue(ping, 300);
        var message = Adapt<IMessage>(ping);
        Assert.IsType<Adapt_IMessage.Adaptor>(message);

        // ToByteArray allocates a buffer of CalculateSize bytes and has WriteTo fill it exactly,
        // so a size that disagrees with the written data would throw here.
        byte[] bytes = message.ToByteArray();
        object copy = New("Ping");
        Adapt<IMessage>(copy).MergeFrom(bytes);

        Assert.Equal(message.CalculateSize(), bytes.Length);
        Assert.Equal(2, bytes.Length);
        Assert.Equal(300, Field(copy, "Value"));
    }

    /// <summary>
    /// The text after the method name's colon is the class's interface or base class: IMessage for
    /// BrokenPing, MemoryStream for Blob, and nothing for Token, which has neither.
    /// </summary>
    public static TheoryData<string, string> WithoutCalculateSize => new()
    {
        { "BrokenPing", "can't find the method: HotFix_Marrowfen.BrokenPing.CalculateSize:Google.Protobuf.IMessage, paramCount=0" },
        { "Blob", "can't find the method: HotFix_Marrowfen.Blob.CalculateSize:System.IO.MemoryStream, paramCount=0" },
        { "Token", "can't find the method: HotFix_Marrowfen.Token.CalculateSize:, paramCount=0" },
    };

    [Theory]
    [MemberData(nameof(WithoutCalculateSize))]
    public void AMessageClassWithoutCalculateSizeFailsWhenItsSizeIsAskedFor(string type, string message)
    {
        // Wrapping succeeds even without the method; the error comes only when the size is asked
        // for.
        var adaptor = Adapt<IMessage>(New(type));

        var ex = Assert.Throws<MissingMethodException>(() => adaptor.CalculateSize());

        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void AScriptObjectWithoutTheAdaptedMethodFailsWithTheMissingMethodError()
    {
        // Token has no members of its own, so both calls fail. The texts differ: the one for
        // MoveNext also gives the parameter count, the one for Dispose does not.
        var disposable = Adapt<IDisposable>(New("Token"));
        var machine = Adapt<IAsyncStateMachine>(New("Token"));

        Assert.Equal("script method HotFix_Marrowfen.Token.Dispose not found", Assert.Throws<MissingMethodException>(disposable.Dispose).Message);
        Assert.Equal("script method HotFix_Marrowfen.Token.MoveNext with 0 parameters not found", Assert.Throws<MissingMethodException>(machine.MoveNext).Message);
    }

    /// <summary>
    /// NamedResource overrides ToString, so its own text wins under either adaptor. The other
    /// classes have no override and show their full name.
    /// </summary>
    public static TheoryData<Type, string, string> TextForms => new()
    {
        { typeof(IDisposable), "Resource", "HotFix_Marrowfen.Resource" },
        { typeof(IDisposable), "NamedResource", "named resource" },
        { typeof(IAsyncStateMachine), "Machine", "HotFix_Marrowfen.Machine" },
        { typeof(IAsyncStateMachine), "NamedResource", "named resource" },
        { typeof(IMessage), "Ping", "HotFix_Marrowfen.Ping" },
    };

    [Theory]
    [MemberData(nameof(TextForms))]
    public void AnAdaptorTextFormIsTheScriptOverrideOrTheClassFullName(Type baseType, string type, string text)
    {
        Assert.Equal(text, _domain.Delegates.CreateAdaptor(baseType, New(type)).ToString());
    }
}
