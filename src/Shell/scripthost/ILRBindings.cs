/*
 * Holds a table that pairs a text name with a delegate for each listed shell member, built by the
 * Bind overloads when the static field is initialised. Building it creates the delegates but runs
 * none of the members; a member runs when its delegate is invoked. In a delegate for an instance
 * member the target object comes first, then the arguments, and a name ending in "=" marks a
 * setter. The compiler checks the lambdas but not the names, so a renamed member needs its text
 * changed by hand. Register works apart from the table and does not read it.
 */
using Engine.Animation;
using Engine.Assets;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scripting;

namespace CSF
{
    /// <summary>
    /// The shell members the game script calls most, as direct calls. The script's IL runs on the
    /// runtime, which binds its call instructions to these members directly: no reflection and no
    /// argument arrays, which is what generated bindings give an interpreter. The table keeps that set
    /// compile-checked, so renaming or re-typing one of them breaks the shell's build instead of the
    /// script at run time.
    /// </summary>
    internal static class ILRBindings
    {
        /// <summary>Each bound member by "Class.Member", with a direct call of it (a getter and a setter for read-write members).</summary>
        public static readonly IReadOnlyList<KeyValuePair<string, Delegate>> Members = new KeyValuePair<string, Delegate>[]
        {
            Bind("AppSetting.PlatformType", () => AppSetting.PlatformType),
            Bind("AppSetting.HTTPServerURL", () => AppSetting.HTTPServerURL),
            Bind("AppSetting.HttpServerType", () => AppSetting.HttpServerType),
            Bind("CLog.Error", (Action<object[]>)CLog.Error),
            Bind("Mgr.UI", () => Mgr.UI), Bind("Mgr.UI=", (UIMgr v) => Mgr.UI = v),
            Bind("Mgr.Assetbundle", () => Mgr.Assetbundle), Bind("Mgr.Assetbundle=", (AssetbundleMgr v) => Mgr.Assetbundle = v),
            Bind("Mgr.VersionCheck", () => Mgr.VersionCheck), Bind("Mgr.VersionCheck=", (VersionCheckMgr v) => Mgr.VersionCheck = v),
            Bind("AssetbundleMgr.LoadAsset<Font>", (AssetbundleMgr m, string b, string a) => m.LoadAsset<Font>(b, a)),
            Bind("AssetbundleMgr.LoadAsset<Texture>", (AssetbundleMgr m, string b, string a) => m.LoadAsset<Texture>(b, a)),
            Bind("AssetbundleMgr.LoadAsset<AudioClip>", (AssetbundleMgr m, string b, string a) => m.LoadAsset<AudioClip>(b, a)),
            Bind("AssetbundleMgr.LoadAsset<SkeletonData>", (AssetbundleMgr m, string b, string a) => m.LoadAsset<SkeletonData>(b, a)),
            Bind("AssetbundleMgr.LoadAsset<object>", (AssetbundleMgr m, string b, string a) => m.LoadAsset<object>(b, a)),
            Bind("AssetbundleMgr.LoadSpriteAtlas", (AssetbundleMgr m, string b) => m.LoadSpriteAtlas(b)),
            Bind("AssetbundleMgr.LoadScene", (AssetbundleMgr m, string s, bool additive, Action<float> progress) => m.LoadScene(s, additive, progress)),
            Bind("AssetbundleMgr.LoadTemplate", (AssetbundleMgr m, string b, string a) => m.LoadTemplate(b, a)),
            Bind("AssetbundleMgr.LoadMaterial", (AssetbundleMgr m, string b) => m.LoadMaterial(b)),
            Bind("UIMgr.RefreshLang", (UIMgr m) => m.RefreshLang()),
            Bind("UIMgr.SetUIBgPadding", (UIMgr m, RectTransform r) => m.SetUIBgPadding(r)),
            Bind("UIMgr.UIRoot", (UIMgr m) => m.UIRoot), Bind("UIMgr.UIRoot=", (UIMgr m, RectTransform v) => m.UIRoot = v),
            Bind("UIMgr.canvasAdaptive", (UIMgr m) => m.canvasAdaptive), Bind("UIMgr.canvasAdaptive=", (UIMgr m, CanvasAdaptive v) => m.canvasAdaptive = v),
            Bind("UIMgr.canvas", (UIMgr m) => m.canvas), Bind("UIMgr.canvas=", (UIMgr m, SceneObject v) => m.canvas = v),
            Bind("UIMgr.UICamera", (UIMgr m) => m.UICamera), Bind("UIMgr.UICamera=", (UIMgr m, Camera v) => m.UICamera = v),
            Bind("VersionCheckMgr.Close", (VersionCheckMgr m) => m.Close()),
            Bind("VersionCheckMgr.CheckRemoteUpdate", (VersionCheckMgr m) => m.CheckRemoteUpdate()),
            Bind("VersionCheckMgr.ResVersion", (VersionCheckMgr m) => m.ResVersion), Bind("VersionCheckMgr.ResVersion=", (VersionCheckMgr m, int v) => m.ResVersion = v),
            Bind("CanvasAdaptive.HightScale", (CanvasAdaptive c) => c.HightScale), Bind("CanvasAdaptive.HightScale=", (CanvasAdaptive c, float v) => c.HightScale = v),
            Bind("CanvasAdaptive.CutoutsHeight", (CanvasAdaptive c) => c.CutoutsHeight), Bind("CanvasAdaptive.CutoutsHeight=", (CanvasAdaptive c, int v) => c.CutoutsHeight = v),
            Bind("CanvasAdaptive.CutoutsBottonHeight", (CanvasAdaptive c) => c.CutoutsBottonHeight),
            Bind("CanvasAdaptive.CutoutsBottonHeight=", (CanvasAdaptive c, int v) => c.CutoutsBottonHeight = v),
            Bind("GoogleSDKLogin.ctor", () => new GoogleSDKLogin()),
            Bind("GoogleSDKLogin.Init", (GoogleSDKLogin g) => g.Init()),
            Bind("GoogleSDKLogin.Login", (GoogleSDKLogin g) => g.Login()),
            Bind("GoogleSDKLogin.SignOut", (GoogleSDKLogin g) => g.SignOut()),
            Bind("GoogleSDKLogin.PostScore", (GoogleSDKLogin g, int score, string board) => g.PostScore(score, board)),
            Bind("GoogleSDKLogin.ShowLeaderboard", (GoogleSDKLogin g, string board) => g.ShowLeaderboard(board)),
            Bind("GoogleSDKLogin._googleLoginSuccessCallBack=", (GoogleSDKLogin g, GoogleSDKLogin.GoogleLoginSuccessDelegate v) => g._googleLoginSuccessCallBack = v),
            Bind("GoogleSDKLogin._googleLoginFailedCallBack=", (GoogleSDKLogin g, GoogleSDKLogin.GoogleLoginFailedDelegate v) => g._googleLoginFailedCallBack = v),
            Bind("EventListener.Get(SceneObject)", (SceneObject o) => EventListener.Get(o)),
            Bind("EventListener.Get(Component)", (Component c) => EventListener.Get(c)),
            Bind("EventListener.onClick=", (EventListener l, EventListener.PointerDataDelegate v) => l.onClick = v),
            Bind("EventListener.onEnter=", (EventListener l, EventListener.PointerDataDelegate v) => l.onEnter = v),
            Bind("EventListener.onExit=", (EventListener l, EventListener.PointerDataDelegate v) => l.onExit = v),
            Bind("EventListener.onDown=", (EventListener l, EventListener.PointerDataDelegate v) => l.onDown = v),
            Bind("EventListener.onUp=", (EventListener l, EventListener.PointerDataDelegate v) => l.onUp = v),
            Bind("DragEventListener.Get", (SceneObject o, object arg) => DragEventListener.Get(o, arg)),
            Bind("DragEventListener.onEndDrag=", (DragEventListener l, EventListener.PointerDataDelegate v) => l.onEndDrag = v),
            Bind("DragEventListener.onDrag=", (DragEventListener l, EventListener.PointerDataDelegate v) => l.onDrag = v),
            Bind("DragDirEventTrigger.onClick=", (DragDirEventTrigger t, Action v) => t.onClick = v),
            Bind("DragDirEventTrigger.onDrag=", (DragDirEventTrigger t, Action<Engine.Maths.Vector2Int> v) => t.onDrag = v),
            Bind("LongPressOrClickEventTrigger.onLongPress", (LongPressOrClickEventTrigger t) => t.onLongPress),
            Bind("LongPressOrClickEventTrigger.onClick", (LongPressOrClickEventTrigger t) => t.onClick),
            Bind("LongPressOrClickEventTrigger.durationThreshold=", (LongPressOrClickEventTrigger t, float v) => t.durationThreshold = v),
            Bind("MapScrollRect.UnLookAt", (MapScrollRect m) => m.UnLookAt()),
            Bind("MapScrollRect.LookAt", (MapScrollRect m, RectTransform r) => m.LookAt(r)),
            Bind("MapScrollRect.MoveToTarget", (MapScrollRect m, RectTransform r, Action done) => m.MoveToTarget(r, done)),
            Bind("MapScrollRect.IsEnabledDrag=", (MapScrollRect m, bool v) => m.IsEnabledDrag = v),
            Bind("MapScrollRect.IsLock=", (MapScrollRect m, bool v) => m.IsLock = v),
            Bind("ExtensionMethods.SetVisible", (SceneObject o, bool v) => o.SetVisible(v)),
            Bind("ExtensionMethods.IsVisible", (SceneObject o) => o.IsVisible()),
            Bind("ExtensionMethods.IsVisibleZ", (SceneObject o) => o.IsVisibleZ()),
            Bind("ExtensionMethods.SetVisibleZ", (SceneObject o, bool v) => o.SetVisibleZ(v)),
            Bind("LayerManager.SetLayer", (LayerManager l, string node, int baseLayer) => l.SetLayer(node, baseLayer)),
            Bind("UIOutlet.OutletInfos", (UIOutlet o) => o.OutletInfos),
            Bind("PathGim.SetData", (Action<PathGim, bool, System.Numerics.Vector3[], float, PathGim.MoveType, PathGim.AniType[]>)((p, r, w, t, m, a) => p.SetData(r, w, t, m, a))),
            Bind("PathGim.SetWalk", (PathGim p, System.Numerics.Vector3[] w, float speed, PathGim.MoveType m) => p.SetWalk(w, speed, m)),
            Bind("PathGim.SetAni", (PathGim p, Transform soldier) => p.SetAni(soldier)),
            Bind("PathGim.tween", (PathGim p) => p.tween),
        };

