using Engine.Objects;
using Engine.Rendering;

namespace CSF
{
    /// <summary>Owns the UI canvas, the UI camera and the UI root with its layer nodes.</summary>
    public sealed class UIMgr : BaseMgr<UIMgr>
    {
        public SceneObject canvas;
        public CanvasAdaptive canvasAdaptive;
        public RectTransform UIRoot;
        public Camera UICamera;

        /// <summary>Finds the UI canvas and the UI camera of the first scene.</summary>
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

        /// <summary>Loads the UI root into the canvas.</summary>
        public Task InitializeUIRoot() => Task.FromException(new NotBuiltException("the UI root (UIMgr.InitializeUIRoot)"));
    }
}
