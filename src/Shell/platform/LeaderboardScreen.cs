using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Maths;
using Engine.Objects;
using Engine.Typography;
using Engine.UI;
using Engine.UI.Controls;

namespace CSF
{
    /// <summary>
    /// The desktop's leaderboard screen: an overlay canvas above everything else (sorting order
    /// <see cref="OverlaySortingOrder"/>), built in code, with a dimmed backdrop, a dark panel, a title, one
    /// section per leaderboard with rows of rank, player name and score, and a close button. Escape closes it too.
    /// </summary>
    /// <remarks>
    /// The canvas scales from the game's reference resolution (1080 x 1920). Rows scroll when they do not fit.
    /// The local player's rows are highlighted. Objects tests look for are named by the constants of this class;
    /// each row holds three labels named <see cref="RankLabel"/>, <see cref="NameLabel"/> and <see cref="ScoreLabel"/>.
    /// </remarks>
    public sealed class LeaderboardScreen : Behaviour
    {
        public const string ObjectName = "LeaderboardScreen";
        public const int OverlaySortingOrder = 30000;
        public const string TitleLabel = "Title";
        public const string CloseButtonName = "Close";
        public const string SectionPrefix = "Board ";
        public const string RowPrefix = "Row ";
        public const string RankLabel = "Rank";
        public const string NameLabel = "Name";
        public const string ScoreLabel = "Score";
        public const string EmptyLabel = "Empty";
        public const string AllBoardsTitle = "Leaderboards";
        public const string NoScoresText = "No scores yet";

        private const float PanelWidth = 960f;
        private const float PanelHeight = 1560f;
        private const float ListTop = 250f;
        private const float ListHeight = 1130f;
        private const float RowHeight = 84f;
        private const float SectionHeight = 76f;

        private static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
        private static readonly Color PanelFill = Hex(0x161A22, 0.98f);
        private static readonly Color RowFill = Hex(0x1E2430);
        private static readonly Color RowAltFill = Hex(0x1A1F29);
        private static readonly Color OwnRowFill = Hex(0x24385C);
        private static readonly Color TextPrimary = Hex(0xE9EDF3);
        private static readonly Color TextSecondary = Hex(0x98A2B3);
        private static readonly Color Accent = Hex(0x4C8DFF);
        private static readonly Color Gold = Hex(0xFFC857);

        private bool _closed;

        /// <summary>The title shown at the top: the leaderboard id, or <see cref="AllBoardsTitle"/>.</summary>
        public string Title { get; private set; }

        /// <summary>The leaderboards shown, in order.</summary>
        public IReadOnlyList<LeaderboardBoard> Boards { get; private set; } = Array.Empty<LeaderboardBoard>();

        /// <summary>The button that closes the screen.</summary>
        public Button CloseButton { get; private set; }

        /// <summary>True until <see cref="Close"/> ran or the screen was destroyed.</summary>
        public bool IsOpen => !_closed && !IsDestroyed && SceneObject != null && !SceneObject.IsDestroyed && !SceneObject.IsDestroyPending;

        /// <summary>Raised once when the screen closes (by its button, Escape or <see cref="Close"/>).</summary>
        public event Action Closed;

        /// <summary>Builds and shows the screen of one leaderboard (titled with its id); rows of <paramref name="localPlayerId"/> are highlighted.</summary>
        /// <exception cref="InvalidOperationException">No engine host is running.</exception>
        public static LeaderboardScreen OpenBoard(LeaderboardBoard board, string localPlayerId)
        {
            ArgumentNullException.ThrowIfNull(board);
            return Open(board.Id, new[] { board }, localPlayerId, sections: false);
        }

        /// <summary>Builds and shows the screen of all leaderboards, one titled section each; rows of <paramref name="localPlayerId"/> are highlighted.</summary>
        /// <exception cref="InvalidOperationException">No engine host is running.</exception>
        public static LeaderboardScreen OpenAll(IReadOnlyList<LeaderboardBoard> boards, string localPlayerId)
        {
            ArgumentNullException.ThrowIfNull(boards);
            return Open(AllBoardsTitle, boards, localPlayerId, sections: true);
        }

