using System;
using System.Globalization;
using System.Numerics;
using System.Threading.Tasks;
using CSF;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UserInput;
using MapEditor;

namespace HotFix_Marrowfen
{
    /// <summary>
    /// The world map on a <see cref="MapScrollRect"/>: dragging, zooming with the mouse wheel or two fingers
    /// (the view springs back into its scale range), the far and near layers moving at their own pace, a
    /// move that brings the next level into view, and a zoom onto a level when it is tapped.
    /// </summary>
    public sealed class MapScreen
    {
        public const int LevelCount = 10;

        /// <summary>Zoom change per notch of the mouse wheel.</summary>
        public const float WheelStep = 1.12f;

        /// <summary>How far past its range the map may be zoomed before it springs back.</summary>
        public const float Overshoot = 1.3f;

        private RectTransform _content;
        private RectTransform[] _levels;
        private Image[] _levelImages;
        private Image[] _icons;
        private SceneObject _panel;
        private Text _panelName;
        private Text _panelGoal;
        private SceneObject _panelPlay;
        private float _pinchDistance;

        // The look-at's zoom (0.5 s) and the frames it holds the map still afterwards.
        private readonly WaitSeconds _lookAtSettle = new WaitSeconds(0.75f);

        public SceneObject Root { get; private set; }

        public MapScrollRect Scroll { get; private set; }

        /// <summary>The level shown in the level panel (1-based), 0 when the panel is closed.</summary>
        public int Selected { get; private set; }

        /// <summary>The map's scale as the zoom correction last reported it.</summary>
        public float LastCorrectedScale { get; private set; } = 1f;

        public static async Task<MapScreen> Load()
        {
            var screen = new MapScreen();
            screen.Root = await Game.LoadScreen(Game.MapPath, Game.WindowNode);
            screen.Wire();
            Game.Run(MapWalkers.Add(screen._content));
            return screen;
        }

        /// <summary>The level node of level <paramref name="level"/> (1-based).</summary>
        public RectTransform LevelNode(int level) => _levels[level - 1];

        /// <summary>The gem kind shown on, and most common in, a level.</summary>
        public static int KindOf(int level) => 1 + (level - 1) % 6;

        /// <summary>Closes any level panel, shows the levels' state and brings the highest unlocked level into view.</summary>
        public void Show()
        {
            CloseLevel();
            Refresh();
            Game.Run(MoveToUnlocked());
        }

        public void Refresh()
        {
            int unlocked = Game.Services.UnlockedLevel;
            for (int level = 1; level <= LevelCount; level++)
            {
                bool locked = level > unlocked;
                _levelImages[level - 1].SetSprite(locked ? "LevelNodeLocked" : "LevelNode", Game.GameAtlas);
                _icons[level - 1].SetSprite(KindOf(level).ToString(CultureInfo.InvariantCulture), Game.GemAtlas);
                _icons[level - 1].Color = locked ? new Engine.Maths.Color(0.6f, 0.6f, 0.7f, 0.55f) : Engine.Maths.Color.White;
            }
            if (Selected > 0)
            {
                FillPanel(Selected);
            }
        }

        /// <summary>Opens the panel of a level and zooms onto its node.</summary>
        public void Select(int level)
        {
            if (Scroll.IsLookAt)
            {
                Scroll.UnLookAt();
            }
            Selected = level;
            FillPanel(level);
            _panel.SetActive(true);
            Game.Run(Mgr.UI.UIAnim(_panel, EUIAnim.ScaleIn));
            Game.Run(LookAt(level));
        }

        /// <summary>
        /// Zooms onto a level: the view's look-at brings the node to the world origin (on our canvas the screen's
        /// lower left corner), then a move brings it into the visible area above the level panel.
        /// </summary>
        private async Task LookAt(int level)
        {
            RectTransform node = LevelNode(level);
            Scroll.LookAt(node);
            await _lookAtSettle;
            if (Selected == level && Scroll.IsLookAt && node.IsAlive())
            {
                Scroll.MoveToTarget(node);
            }
        }

        /// <summary>Closes the level panel and zooms back out.</summary>
        public void CloseLevel()
        {
            Selected = 0;
            if (_panel.IsAlive())
            {
                _panel.SetActive(false);
            }
            Scroll.UnLookAt();
        }

