using System.Numerics;
using System.Reflection;
using Engine.Animation;
using Engine.Events;
using Engine.Maths;
using Engine.Scripting;
using Engine.Tweening;

namespace CSF
{
    /// <summary>
    /// The script domain's registrations (callback shapes, delegate converters, host bindings and
    /// cross-binding adaptors) and its exception hook.
    /// </summary>
    /// <remarks>
    /// The registered list is the contract the game script relies on: a script that builds a host
    /// delegate or derives from a host type not covered here would fail on a platform that interprets
    /// it, and <see cref="ScriptDomain.CheckContract"/> names each such use. Main thread only.
    /// </remarks>
    public static class ILRHelper
    {
        /// <summary>
        /// Makes every registration the game script relies on, once per domain, after the assembly is
        /// loaded and before the shell first calls into the script.
        /// </summary>
        public static void InitInterpreter(ScriptDomain domain)
        {
            ArgumentNullException.ThrowIfNull(domain);
            ScriptDelegateRegistry delegates = domain.Delegates;
            RegisterDelegates(delegates);
            RegisterConverters(delegates);
            ILRBindings.Register(domain);
            RegisterAdaptors(domain);
            // JSON needs no redirection: System.Text.Json reads and writes the script's own classes through
            // the runtime's reflection, as it does for host classes.
        }

        /// <summary>
        /// The exception hook: writes "[ILR Error]:" + message + two tabs + the script frames of the
        /// exception + a newline at error level, once per exception thrown in script code. Reflection's
        /// wrapper exception, a missing domain or a domain without a debug service write nothing.
        /// </summary>
        public static void MethodException(Exception exception, ScriptDomain domain)
        {
            if (exception == null || exception is TargetInvocationException || domain == null || domain.DebugService == null)
            {
                return;
            }
            CLog.Error("[ILR Error]:" + exception.Message + "\t\t" + domain.DebugService.GetStackTrace(exception) + "\n");
        }

        private static void RegisterDelegates(ScriptDelegateRegistry d)
        {
            d.RegisterMethodDelegate<List<object>>();
            d.RegisterMethodDelegate<ScriptObject>();
            d.RegisterFunctionDelegate<Adapt_IMessage.Adaptor>();
            d.RegisterMethodDelegate<Adapt_IMessage.Adaptor>();
            d.RegisterFunctionDelegate<Adapt_IMessage.Adaptor, int>();
            d.RegisterFunctionDelegate<bool>();
            d.RegisterMethodDelegate<int>();
            d.RegisterMethodDelegate<bool>();
            d.RegisterMethodDelegate<Vector2>();
            d.RegisterMethodDelegate<Vector2Int>();
            d.RegisterFunctionDelegate<Vector2, float>();
            d.RegisterMethodDelegate<float>();
            d.RegisterFunctionDelegate<ScriptObject, int>();
            d.RegisterFunctionDelegate<ScriptObject, float>();
            d.RegisterFunctionDelegate<KeyValuePair<int, int>, KeyValuePair<int, int>, int>();
            d.RegisterFunctionDelegate<KeyValuePair<int, ScriptObject>, int>();
            d.RegisterFunctionDelegate<KeyValuePair<int, ScriptObject>, ScriptObject>();
            d.RegisterFunctionDelegate<float>();
            d.RegisterFunctionDelegate<int>();
            d.RegisterFunctionDelegate<ScriptObject, bool>();
            d.RegisterFunctionDelegate<ScriptObject, string>();
            d.RegisterMethodDelegate<TrackEntry>();
            d.RegisterMethodDelegate<BaseEventData>();
            d.RegisterMethodDelegate<PointerEventData>();
            d.RegisterMethodDelegate<AxisEventData>();
            d.RegisterMethodDelegate<string>();
            d.RegisterMethodDelegate<string, string>();
        }

