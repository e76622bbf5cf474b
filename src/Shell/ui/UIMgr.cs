using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Engine.UI.Controls;

namespace CSF
{
    /// <summary>
    /// Owns the UI skeleton: the canvas "UICanvas", the camera "UICamera" and the UI root with its
    /// layer nodes (objects whose names start with "UI"). Loads screens into those nodes, keeps the
    /// nodes clear of the screen's cut-outs, refreshes localised texts and plays the standard open and
    /// close animations.
    /// </summary>
    /// <remarks>Main thread only. The node map only grows: nodes are never removed.</remarks>
    public sealed class UIMgr : BaseMgr<UIMgr>
    {
        /// <summary>The prefix that marks the layer nodes of the UI root.</summary>
        public const string NodePrefix = "UI";

        public SceneObject canvas;
        public CanvasAdaptive canvasAdaptive;
        public RectTransform UIRoot;
        public Camera UICamera;

        private readonly Dictionary<string, RectTransform> _uiNodeList = new(StringComparer.Ordinal);
        private readonly WaitEndOfFrame wait = new();
        private readonly WaitSeconds waitAnim5 = new(0.5f);
        private readonly WaitSeconds waitAnim3 = new(0.3f);

        /// <summary>The layer nodes by name, and by every path asked for through <see cref="LoadUI"/>.</summary>
        public IReadOnlyDictionary<string, RectTransform> UINodes => _uiNodeList;

        /// <summary>Finds the UI canvas, the UI camera and the canvas's adaptation component of the first scene.</summary>
        public void Initialize()
        {
            canvas = SceneObject.Find("UICanvas");
            SceneObject cameraObject = SceneObject.Find("UICamera");
            if (cameraObject == null)
            {
                Engine.Logging.Log.Error("UI相机未找到");
            }
            UICamera = cameraObject?.GetComponent<Camera>();
            canvasAdaptive = canvas?.GetComponent<CanvasAdaptive>();
        }

        /// <summary>
        /// Keeps the canvas across scenes, loads the UI root template "UI/UIRoot" into it, stretched, collects
        /// its layer nodes and pads them clear of the cut-outs. Fails when two layer nodes share a name.
        /// </summary>
        public async Task InitializeUIRoot()
        {
            if (canvas == null)
            {
                throw new InvalidOperationException("the UI root needs the canvas \"UICanvas\": call Initialize first, in a scene that has it");
            }
            canvas.KeepAcrossScenes();
            SceneObject go = await Mgr.Assetbundle.LoadTemplate("UI/UIRoot", "UIRoot");
            UIRoot = go.RectTransform ?? throw new InvalidOperationException($"the UI root template \"{go.Name}\" has no rect transform");
            UIRoot.SetParent(canvas.Transform);
            Stretch(UIRoot);
            UIRoot.LocalScale = Vector3.One;
            foreach (RectTransform node in go.GetComponentsInChildren<RectTransform>())
            {
                if (node != UIRoot && node.SceneObject.Name.StartsWith(NodePrefix, StringComparison.Ordinal))
                {
                    if (!_uiNodeList.TryAdd(node.SceneObject.Name, node))
                    {
                        throw new InvalidOperationException($"the UI root has two layer nodes named \"{node.SceneObject.Name}\"");
                    }
                }
            }
            SetNodePadding();
        }

        /// <summary>
        /// Loads the screen template "UI/" + <paramref name="uiPath"/> (asset: the last path segment) and
        /// places it, stretched, under the layer node <paramref name="uiNode"/> (the UI root when there is none).
        /// </summary>
        public async Task<SceneObject> LoadUI(string uiPath, string uiNode)
        {
            ArgumentNullException.ThrowIfNull(uiPath);
            int slash = uiPath.LastIndexOf('/');
            string assetName = slash >= 0 ? uiPath[(slash + 1)..] : uiPath;
            SceneObject go = await Mgr.Assetbundle.LoadTemplate("UI/" + uiPath, assetName);
            await wait;
            go.Transform.SetParent(_GetUINode(uiNode));
            if (go.RectTransform is RectTransform rect)
            {
                Stretch(rect);
            }
            return go;
        }

        private Transform _GetUINode(string node)
        {
            node ??= "";
            if (_uiNodeList.TryGetValue(node, out RectTransform known))
            {
                return known;
            }
            RectTransform found = UIRoot != null ? UIRoot.Find(node) as RectTransform : null;
            if (found == null || node.Length == 0)
            {
                CLog.Error("未找到UI节点:" + node);
                found = UIRoot;
            }
            _uiNodeList[node] = found;
            return found;
        }

        /// <summary>Shrinks every layer node from the top by the top cut-out inset and from the bottom by the bottom one.</summary>
        public void SetNodePadding()
        {
            (int top, int bottom) = Insets();
            foreach (RectTransform node in _uiNodeList.Values)
            {
                if (node.IsAlive())
                {
                    node.OffsetMax = new Vector2(0, -top);
                    node.OffsetMin = new Vector2(0, bottom);
                }
            }
        }

        /// <summary>Stretches a background inside a padded node back out over the cut-out areas; nothing for null.</summary>
        public void SetUIBgPadding(RectTransform rect)
        {
            if (rect == null)
            {
                return;
            }
            (int top, int bottom) = Insets();
            rect.OffsetMax = new Vector2(0, top);
            rect.OffsetMin = new Vector2(0, -bottom);
        }

        /// <summary>Refreshes every active localised text under the canvas, from the last found to the first.</summary>
        public void RefreshLang()
        {
            if (canvas == null)
            {
                return;
            }
            IRefreshLang[] texts = canvas.GetComponentsInChildren<IRefreshLang>();
            for (int i = texts.Length - 1; i >= 0; i--)
            {
                texts[i].Refresh();
            }
        }

        /// <summary>
        /// Plays a standard animation on <paramref name="target"/>: fades of all its active graphics over 0.5 s,
        /// a scale-in over 0.5 s with an overshoot, a scale-out over 0.3 s. Completes after that fixed time
        /// (scaled game time), at once for <see cref="EUIAnim.None"/>.
        /// </summary>
        public async Task UIAnim(SceneObject target, EUIAnim anim)
        {
            ArgumentNullException.ThrowIfNull(target);
            switch (anim)
            {
                case EUIAnim.FadeIn:
                case EUIAnim.FadeOut:
                    Graphic[] graphics = target.GetComponentsInChildren<Graphic>();
                    for (int i = graphics.Length - 1; i >= 0; i--)
                    {
                        if (anim == EUIAnim.FadeIn)
                        {
                            _ = graphics[i].DOFade(0f, 0.5f).From();
                        }
                        else
                        {
                            _ = graphics[i].DOFade(0f, 0.5f);
                        }
                    }
                    await waitAnim5;
                    break;
                case EUIAnim.ScaleIn:
                    _ = target.Transform.DOScale(Vector3.Zero, 0.5f).From().SetEase(Ease.OutBack);
                    await waitAnim5;
                    break;
                case EUIAnim.ScaleOut:
                    _ = target.Transform.DOScale(Vector3.Zero, 0.3f).SetEase(Ease.InBack);
                    await waitAnim3;
                    break;
            }
        }

        private (int Top, int Bottom) Insets() =>
            canvasAdaptive != null ? (canvasAdaptive.CutoutsHeight, canvasAdaptive.CutoutsBottonHeight) : (0, 0);

        private static void Stretch(RectTransform rect)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
        }
    }
}