        private static LeaderboardScreen Open(string title, IReadOnlyList<LeaderboardBoard> boards, string localPlayerId, bool sections)
        {
            if (EngineHost.Current == null)
            {
                throw new InvalidOperationException("the leaderboard screen needs a running engine host");
            }

            var root = new SceneObject(ObjectName, isRect: true) { Layer = 5 };
            Canvas canvas = root.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
            canvas.SortingOrder = OverlaySortingOrder;
            CanvasScaler scaler = root.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = new Vector2(1080, 1920);
            scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
            scaler.MatchWidthOrHeight = 0.5f;
            root.AddComponent<GraphicRaycaster>();
            LeaderboardScreen screen = root.AddComponent<LeaderboardScreen>();
            screen.Build(title, boards, localPlayerId, sections);
            return screen;
        }

        /// <summary>Closes the screen (its objects go at the end of the frame); later calls do nothing.</summary>
        public void Close()
        {
            if (_closed)
            {
                return;
            }
            _closed = true;
            if (SceneObject.IsAlive())
            {
                Destroy(SceneObject);
            }
            Closed?.Invoke();
        }

        protected override void Update()
        {
            if (Engine.UserInput.Input.GetKeyDown(Engine.UserInput.KeyCode.Escape))
            {
                Close();
            }
        }

        protected override void OnDestroy()
        {
            if (!_closed)
            {
                _closed = true;
                Closed?.Invoke();
            }
        }

        private void Build(string title, IReadOnlyList<LeaderboardBoard> boards, string localPlayerId, bool sections)
        {
            Title = title;
            Boards = boards.ToArray();
            Transform root = Transform;

            // The backdrop takes every pointer event, so nothing under the screen reacts while it is open.
            Stretch(root, "Backdrop").SceneObject.AddComponent<Image>().Color = Dim;

            RectTransform panel = NewRect(root, "Panel");
            panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0.5f);
            panel.Pivot = new Vector2(0.5f, 0.5f);
            panel.SizeDelta = new Vector2(PanelWidth, PanelHeight);
            panel.AnchoredPosition = Vector2.Zero;
            panel.SceneObject.AddComponent<Image>().Color = PanelFill;
            Box(panel, "TitleMark", Accent, 48, 58, 10, 64);

            Text titleLabel = Label(panel, TitleLabel, title, 56, TextPrimary, 80, 48, PanelWidth - 160, 84, TextAnchor.MiddleLeft);
            titleLabel.FontStyle = FontStyle.Bold;
            Label(panel, "Subtitle", !sections ? "Leaderboard" : $"{boards.Count} leaderboard{(boards.Count == 1 ? "" : "s")}",
                30, TextSecondary, 82, 136, PanelWidth - 160, 44, TextAnchor.MiddleLeft);

            Label(panel, "HeaderRank", "#", 28, TextSecondary, 56, 196, 110, 44, TextAnchor.MiddleLeft);
            Label(panel, "HeaderName", "Player", 28, TextSecondary, 170, 196, 460, 44, TextAnchor.MiddleLeft);
            Label(panel, "HeaderScore", "Score", 28, TextSecondary, 640, 196, 264, 44, TextAnchor.MiddleRight);

            RectTransform viewport = Node(panel, "List", 24, ListTop, PanelWidth - 48, ListHeight);
            // Nearly transparent, so the list can be dragged anywhere, also between rows.
            viewport.SceneObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.001f);
            viewport.SceneObject.AddComponent<RectMask2D>();
            RectTransform content = Node(viewport, "Content", 0, 0, PanelWidth - 48, 0);
            float y = 0;
            foreach (LeaderboardBoard board in boards)
            {
                y = BuildSection(content, board, localPlayerId, y, showHeader: sections);
            }
            if (boards.Count == 0)
            {
                y = EmptyRow(content, "Empty", y);
            }
            content.SizeDelta = new Vector2(PanelWidth - 48, y);
            ScrollRect scroll = viewport.SceneObject.AddComponent<ScrollRect>();
            scroll.Viewport = viewport;
            scroll.Content = content;
            scroll.Horizontal = false;
            scroll.Vertical = true;

