using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Data;
using Engine.Maths;
using Engine.Objects;
using Engine.Typography;
using Engine.UI;
using Engine.UI.Controls;

namespace CSF
{
    /// <summary>
    /// The desktop's leaderboard screen, in the style of the game's dialogs: an overlay canvas above everything else
    /// (sorting order <see cref="OverlaySortingOrder"/>) with a dimmed backdrop, the gold-rimmed panel with its title
    /// bar (the board's name, or "Leaderboards"), one section per board with rows of rank, player name and score,
    /// and a golden close button; every text in the player's language (<see cref="LeaderboardTexts"/>). Escape closes it too.
    /// </summary>
    /// <remarks>
    /// The screen is a template of the builder's presets (<see cref="Template"/>); its list makes a section of
    /// its section template per leaderboard, and each section a row of its row template per entry. The art is the
    /// built-in resources' (<see cref="PanelArt"/>, <see cref="TitleBarArt"/>, <see cref="ButtonArt"/>), with plain
    /// colours where it is missing. The canvas scales from the game's reference resolution (1080 x 1920) and adapts to
    /// the screen's shape as the game's canvas does (<see cref="CanvasAdaptive"/>). Rows scroll when they do not fit.
    /// The local player's rows are highlighted; the top three ranks are gold, silver and bronze. Objects tests look for
    /// are named by the constants of this class; each row holds three labels named <see cref="RankLabel"/>,
    /// <see cref="NameLabel"/> and <see cref="ScoreLabel"/>.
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

        /// <summary>Built-in art: the panel (<see cref="PanelPixelsWide"/> x <see cref="PanelPixelsHigh"/>), its title bar and the golden button.</summary>
        public const string PanelArt = "Leaderboard/panel";
        public const string TitleBarArt = "Leaderboard/title_bar";
        public const string ButtonArt = "VersionCheck/Textures/btn_confirm";

        /// <summary>The panel's size, in pixels of its art and in canvas units alike.</summary>
        public const int PanelPixelsWide = 960;
        public const int PanelPixelsHigh = 1560;

        private const float RowHeight = 78f;
        private const float HeadingHeight = 70f;
        private const float ButtonWidth = 340f;
        private const float ButtonHeight = 124f;
        private const string SectionTemplate = "Section";
        private const string RowTemplate = "Row";

        private static readonly Color Dim = new(0.01f, 0f, 0.05f, 0.72f);
        private static readonly Color PanelFill = Color.FromHex("1D2760");
        private static readonly Color RowFill = Color.FromHex("2C3C80", 0.55f);
        private static readonly Color RowAltFill = Color.FromHex("141C4A", 0.55f);
        private static readonly Color OwnRowFill = Color.FromHex("8A6A1E", 0.75f);
        private static readonly Color TextLight = Color.FromHex("F4F1FF");
        private static readonly Color TextSoft = Color.FromHex("B9B4D8");
        private static readonly Color TitleGold = Color.FromHex("FFE9A8");
        private static readonly Color Gold = Color.FromHex("FFD66B");
        private static readonly Color Silver = Color.FromHex("DDE3EE");
        private static readonly Color Bronze = Color.FromHex("E8A866");
        private static readonly Color Ink = Color.FromHex("4A2304");

        private bool _closed;

        /// <summary>The title shown at the top: the board's name, or the name of all leaderboards.</summary>
        public string Title { get; private set; }

        /// <summary>The leaderboards shown, in order.</summary>
        public IReadOnlyList<LeaderboardBoard> Boards { get; private set; } = Array.Empty<LeaderboardBoard>();

        /// <summary>The button that closes the screen.</summary>
        public Button CloseButton { get; private set; }

        /// <summary>True until <see cref="Close"/> ran or the screen was destroyed.</summary>
        public bool IsOpen => !_closed && !IsDestroyed && SceneObject != null && !SceneObject.IsDestroyed && !SceneObject.IsDestroyPending;

        /// <summary>Raised once when the screen closes (by its button, Escape or <see cref="Close"/>).</summary>
        public event Action Closed;

        /// <summary>Builds and shows the screen of one leaderboard (titled with its name); rows of <paramref name="localPlayerId"/> are highlighted.</summary>
        /// <exception cref="InvalidOperationException">No engine host is running.</exception>
        public static LeaderboardScreen OpenBoard(LeaderboardBoard board, string localPlayerId)
        {
            ArgumentNullException.ThrowIfNull(board);
            return Open(LeaderboardTexts.BoardName(board.Id), LeaderboardTexts.Get("BestScores"), new[] { board }, localPlayerId, sections: false);
        }

        /// <summary>Builds and shows the screen of all leaderboards, one section each under its name; rows of <paramref name="localPlayerId"/> are highlighted.</summary>
        /// <exception cref="InvalidOperationException">No engine host is running.</exception>
        public static LeaderboardScreen OpenAll(IReadOnlyList<LeaderboardBoard> boards, string localPlayerId)
        {
            ArgumentNullException.ThrowIfNull(boards);
            return Open(LeaderboardTexts.Get("AllBoards"), LeaderboardTexts.BoardCount(boards.Count), boards, localPlayerId, sections: true);
        }

        private static LeaderboardScreen Open(string title, string subtitle, IReadOnlyList<LeaderboardBoard> boards, string localPlayerId, bool sections)
        {
            if (EngineHost.Current == null)
            {
                throw new InvalidOperationException("the leaderboard screen needs a running engine host");
            }
            SceneObject root = EngineObject.Instantiate((SceneObject)Template(title, subtitle));
            LeaderboardScreen screen = root.AddComponent<LeaderboardScreen>();
            screen.Fill(title, boards, localPlayerId, sections);
            return screen;
        }

