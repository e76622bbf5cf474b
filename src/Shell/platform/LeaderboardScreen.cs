using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Maths;
using Engine.Objects;
using Engine.Typography;
using Engine.UI;
using Engine.UI.Controls;

namespace CSF
{
    /// <summary>
    /// The desktop's leaderboard screen: an overlay canvas above everything else (sorting order
    /// <see cref="OverlaySortingOrder"/>) with a dimmed backdrop, a dark panel, a title, one section per
    /// leaderboard with rows of rank, player name and score, and a close button. Escape closes it too.
    /// </summary>
    /// <remarks>
    /// The screen is a template of the builder's presets (<see cref="Template"/>); its list makes a section of
    /// its section template per leaderboard, and each section a row of its row template per entry. The canvas
    /// scales from the game's reference resolution (1080 x 1920). Rows scroll when they do not fit.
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
        private const float RowHeight = 78f;
        private const float HeadingHeight = 70f;
        private const string SectionTemplate = "Section";
        private const string RowTemplate = "Row";

        private static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
        private static readonly Color PanelFill = Color.FromHex("161A22", 0.98f);
        private static readonly Color RowFill = Color.FromHex("1E2430");
        private static readonly Color RowAltFill = Color.FromHex("1A1F29");
        private static readonly Color OwnRowFill = Color.FromHex("24385C");
        private static readonly Color TextPrimary = Color.FromHex("E9EDF3");
        private static readonly Color TextSecondary = Color.FromHex("98A2B3");
        private static readonly Color Accent = Color.FromHex("4C8DFF");
        private static readonly Color Gold = Color.FromHex("FFC857");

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

            string subtitle = !sections ? "Leaderboard" : $"{boards.Count} leaderboard{(boards.Count == 1 ? "" : "s")}";
            SceneObject root = EngineObject.Instantiate((SceneObject)Template(title, subtitle));
            LeaderboardScreen screen = root.AddComponent<LeaderboardScreen>();
            screen.Fill(title, boards, localPlayerId, sections);
            return screen;
        }

        /// <summary>The screen's layout, in UI units from the panel's top-left corner.</summary>
        private static ObjectBuilder Template(string title, string subtitle)
        {
            ObjectBuilder row = Build.Panel(RowTemplate, RowFill, raycastTarget: false).Rect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, RowHeight), new Vector2(0, 1))
                .Children(
                    Label(RankLabel, "", 34, TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold).TopLeft(32, 0, 110, RowHeight),
                    Label(NameLabel, "", 32, TextPrimary, TextAnchor.MiddleLeft).TopLeft(146, 0, 460, RowHeight),
                    Label(ScoreLabel, "", 32, TextPrimary, TextAnchor.MiddleRight).TopLeft(616, 0, 264, RowHeight));
            ObjectBuilder section = Build.UI(SectionTemplate).Rect(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 1))
                .With<VerticalLayoutGroup>(g =>
                {
                    g.Spacing = 6;
                    g.ChildControlHeight = false;
                    g.ChildControlWidth = true;
                    g.ChildForceExpandHeight = false;
                })
                .Children(
                    Label("Heading", "", 34, Accent, TextAnchor.MiddleLeft, FontStyle.Bold).Rect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, HeadingHeight))
                        .Set<Text>(t => t.RectTransform.Pivot = new Vector2(0, 1)),
                    EmptyLine(EmptyLabel),
                    row.Active(false));
            return Build.ScreenCanvas(ObjectName, OverlaySortingOrder, matchWidthOrHeight: 0.5f)
                // The backdrop takes every pointer event, so nothing under the screen reacts while it is open.
                .Child(Build.Panel("Backdrop", Dim).Stretch())
                .Child(Build.Panel("Panel", PanelFill).Centre(0, 0, PanelWidth, PanelHeight).Children(
                    Build.Panel("TitleMark", Accent, raycastTarget: false).TopLeft(48, 58, 10, 64),
                    Label(TitleLabel, title, 56, TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold).TopLeft(80, 48, PanelWidth - 160, 84),
                    Label("Subtitle", subtitle, 30, TextSecondary, TextAnchor.MiddleLeft).TopLeft(82, 136, PanelWidth - 160, 44),
                    Label("HeaderRank", "#", 28, TextSecondary, TextAnchor.MiddleLeft).TopLeft(56, 196, 110, 44),
                    Label("HeaderName", "Player", 28, TextSecondary, TextAnchor.MiddleLeft).TopLeft(170, 196, 460, 44),
                    Label("HeaderScore", "Score", 28, TextSecondary, TextAnchor.MiddleRight).TopLeft(640, 196, 264, 44),
                    Build.List("List", 12, null, section.Active(false), EmptyLine("Empty").Active(false)).TopLeft(24, 250, PanelWidth - 48, 1130),
                    Build.SlicedButton(CloseButtonName, null, Accent).TopLeft((PanelWidth - 400) / 2, PanelHeight - 150, 400, 110)
                        .Child(Label("Label", "Close", 36, TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold).Stretch())));
        }

        private static ObjectBuilder EmptyLine(string name) =>
            Label(name, NoScoresText, 30, TextSecondary, TextAnchor.MiddleLeft).Rect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, RowHeight), new Vector2(0, 1))
                .Set<Text>(t => t.RectTransform.OffsetMin = new Vector2(32, t.RectTransform.OffsetMin.Y));

        private static ObjectBuilder Label(string name, string text, int size, Color color, TextAnchor alignment, FontStyle style = FontStyle.Normal) =>
            Build.Label(name, text, size, color, alignment, style, overflow: true);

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

        private void Fill(string title, IReadOnlyList<LeaderboardBoard> boards, string localPlayerId, bool sections)
        {
            Title = title;
            Boards = boards.ToArray();
            SceneObject list = Transform.Find("Panel/List").SceneObject;
            foreach (LeaderboardBoard board in boards)
            {
                SceneObject section = ListEntries.Add(list, SectionTemplate, SectionPrefix + board.Id);
                Transform heading = section.Transform.Find("Heading");
                heading.SceneObject.GetComponent<Text>().Value = board.Id;
                heading.SceneObject.SetActive(sections);
                section.Transform.Find(EmptyLabel).SceneObject.SetActive(board.Entries.Count == 0);
                for (int i = 0; i < board.Entries.Count; i++)
                {
                    LeaderboardEntry entry = board.Entries[i];
                    bool own = !string.IsNullOrEmpty(localPlayerId) && entry.PlayerId == localPlayerId;
                    SceneObject row = ListEntries.Add(section.Transform, RowTemplate, RowPrefix + (i + 1));
                    row.GetComponent<Image>().Color = own ? OwnRowFill : i % 2 == 0 ? RowFill : RowAltFill;
                    Text rank = row.Transform.Find(RankLabel).SceneObject.GetComponent<Text>();
                    rank.Value = entry.Rank.ToString(CultureInfo.InvariantCulture);
                    rank.Color = entry.Rank == 1 ? Gold : TextPrimary;
                    row.Transform.Find(NameLabel).SceneObject.GetComponent<Text>().Value = Shorten(string.IsNullOrEmpty(entry.PlayerName) ? entry.PlayerId : entry.PlayerName);
                    row.Transform.Find(ScoreLabel).SceneObject.GetComponent<Text>().Value = entry.Score.ToString("N0", CultureInfo.InvariantCulture);
                }
            }
            if (boards.Count == 0)
            {
                ListEntries.Add(list, "Empty");
            }
            CloseButton = Transform.Find("Panel/" + CloseButtonName).SceneObject.GetComponent<Button>();
            CloseButton.OnClick.AddListener(Close);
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
    }
}