            RectTransform closeRect = Node(panel, CloseButtonName, (PanelWidth - 400) / 2, PanelHeight - 150, 400, 110);
            Image closeFace = closeRect.SceneObject.AddComponent<Image>();
            closeFace.Color = Accent;
            Text closeLabel = Label(closeRect, "Label", "Close", 36, TextPrimary, 0, 0, 400, 110, TextAnchor.MiddleCenter);
            closeLabel.FontStyle = FontStyle.Bold;
            CloseButton = closeRect.SceneObject.AddComponent<Button>();
            CloseButton.TargetGraphic = closeFace;
            CloseButton.OnClick.AddListener(Close);
        }

        private static float BuildSection(RectTransform content, LeaderboardBoard board, string localPlayerId, float y, bool showHeader)
        {
            RectTransform section = Node(content, SectionPrefix + board.Id, 0, y, content.SizeDelta.X, 0);
            float top = 0;
            if (showHeader)
            {
                Text heading = Label(section, "Heading", board.Id, 34, Accent, 24, 14, content.SizeDelta.X - 48, SectionHeight - 14, TextAnchor.MiddleLeft);
                heading.FontStyle = FontStyle.Bold;
                top = SectionHeight;
            }
            if (board.Entries.Count == 0)
            {
                top = EmptyRow(section, EmptyLabel, top);
            }
            for (int i = 0; i < board.Entries.Count; i++)
            {
                LeaderboardEntry entry = board.Entries[i];
                bool own = !string.IsNullOrEmpty(localPlayerId) && entry.PlayerId == localPlayerId;
                RectTransform row = Node(section, RowPrefix + (i + 1), 0, top, content.SizeDelta.X, RowHeight - 6);
                Image fill = row.SceneObject.AddComponent<Image>();
                fill.Color = own ? OwnRowFill : i % 2 == 0 ? RowFill : RowAltFill;
                fill.RaycastTarget = false;
                Text rank = Label(row, RankLabel, entry.Rank.ToString(CultureInfo.InvariantCulture), 34, entry.Rank == 1 ? Gold : TextPrimary,
                    32, 0, 110, RowHeight - 6, TextAnchor.MiddleLeft);
                rank.FontStyle = FontStyle.Bold;
                Label(row, NameLabel, Shorten(string.IsNullOrEmpty(entry.PlayerName) ? entry.PlayerId : entry.PlayerName), 32, TextPrimary,
                    146, 0, 460, RowHeight - 6, TextAnchor.MiddleLeft);
                Label(row, ScoreLabel, entry.Score.ToString("N0", CultureInfo.InvariantCulture), 32, TextPrimary,
                    616, 0, 264, RowHeight - 6, TextAnchor.MiddleRight);
                top += RowHeight;
            }
            section.SizeDelta = new Vector2(content.SizeDelta.X, top);
            return y + top + 12;
        }

        /// <summary>Names longer than the column are cut with an ellipsis.</summary>
        private static string Shorten(string name)
        {
            if (name.Length <= 22)
            {
                return name;
            }
            int cut = char.IsHighSurrogate(name[20]) ? 20 : 21;
            return name.Substring(0, cut) + "…";
        }

        private static float EmptyRow(RectTransform parent, string name, float top)
        {
            Label(parent, name, NoScoresText, 30, TextSecondary, 32, top, 600, RowHeight - 6, TextAnchor.MiddleLeft);
            return top + RowHeight;
        }

        private static RectTransform NewRect(Transform parent, string name)
        {
            var so = new SceneObject(name, isRect: true) { Layer = 5 };
            so.Transform.SetParent(parent, false);
            return so.RectTransform;
        }

        /// <summary>A rect whose top-left corner sits at (x, y) below its parent's top-left corner, in UI units.</summary>
        private static RectTransform Node(Transform parent, string name, float x, float y, float w, float h)
        {
            RectTransform rt = NewRect(parent, name);
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 1);
            rt.AnchoredPosition = new Vector2(x, -y);
            rt.SizeDelta = new Vector2(w, h);
            return rt;
        }

        private static RectTransform Stretch(Transform parent, string name)
        {
            RectTransform rt = NewRect(parent, name);
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.OffsetMin = Vector2.Zero;
            rt.OffsetMax = Vector2.Zero;
            return rt;
        }

        private static void Box(Transform parent, string name, Color color, float x, float y, float w, float h)
        {
            Image image = Node(parent, name, x, y, w, h).SceneObject.AddComponent<Image>();
            image.Color = color;
            image.RaycastTarget = false;
        }

        private static Text Label(Transform parent, string name, string text, int size, Color color, float x, float y, float w, float h,
            TextAnchor alignment)
        {
            Text label = Node(parent, name, x, y, w, h).SceneObject.AddComponent<Text>();
            label.Value = text;
            label.FontSize = size;
            label.Color = color;
            label.Alignment = alignment;
            label.HorizontalOverflow = HorizontalWrapMode.Overflow;
            label.VerticalOverflow = VerticalWrapMode.Overflow;
            label.RaycastTarget = false;
            return label;
        }

        private static Color Hex(int rgb, float alpha = 1f) =>
            new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, alpha);
    }
}
