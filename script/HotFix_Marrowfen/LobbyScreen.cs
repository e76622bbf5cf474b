/*
 * Fills and wires the lobby's controls. Game awaits Load on the first visit, which loads the
 * screen object and lets Wire find the controls and attach the clicks; later visits reuse the
 * instance. Refresh then redraws everything from Game.Services and Lang, and runs on Show, on the
 * services' Changed event and after a language change. Game.Services must exist before Load, since
 * Wire subscribes to it.
 */
using System.Globalization;
using System.Threading.Tasks;
using CSF;
using Engine.Maths;
using Engine.Objects;
using Engine.UI;
using Engine.UI.Controls;
using MapEditor;

namespace HotFix_Marrowfen
{
    /// <summary>The lobby: the title, the player's sign-in and best score, play, leaderboard, sign-in and the language buttons.</summary>
    public sealed class LobbyScreen
    {
        private static readonly Color Chosen = new Color(1f, 1f, 1f, 1f);
        private static readonly Color NotChosen = new Color(0.55f, 0.58f, 0.72f, 1f);

        private Text _player;
        private Text _best;
        private UILangText _loginLabel;
        /// <summary>
        /// Indexed by language value, so entry 2 is the English button.
        /// </summary>
        private Image[] _languages;

        public SceneObject Root { get; private set; }

        public static async Task<LobbyScreen> Load()
        {
            var screen = new LobbyScreen();
            screen.Root = await Game.LoadScreen(Game.LobbyPath, Game.WindowNode);
            screen.Wire();
            return screen;
        }

        /// <summary>Shows the current sign-in, score and language.</summary>
        public void Show() => Refresh();

        public void Refresh()
        {
            // The service event can still call in after the scene object is destroyed; the
            // controls must not be touched then.
            if (!Root.IsAlive())
            {
                return;
            }
            PlayerServices services = Game.Services;
            // Tested first, so a running sign-in takes precedence over the signed-in state.
            if (services.IsSigningIn)
            {
                _player.Value = Lang.Get("Lobby_SigningIn");
            }
            else if (services.IsSignedIn)
            {
                _player.Value = Lang.Format("Lobby_Player", services.PlayerName);
            }
            else
            {
                _player.Value = Lang.Get("Lobby_NotSignedIn");
            }
            _best.Value = Lang.Format("Lobby_Best", services.BestScore.ToString(CultureInfo.InvariantCulture));
            _loginLabel.Key = services.IsSignedIn ? "Lobby_Logout" : "Lobby_Login";
            int current = Lang.Current;
            for (int i = 0; i < _languages.Length; i++)
            {
                // With current 2, Lang_2 turns white at scale 1.06 while the other four are dimmed
                // at scale 1.
                _languages[i].Color = i == current ? Chosen : NotChosen;
                _languages[i].Transform.LocalScale = i == current ? new System.Numerics.Vector3(1.06f) : System.Numerics.Vector3.One;
            }
        }

        private void Wire()
        {
            Transform t = Root.Transform;
            _player = t.Find("Menu/Player").SceneObject.GetComponent<Text>();
            _best = t.Find("Menu/Best").SceneObject.GetComponent<Text>();
            _loginLabel = t.Find("Menu/BtnLogin/Label").SceneObject.GetComponent<UILangText>();
            t.Find("Menu/BtnPlay").SceneObject.GetComponent<Button>().AddClick(OnPlay);
            t.Find("Menu/BtnRank").SceneObject.GetComponent<Button>().AddClick(OnRank);
            t.Find("Menu/BtnLogin").SceneObject.GetComponent<Button>().AddClick(OnLogin);
            _languages = new Image[Lang.Count];
            for (int i = 0; i < Lang.Count; i++)
            {
                // A copy per pass: the lambdas would otherwise share i, which ends at 5, and
                // Lang.Set throws for that.
                int language = i;
                SceneObject button = t.Find("LangBar/Lang_" + i.ToString(CultureInfo.InvariantCulture)).SceneObject;
                _languages[i] = button.GetComponent<Image>();
                button.GetComponent<Button>().AddClick(() => Lang.Set(language));
            }
            // Comes last, so Refresh finds its control fields filled.
            Game.Services.Changed += Refresh;
        }

        /// <summary>
        /// A click during a screen change does nothing, because Game.Switch returns early.
        /// </summary>
        private static void OnPlay() => Game.Run(Game.OpenMap());

        private static void OnRank() => Game.Services.ShowLeaderboard();

        /// <summary>
        /// Leaves the labels alone; Refresh rewrites them when the services raise Changed.
        /// </summary>
        private static void OnLogin()
        {
            if (Game.Services.IsSignedIn)
            {
                Game.Services.SignOut();
            }
            else
            {
                Game.Services.SignIn();
            }
        }
    }
}
