using System;
using System.Threading.Tasks;
using CSF;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using Engine.UserInput;

namespace HotFix_Marrowfen
{
    /// <summary>
    /// The game's flow: closes the update screen, then shows one screen at a time in the UI root's window
    /// layer (lobby, world map, board), loading each on first use and keeping it for later.
    /// </summary>
    /// <remarks>Main thread only; screen changes take a few frames (loading) and ignore requests while one runs.</remarks>
    public static class Game
    {
        /// <summary>Screen paths under "UI/" that <see cref="UIMgr.LoadUI"/> loads.</summary>
        public const string LobbyPath = "Lobby/LobbyUI";
        public const string MapPath = "Map/WorldMapUI";
        public const string BoardPath = "Board/BoardUI";

        /// <summary>The template of a board piece.</summary>
        public const string GemTemplate = "UI/Board/Gem";

        /// <summary>The atlas of the board pieces and level icons (sprites "1" to "6").</summary>
        public const string GemAtlas = "WarUI";

        /// <summary>The atlas of the game's own sprites.</summary>
        public const string GameAtlas = "GameUI";

        public const string WindowNode = "UIWindow";
        public const string PopupNode = "UIPopup";
        public const string TipsNode = "UITips";

        /// <summary>The question asked before the game quits from the lobby.</summary>
        public const string QuitPath = "QuitUI";

        public const string LobbyName = "Lobby";
        public const string MapName = "Map";
        public const string BoardName = "Board";

        private static readonly WaitSeconds TipsTime = new WaitSeconds(3f);
        private static bool _switching;

        public static LobbyScreen Lobby { get; private set; }

        public static MapScreen Map { get; private set; }

        public static BoardScreen Board { get; private set; }

        public static PlayerServices Services { get; private set; }

        /// <summary>The question asked before quitting, loaded the first time it is asked.</summary>
        public static QuitQuestion Quit { get; private set; }

        /// <summary>The screen on show: "Lobby", "Map", "Board", or empty before the lobby opened.</summary>
        public static string CurrentScreen { get; private set; } = string.Empty;

        /// <summary>True while a screen is being loaded or switched.</summary>
        public static bool IsSwitching => _switching;

        /// <summary>Number of forced updates the server offered when the game regained the focus.</summary>
        public static int RemoteUpdatesSeen { get; private set; }

        /// <summary>Closes the update screen, signs the player in and opens the lobby.</summary>
        public static void Start()
        {
            CurrentScreen = string.Empty;
            Lang.Changed -= OnLanguageChanged;
            Lang.Changed += OnLanguageChanged;
            if (Mgr.VersionCheck.IsAlive())
            {
                Mgr.VersionCheck.Close();
            }
            Services = new PlayerServices();
            Services.Start();
            Run(OpenLobby());
        }

        public static void Update(float deltaTime)
        {
            if (CurrentScreen == MapName && Map != null)
            {
                Map.Update(deltaTime);
            }
            if (Input.GetKeyDown(KeyCode.Escape))
            {
                Back();
            }
        }

        /// <summary>
        /// Goes back one step, as Escape (a phone's back button) does: from the board to the map, from the map's level
        /// panel to the map and from the map to the lobby; in the lobby it asks before quitting, and a second press
        /// takes the question away. Nothing while a screen changes or the leaderboard (which closes itself) is open.
        /// </summary>
        public static void Back()
        {
            if (_switching || SceneObject.Find(LeaderboardScreen.ObjectName).IsAlive())
            {
                return;
            }
            if (CurrentScreen == BoardName && Board != null)
            {
                Board.Back();
            }
            else if (CurrentScreen == MapName && Map != null)
            {
                if (Map.Selected > 0)
                {
                    Map.CloseLevel();
                }
                else
                {
                    Run(OpenLobby());
                }
            }
            else if (CurrentScreen == LobbyName)
            {
                if (Quit != null && Quit.IsOpen)
                {
                    Quit.Hide();
                }
                else
                {
                    Run(AskQuit());
                }
            }
        }

        /// <summary>Shows the question whether to quit the game.</summary>
        public static async Task AskQuit()
        {
            if (Quit == null)
            {
                Quit = await QuitQuestion.Load();
            }
            Quit.Show();
        }

        public static Task OpenLobby() => Switch(LobbyName, 0);

        public static Task OpenMap() => Switch(MapName, 0);

        /// <summary>Opens the board on level <paramref name="level"/> (1-based).</summary>
        public static Task OpenBoard(int level) => Switch(BoardName, level);