        /// <summary>The screen's layout, in UI units from the panel's top-left corner.</summary>
        private static ObjectBuilder Template(string title, string subtitle)
        {
            Sprite panelArt = BuiltinResources.Load<Sprite>(PanelArt);
            Sprite barArt = BuiltinResources.Load<Sprite>(TitleBarArt);
            Sprite buttonArt = BuiltinResources.Load<Sprite>(ButtonArt);
            const float w = PanelPixelsWide;
            const float h = PanelPixelsHigh;

            ObjectBuilder row = Build.Panel(RowTemplate, RowFill, raycastTarget: false).Rect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, RowHeight), new Vector2(0, 1))
                .Children(
                    Label(RankLabel, "", 36, TextLight, TextAnchor.MiddleCenter, FontStyle.Bold).TopLeft(16, 0, 100, RowHeight),
                    Label(NameLabel, "", 34, TextLight, TextAnchor.MiddleLeft).TopLeft(136, 0, 470, RowHeight),
                    Label(ScoreLabel, "", 34, Gold, TextAnchor.MiddleRight, FontStyle.Bold).TopLeft(616, 0, 216, RowHeight));
            ObjectBuilder section = Build.UI(SectionTemplate).Rect(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 1))
                .With<VerticalLayoutGroup>(g =>
                {
                    g.Spacing = 6;
                    g.ChildControlHeight = false;
                    g.ChildControlWidth = true;
                    g.ChildForceExpandHeight = false;
                })
                .Children(
                    Label("Heading", "", 36, TitleGold, TextAnchor.MiddleLeft, FontStyle.Bold).Rect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, HeadingHeight))
                        .Set<Text>(t => t.RectTransform.Pivot = new Vector2(0, 1)),
                    EmptyLine(EmptyLabel),
                    row.Active(false));

            ObjectBuilder panel = Art(Build.Panel("Panel", panelArt != null ? Color.White : PanelFill, null), panelArt).Centre(0, 0, w, h);
            ObjectBuilder bar = Art(Build.UI("TitleBar").With<Image>(i => i.RaycastTarget = false), barArt).TopLeft(0, 0, w, 140);
            bar.Child(Label(TitleLabel, title, 54, TitleGold, TextAnchor.MiddleCenter, FontStyle.Bold).TopLeft(60, 26, w - 120, 92));
            panel.Children(
                bar,
                Label("Subtitle", subtitle, 30, TextSoft, TextAnchor.MiddleCenter).TopLeft(60, 146, w - 120, 46),
                Label("HeaderRank", "#", 28, TextSoft, TextAnchor.MiddleCenter).TopLeft(64, 204, 100, 44),
                Label("HeaderName", LeaderboardTexts.Get("Player"), 28, TextSoft, TextAnchor.MiddleLeft).TopLeft(184, 204, 440, 44),
                Label("HeaderScore", LeaderboardTexts.Get("Score"), 28, TextSoft, TextAnchor.MiddleRight).TopLeft(634, 204, 262, 44),
                Build.List("List", 8, null, section.Active(false), EmptyLine("Empty").Active(false)).TopLeft(48, 256, w - 96, 1100),
                Art(Build.SlicedButton(CloseButtonName, null, buttonArt != null ? Color.White : Gold), buttonArt)
                    .TopLeft((w - ButtonWidth) / 2, h - 40 - ButtonHeight - 36, ButtonWidth, ButtonHeight)
                    .Child(Label("Label", LeaderboardTexts.Get("Close"), 40, Ink, TextAnchor.MiddleCenter, FontStyle.Bold).Stretch()));
            return Build.ScreenCanvas(ObjectName, OverlaySortingOrder)
                .With<CanvasAdaptive>()
                // The backdrop takes every pointer event, so nothing under the screen reacts while it is open.
                .Child(Build.Panel("Backdrop", Dim).Stretch())
                .Child(panel);
        }

        /// <summary>Shows <paramref name="sprite"/> whole (not sliced) on the builder's image, when there is one.</summary>
        private static ObjectBuilder Art(ObjectBuilder builder, Sprite sprite) => sprite == null ? builder : builder.Set<Image>(i =>
        {
            i.Sprite = sprite;
            i.Type = ImageType.Simple;
        });

        private static ObjectBuilder EmptyLine(string name) =>
            Label(name, LeaderboardTexts.Get("NoScores"), 30, TextSoft, TextAnchor.MiddleLeft).Rect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, RowHeight), new Vector2(0, 1))
                .Set<Text>(t => t.RectTransform.OffsetMin = new Vector2(32, t.RectTransform.OffsetMin.Y));

        private static ObjectBuilder Label(string name, string text, int size, Color color, TextAnchor alignment, FontStyle style = FontStyle.Normal) =>
            Build.Label(name, text, size, color, alignment, style, overflow: true).Set<Text>(t => t.Language = LeaderboardTexts.LanguageCode);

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
                heading.SceneObject.GetComponent<Text>().Value = LeaderboardTexts.BoardName(board.Id);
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
                    rank.Color = entry.Rank switch
                    {
                        1 => Gold,
                        2 => Silver,
                        3 => Bronze,
                        _ => TextLight,
                    };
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