        /// <summary>
        /// Nothing to hand to the domain: the script reaches these members through its own call
        /// instructions. Kept as the registration step so the order of <see cref="ILRHelper.InitInterpreter"/> stays whole.
        /// </summary>
        public static void Register(ScriptDomain domain)
        {
            // The domain is checked but neither stored nor used further, so a null fails here with
            // ArgumentNullException and repeated calls change nothing. The table is not touched,
            // so this call is no guarantee that it has been built.
            ArgumentNullException.ThrowIfNull(domain);
        }

        /// <summary>
        /// Takes delegates whose shape no generic overload covers. PathGim.SetData has six
        /// parameters, the object included, so its lambda is cast to an explicit Action type and
        /// lands here. Values are stored as plain Delegate, so a caller must cast back to the exact
        /// type, such as Func&lt;CanvasAdaptive, float&gt; for the HightScale getter, to call one
        /// directly.
        /// </summary>
        private static KeyValuePair<string, Delegate> Bind(string name, Delegate call) => new(name, call);

        /// <summary>
        /// Takes lambdas without parameters that yield a value: the getters of static members, and
        /// "GoogleSDKLogin.ctor", whose delegate creates a new object each time it is invoked.
        /// </summary>
        private static KeyValuePair<string, Delegate> Bind<TResult>(string name, Func<TResult> call) => new(name, call);