        /// <summary>Runs a task of the game and logs its failure, so that a broken step never goes unnoticed.</summary>
        public static async void Run(Task task)
        {
            try
            {
                await task;
            }
            catch (Exception ex)
            {
                CLog.Error("game step failed: " + ex.Message + "\n" + ex.StackTrace);
            }
        }

        /// <summary>Asks the server whether a forced update is offered, and tells the player when it is.</summary>
        public static void CheckRemoteUpdate()
        {
            if (Mgr.VersionCheck.IsAlive())
            {
                Run(CheckRemoteUpdateAsync());
            }
        }

        /// <summary>
        /// Loads a screen into a layer node of the UI root. The UI manager keeps the screen's world placement
        /// when it parents it, so its scale is set back to the node's own here.
        /// </summary>
        public static async Task<SceneObject> LoadScreen(string path, string node)
        {
            SceneObject screen = await Mgr.UI.LoadUI(path, node);
            screen.Transform.LocalScale = System.Numerics.Vector3.One;
            screen.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            return screen;
        }

        /// <summary>Shows a short message in the tips layer for three seconds.</summary>
        public static async Task ShowTips(string text)
        {
            SceneObject tips = await LoadScreen("TipsUI", TipsNode);
            Transform label = tips.Transform.Find("Bg/Text");
            if (label != null)
            {
                label.SceneObject.GetComponent<Text>().Value = text;
            }
            await Mgr.UI.UIAnim(tips, EUIAnim.ScaleIn);
            await TipsTime;
            if (tips.IsAlive())
            {
                await Mgr.UI.UIAnim(tips, EUIAnim.ScaleOut);
                EngineObject.Destroy(tips);
            }
        }

        private static async Task CheckRemoteUpdateAsync()
        {
            bool forced = await Mgr.VersionCheck.CheckRemoteUpdate();
            CLog.Log("remote update check: " + (forced ? "a forced update is offered" : "up to date"));
            if (forced)
            {
                RemoteUpdatesSeen++;
                await ShowTips(Lang.Get("Tips_Update"));
            }
        }

        private static async Task Switch(string screen, int level)
        {
            if (_switching)
            {
                return;
            }
            if (Mgr.UI == null || Mgr.UI.UIRoot == null)
            {
                CLog.Error("the " + screen + " screen cannot open: the shell has no UI root");
                return;
            }
            _switching = true;
            try
            {
                if (screen == LobbyName && Lobby == null)
                {
                    Lobby = await LobbyScreen.Load();
                }
                else if (screen == MapName && Map == null)
                {
                    Map = await MapScreen.Load();
                }
                else if (screen == BoardName && Board == null)
                {
                    Board = await BoardScreen.Load();
                }
                ApplyLanguageCode();
                if (Lobby != null)
                {
                    Lobby.Root.SetActive(screen == LobbyName);
                }
                if (Map != null)
                {
                    Map.Root.SetActive(screen == MapName);
                }
                if (Board != null)
                {
                    Board.Root.SetActive(screen == BoardName);
                }
                CurrentScreen = screen;
                // The UI manager refreshes only the texts on show when the language changes: a screen that was hidden
                // then looks its texts up again now.
                RefreshTexts(screen == LobbyName ? Lobby.Root : screen == MapName ? Map.Root : Board.Root);
                CLog.Log("screen: " + screen + (level > 0 ? " level " + level : ""));
                if (screen == LobbyName)
                {
                    Lobby.Show();
                }
                else if (screen == MapName)
                {
                    Map.Show();
                }
                else
                {
                    Board.StartLevel(level);
                }
            }
            finally
            {
                _switching = false;
            }
        }

        private static void OnLanguageChanged()
        {
            ApplyLanguageCode();
            if (Lobby != null)
            {
                Lobby.Refresh();
            }
            if (Map != null)
            {
                Map.Refresh();
            }
            if (Board != null)
            {
                Board.Refresh();
            }
        }

        private static void RefreshTexts(SceneObject root)
        {
            if (!root.IsAlive() || !Mgr.ILR.IsAlive())
            {
                return;
            }
            UILangText[] texts = root.GetComponentsInChildren<UILangText>(false);
            for (int i = 0; i < texts.Length; i++)
            {
                texts[i].Refresh();
            }
        }

        // Lets every text pick the glyph forms of the player's language (Japanese and Chinese share code points).
        private static void ApplyLanguageCode()
        {
            if (Mgr.UI == null || !Mgr.UI.canvas.IsAlive())
            {
                return;
            }
            string code = Lang.Code(Lang.Current);
            Text[] texts = Mgr.UI.canvas.GetComponentsInChildren<Text>(true);
            for (int i = 0; i < texts.Length; i++)
            {
                texts[i].Language = code;
            }
        }
    }
}