        // Each converter wraps a delegate of the registered shape (built from a script method) in a new
        // delegate of the host type that calls it directly.
        private static void RegisterConverters(ScriptDelegateRegistry d)
        {
            d.RegisterDelegateConverter<Action>(act => new Action(ScriptDelegateCast.To<Action>(act)));
            d.RegisterDelegateConverter<Action<int>>(act => new Action<int>(ScriptDelegateCast.To<Action<int>>(act)));
            d.RegisterDelegateConverter<Action<bool>>(act => new Action<bool>(ScriptDelegateCast.To<Action<bool>>(act)));
            d.RegisterDelegateConverter<Action<BaseEventData>>(act => new Action<BaseEventData>(ScriptDelegateCast.To<Action<BaseEventData>>(act)));
            d.RegisterDelegateConverter<EventListener.PointerDataDelegate>(act =>
                new EventListener.PointerDataDelegate(ScriptDelegateCast.To<Action<PointerEventData>>(act)));
            d.RegisterDelegateConverter<EventListener.AxisDataDelegate>(act =>
                new EventListener.AxisDataDelegate(ScriptDelegateCast.To<Action<AxisEventData>>(act)));
            d.RegisterDelegateConverter<TweenCallback>(act => new TweenCallback(ScriptDelegateCast.To<Action>(act)));
            d.RegisterDelegateConverter(typeof(Predicate<ScriptObject>), ScriptDelegateCast.Predicate);
            d.RegisterDelegateConverter<Action<Vector2>>(act => new Action<Vector2>(ScriptDelegateCast.To<Action<Vector2>>(act)));
            d.RegisterDelegateConverter<DOSetter<float>>(act => new DOSetter<float>(ScriptDelegateCast.To<Action<float>>(act)));
            d.RegisterDelegateConverter<Comparison<KeyValuePair<int, int>>>(act => new Comparison<KeyValuePair<int, int>>(
                ScriptDelegateCast.To<Func<KeyValuePair<int, int>, KeyValuePair<int, int>, int>>(act)));
            d.RegisterDelegateConverter<Action<float>>(act => new Action<float>(ScriptDelegateCast.To<Action<float>>(act)));
            d.RegisterDelegateConverter<TweenCallback<int>>(act => new TweenCallback<int>(ScriptDelegateCast.To<Action<int>>(act)));
            d.RegisterDelegateConverter<DOGetter<float>>(act => new DOGetter<float>(ScriptDelegateCast.To<Func<float>>(act)));
            d.RegisterDelegateConverter<DOGetter<int>>(act => new DOGetter<int>(ScriptDelegateCast.To<Func<int>>(act)));
            d.RegisterDelegateConverter<DOSetter<int>>(act => new DOSetter<int>(ScriptDelegateCast.To<Action<int>>(act)));
            d.RegisterDelegateConverter<Action<string>>(act => new Action<string>(ScriptDelegateCast.To<Action<string>>(act)));
            d.RegisterDelegateConverter<TrackEntryDelegate>(act => new TrackEntryDelegate(ScriptDelegateCast.To<Action<TrackEntry>>(act)));
            d.RegisterMethodDelegate<Vector3>();
            d.RegisterDelegateConverter<MapScrollRect.ZoomDelegate>(act => new MapScrollRect.ZoomDelegate(ScriptDelegateCast.To<Action<Vector3>>(act)));
            d.RegisterDelegateConverter<GoogleSDKLogin.GoogleLoginSuccessDelegate>(act =>
                new GoogleSDKLogin.GoogleLoginSuccessDelegate(ScriptDelegateCast.To<Action<string>>(act)));
            d.RegisterDelegateConverter<GoogleSDKLogin.GoogleLoginFailedDelegate>(act =>
                new GoogleSDKLogin.GoogleLoginFailedDelegate(ScriptDelegateCast.To<Action>(act)));
            d.RegisterDelegateConverter<FacebookInitDelegate>(act => new FacebookInitDelegate(ScriptDelegateCast.To<Action>(act)));
            d.RegisterDelegateConverter<FacebookHideGameDelegate>(act => new FacebookHideGameDelegate(ScriptDelegateCast.To<Action<bool>>(act)));
            d.RegisterMethodDelegate<IFacebookLoginResult>();
            d.RegisterDelegateConverter<FacebookDelegate<IFacebookLoginResult>>(act =>
                new FacebookDelegate<IFacebookLoginResult>(ScriptDelegateCast.To<Action<IFacebookLoginResult>>(act)));
            d.RegisterMethodDelegate<SignInWithAppleCallbackArgs>();
            d.RegisterDelegateConverter<SignInWithAppleCallback>(act => new SignInWithAppleCallback(ScriptDelegateCast.To<Action<SignInWithAppleCallbackArgs>>(act)));
        }

        /// <summary>Registers every class of the shell marked <see cref="ILAdapterAttribute"/> that is a cross-binding adaptor, in name order.</summary>
        private static void RegisterAdaptors(ScriptDomain domain)
        {
            IEnumerable<Type> marked = typeof(Main).Assembly.GetTypes()
                .Where(t => t.IsDefined(typeof(ILAdapterAttribute), inherit: false))
                .OrderBy(t => t.FullName, StringComparer.Ordinal);
            foreach (Type type in marked)
            {
                if (Activator.CreateInstance(type) is CrossBindingAdaptor adaptor)
                {
                    domain.Delegates.RegisterCrossBindingAdaptor(adaptor);
                }
            }
        }
    }
}