        /// <summary>
        /// Takes calls with one argument and no result. CLog.Error arrives here with T1 as
        /// object[], so its delegate expects one array holding the values, not the values one by
        /// one.
        /// </summary>
        private static KeyValuePair<string, Delegate> Bind<T1>(string name, Action<T1> call) => new(name, call);

        /// <summary>
        /// Takes getters of instance members, and also setters of static ones: an assignment is an
        /// expression with a value, and the compiler prefers Func over Action when both fit.
        /// "Mgr.UI=" therefore becomes Func&lt;UIMgr, UIMgr&gt;, which returns the value just
        /// assigned; casting it to Action&lt;UIMgr&gt; would fail.
        /// </summary>
        private static KeyValuePair<string, Delegate> Bind<T1, TResult>(string name, Func<T1, TResult> call) => new(name, call);

        /// <summary>
        /// Takes an object with one argument, or two plain arguments, when the call returns
        /// nothing. A lambda whose body is a void call cannot become a Func, which is what
        /// separates this overload from the next one. Instance setters do not come here, since
        /// their assignment yields a value.
        /// </summary>
        private static KeyValuePair<string, Delegate> Bind<T1, T2>(string name, Action<T1, T2> call) => new(name, call);

        /// <summary>
        /// Takes the setters of instance members, among others. For example
        /// "CanvasAdaptive.HightScale=" has T1 as CanvasAdaptive, and both T2 and TResult as float,
        /// so the delegate takes the object and the new value and hands that value back.
        /// </summary>
        private static KeyValuePair<string, Delegate> Bind<T1, T2, TResult>(string name, Func<T1, T2, TResult> call) => new(name, call);

        /// <summary>
        /// Takes void calls with three parameters, the target object counting as the first, so an
        /// instance method with two arguments of its own fits here. This is the longest void shape
        /// with its own overload; a void lambda with four parameters falls back to the Delegate
        /// overload, which works because its parameter types are written out.
        /// </summary>
        private static KeyValuePair<string, Delegate> Bind<T1, T2, T3>(string name, Action<T1, T2, T3> call) => new(name, call);

        /// <summary>
        /// Takes three-parameter calls that return a value. A delegate can only hold a generic
        /// method with its type arguments fixed, which is why LoadAsset has one row per asset type;
        /// supporting a further type means adding a row.
        /// </summary>
        private static KeyValuePair<string, Delegate> Bind<T1, T2, T3, TResult>(string name, Func<T1, T2, T3, TResult> call) => new(name, call);

        /// <summary>
        /// Takes four-parameter calls that return a value. Type inference relies on the parameter
        /// types written in the lambda, so a new row must spell them out or, as PathGim.SetData
        /// does, cast the lambda to a delegate type.
        /// </summary>
        private static KeyValuePair<string, Delegate> Bind<T1, T2, T3, T4, TResult>(string name, Func<T1, T2, T3, T4, TResult> call) => new(name, call);
    }
}
