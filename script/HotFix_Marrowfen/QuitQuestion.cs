/*
 * Builds the quit popup in Load, which wires both buttons and leaves it hidden; Show and Hide then
 * switch that same root object on and off, so reopening the question adds no further click
 * handlers.
 */
using System.Threading.Tasks;
using CSF;
using Engine.Objects;
using Engine.Services;
using Engine.UI.Controls;
using MapEditor;

namespace HotFix_Marrowfen
{
    /// <summary>The question asked before the game quits from the lobby: quit, or keep playing.</summary>
    public sealed class QuitQuestion
    {
        public SceneObject Root { get; private set; }

        /// <summary>Whether the question is on show.</summary>
        public bool IsOpen => Root.IsAlive() && Root.ActiveSelf;

        public static async Task<QuitQuestion> Load()
        {
            var question = new QuitQuestion();
            question.Root = await Game.LoadScreen(Game.QuitPath, Game.PopupNode);
            question.Root.SetActive(false);
            Transform panel = question.Root.Transform.Find("Panel");
            panel.Find("BtnQuit").SceneObject.GetComponent<Button>().AddClick(OnQuit);
            panel.Find("BtnStay").SceneObject.GetComponent<Button>().AddClick(question.Hide);
            return question;
        }

        public void Show()
        {
            // A repeated call while the question is open ends here, so the scale-in does not start
            // again on a panel already on show.
            if (IsOpen)
            {
                return;
            }
            Root.SetActive(true);
            Game.Run(Mgr.UI.UIAnim(Root.Transform.Find("Panel").SceneObject, EUIAnim.ScaleIn));
        }

        public void Hide()
        {
            // With the root already destroyed there is nothing to hide, and the call does nothing.
            if (Root.IsAlive())
            {
                Root.SetActive(false);
            }
        }

        private static void OnQuit()
        {
            CLog.Log("the player quits from the lobby");
            Application.Quit();
        }
    }
}
