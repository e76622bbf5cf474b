/*
 * Checks what ILRHelper.InitInterpreter puts into a ScriptDomain and what
 * ILRHelper.MethodException writes to the log. ExpectedShapes and ExpectedConverters hold the
 * registrations in order, and one test compares them with a fresh domain. Conversions adds a
 * sample call for each converter target; another test compiles Probe, converts its methods to the
 * host delegate types and invokes them, reading the outcome from Probe's static Calls list. The
 * exception tests subscribe MethodException to a domain's ExceptionThrown event and read the error
 * lines from ShellTestHost.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using CSF;
using Engine.Animation;
using Engine.Events;
using Engine.Logging;
using Engine.Maths;
using Engine.Scripting;
using Engine.Tweening;

namespace Shell.Tests.scripthost;

/// <summary>What <see cref="ILRHelper.InitInterpreter"/> registers, in its order, and that each converter calls through.</summary>
[Collection("Shell")]
public sealed class ILRHelperRegistrationTests
{
    /// <summary>
    /// Each probe method appends its name and argument to Calls, so a test sees both that the call
    /// arrived and that the value survived. Floats are written with the invariant culture, so 1.5
    /// reads the same on a machine that uses a decimal comma.
    /// </summary>
    private const string Probe = """
        using System;
        using System.Collections.Generic;
        using System.Globalization;
        using System.Numerics;
        using CSF;
        using Engine.Animation;
        using Engine.Events;

        namespace HotFix_Marrowfen
        {
            public class Hero
            {
                public string Name;
                public Hero(string name) { Name = name; }
            }

            public static class Probe
            {
                public static List<string> Calls = new List<string>();

                static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

                public static void NoArg() => Calls.Add("NoArg");
                public static void Int(int v) => Calls.Add("Int " + v);
                public static void Bool(bool v) => Calls.Add("Bool " + v);
                public static void Data(BaseEventData d) => Calls.Add("Data " + d.GetType().Name);
                public static void Pointer(PointerEventData d) => Calls.Add("Pointer " + d.ClickCount);
                public static void Axis(AxisEventData d) => Calls.Add("Axis " + d.MoveDir);
                public static bool IsHero(Hero h) { Calls.Add("IsHero " + h.Name); return h.Name == "hero"; }
                public static void Vec2(Vector2 v) => Calls.Add("Vec2 " + F(v.X) + "," + F(v.Y));
                public static void Float(float v) => Calls.Add("Float " + F(v));
                public static int Compare(KeyValuePair<int, int> a, KeyValuePair<int, int> b) { Calls.Add("Compare " + a.Key + " " + b.Key); return a.Value.CompareTo(b.Value); }
                public static float GetFloat() { Calls.Add("GetFloat"); return 2.5f; }
                public static int GetInt() { Calls.Add("GetInt"); return 7; }
                public static void Str(string s) => Calls.Add("Str " + s);
                public static void Track(TrackEntry e) => Calls.Add("Track " + e.AnimationName);
                public static void Vec3(Vector3 v) => Calls.Add("Vec3 " + F(v.Z));
                public static void Login(IFacebookLoginResult r) => Calls.Add("Login " + r.UserId);
                public static void Apple(SignInWithAppleCallbackArgs a) => Calls.Add("Apple " + a.UserId);
            }
        }
        """;

    /// <summary>
    /// Shape of a callback without a result; the null stands for void.
    /// </summary>
    private static DelegateShape M(params Type[] parameters) => new(DelegateShapeKind.Method, parameters, null);

    /// <summary>
    /// Takes the result type first and the parameters after it, the reverse of Func, where the
    /// result comes last: F(typeof(int), Script) is a function from a script object to int.
    /// </summary>
    private static DelegateShape F(Type result, params Type[] parameters) => new(DelegateShapeKind.Function, parameters, result);

    /// <summary>
    /// These four fields must stay above ExpectedShapes. Static initializers run in textual order,
    /// so below it they would still be null when the shapes are built. The message shapes use the
    /// adaptor type, not IMessage itself.
    /// </summary>
    private static readonly Type Message = typeof(Adapt_IMessage.Adaptor);
    private static readonly Type PairInt = typeof(KeyValuePair<int, int>);
    /// <summary>
    /// Differs from PairInt only in its value type: ScriptObject takes the place of a class defined
    /// in the script.
    /// </summary>
    private static readonly Type PairObject = typeof(KeyValuePair<int, ScriptObject>);
    private static readonly Type Script = typeof(ScriptObject);

    /// <summary>The callback shapes in registration order: the 27 of the first table, then the three registered among the converters.</summary>
    public static readonly DelegateShape[] ExpectedShapes =
    {
        M(typeof(List<object>)),
        M(Script),
        F(Message),
        M(Message),
        F(typeof(int), Message),
        F(typeof(bool)),
        M(typeof(int)),
        M(typeof(bool)),
        M(typeof(Vector2)),
        M(typeof(Vector2Int)),
        F(typeof(float), typeof(Vector2)),
        M(typeof(float)),
        F(typeof(int), Script),
        F(typeof(float), Script),
        F(typeof(int), PairInt, PairInt),
        F(typeof(int), PairObject),
        F(Script, PairObject),
        F(typeof(float)),
        F(typeof(int)),
        F(typeof(bool), Script),
        F(typeof(string), Script),
        M(typeof(TrackEntry)),
        M(typeof(BaseEventData)),
        M(typeof(PointerEventData)),
        M(typeof(AxisEventData)),
        M(typeof(string)),
        M(typeof(string), typeof(string)),
        M(typeof(Vector3)),
        M(typeof(IFacebookLoginResult)),
        M(typeof(SignInWithAppleCallbackArgs)),
    };

    /// <summary>The converter targets C0 to C24, in order.</summary>
    public static readonly Type[] ExpectedConverters =
    {
        typeof(Action),
        typeof(Action<int>),
        typeof(Action<bool>),
        typeof(Action<BaseEventData>),
        typeof(EventListener.PointerDataDelegate),
        typeof(EventListener.AxisDataDelegate),
        typeof(TweenCallback),
        typeof(Predicate<ScriptObject>),
        typeof(Action<Vector2>),
        typeof(DOSetter<float>),
        typeof(Comparison<KeyValuePair<int, int>>),
        typeof(Action<float>),
        typeof(TweenCallback<int>),
        typeof(DOGetter<float>),
        typeof(DOGetter<int>),
        typeof(DOSetter<int>),
        typeof(Action<string>),
        typeof(TrackEntryDelegate),
        typeof(MapScrollRect.ZoomDelegate),
        typeof(GoogleSDKLogin.GoogleLoginSuccessDelegate),
        typeof(GoogleSDKLogin.GoogleLoginFailedDelegate),
        typeof(FacebookInitDelegate),
        typeof(FacebookHideGameDelegate),
        typeof(FacebookDelegate<IFacebookLoginResult>),
        typeof(SignInWithAppleCallback),
    };

    /// <summary>
    /// Only UserId matters to the tests: the probe's Login method records it, giving "Login u1".
    /// The other members are there because the interface asks for them.
    /// </summary>
    private sealed class LoginResult : IFacebookLoginResult
    {
        public string Error => null;

        public bool Cancelled => false;

        public string RawResult => "{}";

        public string UserId => "u1";

        public string AccessToken => "token";
    }

    /// <summary>Per converter target: the script method of its shape, the arguments, the call it records and its result.</summary>
    private static readonly (Type Target, string Method, Func<Type, object[]> Args, string Call, object Result)[] Conversions =
    {
        (typeof(Action), "NoArg", _ => new object[0], "NoArg", null),
        (typeof(Action<int>), "Int", _ => new object[] { 3 }, "Int 3", null),
        (typeof(Action<bool>), "Bool", _ => new object[] { true }, "Bool True", null),
        (typeof(Action<BaseEventData>), "Data", _ => new object[] { new BaseEventData(null) }, "Data BaseEventData", null),
        (typeof(EventListener.PointerDataDelegate), "Pointer", _ => new object[] { new PointerEventData(null) { ClickCount = 2 } }, "Pointer 2", null),
        (typeof(EventListener.AxisDataDelegate), "Axis", _ => new object[] { new AxisEventData(null) { MoveDir = MoveDirection.Left } }, "Axis Left", null),
        (typeof(TweenCallback), "NoArg", _ => new object[0], "NoArg", null),
        (typeof(Predicate<ScriptObject>), "IsHero", hero => new[] { Activator.CreateInstance(hero, "hero") }, "IsHero hero", true),
        (typeof(Action<Vector2>), "Vec2", _ => new object[] { new Vector2(1.5f, -2f) }, "Vec2 1.5,-2", null),
        (typeof(DOSetter<float>), "Float", _ => new object[] { 0.25f }, "Float 0.25", null),
        (typeof(Comparison<KeyValuePair<int, int>>), "Compare", _ => new object[] { new KeyValuePair<int, int>(1, 9), new KeyValuePair<int, int>(2, 4) }, "Compare 1 2", 1),
        (typeof(Action<float>), "Float", _ => new object[] { 4f }, "Float 4", null),
        (typeof(TweenCallback<int>), "Int", _ => new object[] { 5 }, "Int 5", null),
        (typeof(DOGetter<float>), "GetFloat", _ => new object[0], "GetFloat", 2.5f),
        (typeof(DOGetter<int>), "GetInt", _ => new object[0], "GetInt", 7),
        (typeof(DOSetter<int>), "Int", _ => new object[] { -1 }, "Int -1", null),
        (typeof(Action<string>), "Str", _ => new object[] { "hi" }, "Str hi", null),
        (typeof(TrackEntryDelegate), "Track", _ => new object[] { new TrackEntry(0, new SkeletonAnimation("attack", Array.Empty<Timeline>(), 1f), false) }, "Track attack", null),
        (typeof(MapScrollRect.ZoomDelegate), "Vec3", _ => new object[] { new Vector3(1, 1, 0.75f) }, "Vec3 0.75", null),
        (typeof(GoogleSDKLogin.GoogleLoginSuccessDelegate), "Str", _ => new object[] { "player-7" }, "Str player-7", null),
        (typeof(GoogleSDKLogin.GoogleLoginFailedDelegate), "NoArg", _ => new object[0], "NoArg", null),
        (typeof(FacebookInitDelegate), "NoArg", _ => new object[0], "NoArg", null),
        (typeof(FacebookHideGameDelegate), "Bool", _ => new object[] { false }, "Bool False", null),
        (typeof(FacebookDelegate<IFacebookLoginResult>), "Login", _ => new object[] { new LoginResult() }, "Login u1", null),
        (typeof(SignInWithAppleCallback), "Apple", _ => new object[] { new SignInWithAppleCallbackArgs { UserId = "apple-1" } }, "Apple apple-1", null),
    };

    /// <summary>
    /// Guards the order as well as the content: the lists are compared element by element, so a
    /// registration that is added, dropped or moved has to be matched in the expected tables.
    /// </summary>
    [Fact]
    public void EveryShapeAndConverterIsRegisteredInOrder()
    {
        // No script assembly is loaded, so the registrations are shown not to depend on one.
        using var domain = new ScriptDomain("registrations");

        ILRHelper.InitInterpreter(domain);

        // Shapes are compared by their text, so the comparison does not rest on how DelegateShape
        // defines equality.
        Assert.Equal(ExpectedShapes.Select(s => s.ToString()), domain.Delegates.Shapes.Select(s => s.ToString()));
        Assert.Equal(ExpectedConverters.Select(Name), domain.Delegates.ConverterTypes.Select(Name));
        // Each entry gives the registered adaptor class, the host type it serves and the type of
        // the object it creates, again in registration order.
        Assert.Equal(
            new[]
            {
                (typeof(Adapt_IMessage), typeof(Google.Protobuf.IMessage), typeof(Adapt_IMessage.Adaptor)),
                (typeof(IAsyncStateMachineClassInheritanceAdaptor), typeof(IAsyncStateMachine), typeof(IAsyncStateMachineClassInheritanceAdaptor.IAsyncStateMachineAdaptor)),
                (typeof(IDisposableClassInheritanceAdaptor), typeof(IDisposable), typeof(IDisposableClassInheritanceAdaptor.IDisposableAdaptor)),
            },
            domain.Delegates.Adaptors.Select(a => (a.GetType(), a.BaseType, a.AdaptorType)));
    }

    /// <summary>
    /// Walks the whole path for each converter: script method, plain delegate, conversion to the
    /// host type, call, and the record left in the script.
    /// </summary>
    [Fact]
    public void EachConverterTurnsAScriptDelegateIntoTheHostTypeAndCallsThrough()
    {
        using var domain = new ScriptDomain("converters");
        // The assembly has to be loaded before FindType can find the Probe and Hero classes.
        domain.LoadAssembly(TestScripts.Compile(Probe).Dll);
        ILRHelper.InitInterpreter(domain);
        Type probe = domain.FindType("HotFix_Marrowfen.Probe");
        Type hero = domain.FindType("HotFix_Marrowfen.Hero");
        // This is the script's own list, not a copy, so clearing it here also empties what the
        // probe methods append to.
        var calls = (List<string>)probe.GetField("Calls").GetValue(null);
        // Keeps the two tables in step: a converter added to ExpectedConverters without a sample
        // call in Conversions fails here and does not go untested.
        Assert.Equal(ExpectedConverters.Select(Name), Conversions.Select(c => Name(c.Target)));

        foreach ((Type target, string methodName, Func<Type, object[]> args, string call, object result) in Conversions)
        {
            MethodInfo method = probe.GetMethod(methodName);
            // The script's delegate: an Action or Func of the method's own signature, as the script builds it.
            Type shape = System.Linq.Expressions.Expression.GetDelegateType(
                method.GetParameters().Select(p => p.ParameterType).Append(method.ReturnType).ToArray());
            // GetDelegateType reads the last type as the result. Int gives the list int, void and
            // so Action<int>; Compare gives pair, pair, int and so a Func of two pairs returning
            // int.
            Delegate source = method.CreateDelegate(shape);
            // The converter is registered for Predicate<ScriptObject>, but a script asks for a
            // predicate over its own class. The target is therefore closed over Hero, which checks
            // that the one registration also serves Predicate<Hero>.
            Type concrete = target == typeof(Predicate<ScriptObject>) ? typeof(Predicate<>).MakeGenericType(hero) : target;

            Delegate converted = domain.Delegates.Convert(source, concrete);

            // IsType wants the exact type, so getting the source Action or Func back unchanged
            // would fail for targets such as TweenCallback.
            Assert.IsType(concrete, converted);
            // Removes the previous row's record, so the last assertion sees only the call made in
            // this round.
            calls.Clear();
            // DynamicInvoke returns null for a void delegate, which is why those rows expect null.
            // Only the IsHero row uses the hero type, to create its argument. For Compare the
            // values are 9 and 4, so the result is 1 whatever the keys are.
            Assert.Equal(result, converted.DynamicInvoke(args(hero)));
            // Exactly one entry is allowed, so a converter that called the script twice would
            // fail.
            Assert.Equal(new[] { call }, calls);
        }
    }

    /// <summary>
    /// A delegate taking a string cannot serve as a TweenCallback, which takes nothing. The
    /// conversion must throw at once and not leave the mismatch to the later call.
    /// </summary>
    [Fact]
    public void AConverterRefusesADelegateOfAnotherShape()
    {
        using var domain = new ScriptDomain("refusal");
        ILRHelper.InitInterpreter(domain);

        var ex = Assert.Throws<InvalidCastException>(() => domain.Delegates.Convert(new Action<string>(_ => { }), typeof(TweenCallback)));

        // The message names System.Action, the parameterless signature expected, and not the
        // TweenCallback type that was asked for.
        Assert.Equal("a delegate of type System.Action<System.String> cannot be converted: its signature is not that of System.Action", ex.Message);
    }

    /// <summary>
    /// Passes one script exception to the hook three ways: through the domain's event, inside a
    /// TargetInvocationException, and with a null domain. Only the first may write a line.
    /// </summary>
    [Fact]
    public void TheExceptionHookWritesOneLinePerScriptExceptionAndSkipsTheReflectionWrapper()
    {
        // Supplies the log that the last assertion reads.
        using var t = new ShellTestHost();
        using var domain = new ScriptDomain("hook");
        domain.LoadAssembly(TestScripts.Compile("""
            namespace HotFix_Marrowfen
            {
                public static class Thrower
                {
                    public static void Throw() => throw new System.InvalidOperationException("boom");
                }
            }
            """).Dll);
        // Subscribed before the script runs, because the report is raised during the Invoke below.
        // InitInterpreter is not called here, so this handler is the link between the domain and
        // the log.
        domain.ExceptionThrown += report => ILRHelper.MethodException(report.Exception, report.Domain);

        // Throws accepts only the exact type, so this also shows that Invoke lets the script's own
        // exception out without a reflection wrapper.
        var thrown = Assert.Throws<InvalidOperationException>(() => domain.Invoke("HotFix_Marrowfen.Thrower", "Throw", null));
        // The wrapper must be skipped even though its inner exception is a genuine script error
        // that was already reported.
        ILRHelper.MethodException(new TargetInvocationException(thrown), domain);
        // Without a domain nothing is written and nothing is thrown.
        ILRHelper.MethodException(thrown, null);

        // The line is the prefix, the message, two tabs, the script frame and a final newline. The
        // whole error list is compared, so a second line from either direct call would show up.
        Assert.Equal(new[] { "[ILR Error]:boom\t\tat HotFix_Marrowfen.Thrower.Throw()\n" }, t.Lines(LogLevel.Error));
    }

    /// <summary>
    /// Host code that throws on behalf of the script: inside a script try, and inside a script click handler that
    /// the button's event catches. Each exception passes through a script frame and gives exactly one line.
    /// </summary>
    [Fact]
    public void Host_exceptions_passing_through_script_frames_are_reported_once_each()
    {
        using var t = new ShellTestHost();
        using var domain = new ScriptDomain("host-throws");
        domain.LoadAssembly(TestScripts.Compile("""
            namespace HotFix_Marrowfen
            {
                public static class Parser
                {
                    public static int Guarded(string text)
                    {
                        try { return int.Parse(text); }
                        catch (System.FormatException) { return -1; }
                    }

                    public static void Wire(Engine.UI.Controls.Button button) => button.OnClick.AddListener(() => int.Parse("clicked text"));
                }
            }
            """).Dll);
        // The handler stays subscribed for both parts of the test, so the two reports arrive in
        // the order in which the script calls are made.
        domain.ExceptionThrown += report => ILRHelper.MethodException(report.Exception, report.Domain);
        var button = new Engine.Objects.SceneObject("button").AddComponent<Engine.UI.Controls.Button>();

        // The script catches the FormatException and returns -1, yet the hook still reports it:
        // reporting does not depend on the exception leaving the script.
        Assert.Equal(-1, domain.Invoke("HotFix_Marrowfen.Parser", "Guarded", null, "bad text"));
        // Only attaches the click handler; int.Parse does not run until the button's event is
        // invoked.
        domain.Invoke("HotFix_Marrowfen.Parser", "Wire", null, button);
        // The handler throws inside this call, but the event catches it, so the test continues
        // without a try of its own.
        button.OnClick.Invoke();

        // Picks out the hook's lines, because the button's event writes an error of its own for
        // the failed handler, which the last assertion looks for.
        string[] reported = t.Lines(LogLevel.Error).Where(l => l.StartsWith("[ILR Error]:", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, reported.Length);
        // The innermost frame named is the script method, although the exception was thrown
        // deeper, in int.Parse. The text after the two tabs shows where in the script the host
        // call was made.
        Assert.StartsWith("[ILR Error]:The input string 'bad text' was not in a correct format.\t\tat HotFix_Marrowfen.Parser.Guarded(String text)", reported[0]);
        Assert.StartsWith("[ILR Error]:The input string 'clicked text' was not in a correct format.\t\tat HotFix_Marrowfen.Parser", reported[1]);
        // The throwing code is the lambda inside Wire, and its frame carries the enclosing
        // method's name in angle brackets. The check above therefore stops at the class name.
        Assert.Contains("<Wire>", reported[1]);
        Assert.Contains(t.Lines(LogLevel.Error), l => l.Contains("failed") && !l.StartsWith("[ILR Error]:", StringComparison.Ordinal));
    }

    /// <summary>
    /// ToString includes the namespace and the type arguments, so Action&lt;int&gt; and
    /// Action&lt;float&gt; stay distinct; Type.Name would give the same text for both.
    /// </summary>
    private static string Name(Type type) => type.ToString();
}