        /// <summary>Zooms by <paramref name="factor"/> about the screen point; the view corrects a scale outside its range by itself.</summary>
        public void ZoomAt(Vector2 screenPoint, float factor)
        {
            if (Scroll.IsLookAt || factor <= 0f)
            {
                return;
            }
            Canvas canvas = Canvas.FindCanvasFor(_content);
            if (canvas == null || !RectTransformUtility.ScreenPointToWorldPointInRectangle(_content, screenPoint, canvas.Projector, out Vector3 world))
            {
                return;
            }
            RectTransform anchor = Scroll.anchorsPoint;
            anchor.Position = world;
            Scroll.WorldPos = world;
            float scale = Math.Clamp(_content.LocalScale.X * factor, Scroll.MinScale / Overshoot, Scroll.MaxScale * Overshoot);
            _content.LocalScale = new Vector3(scale, scale, scale);
            _content.Position += world - anchor.Position;
            // The map stays inside its bounds (it cannot cover the view below its smallest scale: then it is centred).
            _content.Position += Scroll.BoundsCorrection(_content.Position, scale);
        }

        public void Update(float deltaTime)
        {
            if (!Root.IsAlive() || !Root.ActiveInHierarchy)
            {
                return;
            }
            float wheel = Input.MouseScrollDelta.Y;
            if (wheel != 0f)
            {
                ZoomAt(Input.MousePosition, MathF.Pow(WheelStep, wheel));
            }
            if (Input.TouchCount >= 2)
            {
                Vector2 a = Input.GetTouch(0).Position;
                Vector2 b = Input.GetTouch(1).Position;
                float distance = Vector2.Distance(a, b);
                if (_pinchDistance > 0f && distance > 0f)
                {
                    ZoomAt((a + b) / 2f, distance / _pinchDistance);
                }
                _pinchDistance = distance;
            }
            else
            {
                _pinchDistance = 0f;
            }
        }

        private async Task MoveToUnlocked()
        {
            // One frame for the layout of the freshly shown map.
            await Wait.NextFrame();
            if (Root.ActiveInHierarchy && !Scroll.IsLookAt)
            {
                Scroll.MoveToTarget(LevelNode(Math.Min(Game.Services.UnlockedLevel, LevelCount)));
            }
        }

        private void FillPanel(int level)
        {
            _panelName.Value = Lang.Format("Map_Level", level);
            bool locked = level > Game.Services.UnlockedLevel;
            _panelGoal.Value = locked ? Lang.Get("Map_Locked") : Lang.Format("Map_Goal", BoardScreen.TargetOf(level), BoardScreen.MovesOf(level));
            _panelPlay.SetActive(!locked);
        }

        private void Wire()
        {
            Transform t = Root.Transform;
            Scroll = t.Find("Scroll").SceneObject.GetComponent<MapScrollRect>();
            _content = Scroll.Content;
            Scroll._zoomCallBack = OnZoomCorrected;
            _levels = new RectTransform[LevelCount];
            _levelImages = new Image[LevelCount];
            _icons = new Image[LevelCount];
            for (int i = 0; i < LevelCount; i++)
            {
                int level = i + 1;
                Transform node = _content.Find("Levels/Level_" + level.ToString(CultureInfo.InvariantCulture));
                _levels[i] = (RectTransform)node;
                _levelImages[i] = node.SceneObject.GetComponent<Image>();
                _icons[i] = node.Find("Icon").SceneObject.GetComponent<Image>();
                node.SceneObject.AddClick(() => Select(level));
            }
            _panel = t.Find("LevelPanel").SceneObject;
            _panelName = _panel.Transform.Find("Name").SceneObject.GetComponent<Text>();
            _panelGoal = _panel.Transform.Find("Goal").SceneObject.GetComponent<Text>();
            _panelPlay = _panel.Transform.Find("BtnPlay").SceneObject;
            _panelPlay.GetComponent<Button>().AddClick(OnPlay);
            _panel.Transform.Find("BtnClose").SceneObject.GetComponent<Button>().AddClick(CloseLevel);
            t.Find("TopBar/BtnBack").SceneObject.GetComponent<Button>().AddClick(OnBack);
        }

        private void OnZoomCorrected(Vector3 scale) => LastCorrectedScale = scale.X;

        private void OnPlay()
        {
            int level = Selected;
            if (level > 0)
            {
                CloseLevel();
                Game.Run(Game.OpenBoard(level));
            }
        }

        private static void OnBack() => Game.Run(Game.OpenLobby());
    }
}
