using Engine.Loop;
using Engine.Objects;
using Engine.Tweening;
using Engine.UI;
using Engine.UI.Controls;

namespace CSF
{
    /// <summary>
    /// The update screen: logo, information line, progress bar, version line and one modal dialog with a
    /// title, a content text, a confirm button and an optional cancel button. Its references are set in
    /// the built-in template "VersionCheck/VersionCheckUI".
    /// </summary>
    /// <remarks>
    /// The dialog is open while its panel's scale is not zero (<see cref="ExtensionMethods.SetVisible"/>),
    /// and while its opening or closing animation runs. It takes one request at a time: a request made while it
    /// is open is dropped. A button press closes it first and then runs that button's action, so an action
    /// may open the dialog again. Presses made while it is closing are ignored; a press while it is still
    /// opening stops the opening animation and closes it from where it got to. A dialog without a title hides
    /// its title bar (<see cref="goConfirmTitleBar"/>). While <see cref="Unattended"/> is set (a headless run),
    /// every dialog that opens is handed to it: it presses the confirm button after a moment or ends the run.
    /// </remarks>
    public sealed class VersionCheckUI : Behaviour
    {
        /// <summary>The child whose direct children are the logos.</summary>
        public const string BackgroundName = "BG";

        public const string LogoName = "Logo";
        public const string ChineseLogoName = "Logo_CN";

        public Slider sliderProg;
        public Text txtInfo;
        public SceneObject goConfirm;
        public Text txtConfirmTitle;
        public Text txtConfirmContent;
        public Button btnConfirm;
        public Button btnCancel;
        public Text btnConfirmText;
        public Text btnCancelText;
        public Text txtVersion;
        public Action confirmCB;
        public Action cancelCB;

        /// <summary>The dialog's title bar (band and title), hidden when a dialog has no title; may be none.</summary>
        public SceneObject goConfirmTitleBar;

        /// <summary>Who answers the dialogs when nobody can (a headless run); null when a person is there.</summary>
        public static UnattendedDialogs Unattended;

        private bool _opening;
        private int _openings;
        private bool _closing;

        /// <summary>Whether the dialog is open (or opening, or closing).</summary>
        public bool IsConfirmOpen => goConfirm != null && (_opening || _closing || goConfirm.IsVisible());

        protected override void Awake()
        {
            if (sliderProg != null)
            {
                sliderProg.Value = 0f;
            }
            goConfirm?.SetVisible(false);
            btnConfirm?.OnClick.AddListener(btnConfirm_Click);
            btnCancel?.OnClick.AddListener(btnCancel_Click);
            ShowLogo();
        }

        /// <summary>
        /// Opens the dialog with the content and title (none: an empty title), the confirm button and, unless
        /// <paramref name="isAlert"/>, the cancel button; the actions run after the matching button closed it.
        /// Dropped when the dialog is already open. Returns at once; the opening animation runs over the next frames.
        /// </summary>
        /// <param name="final">The run cannot go on after this dialog whatever is pressed (a headless run ends at once).</param>
        public async void Confirm(Action confirmAction, Action cancelAction, string content, string title, bool isAlert, bool final = false)
        {
            if (goConfirm == null)
            {
                throw new InvalidOperationException("the update screen has no dialog panel (goConfirm)");
            }
            if (IsConfirmOpen)
            {
                return;
            }
            confirmCB = confirmAction;
            cancelCB = cancelAction;
            goConfirm.SetVisible(true);
            goConfirmTitleBar?.SetActive(!string.IsNullOrEmpty(title));
            SetText(txtConfirmTitle, title ?? "");
            SetText(txtConfirmContent, content ?? "");
            SetText(btnConfirmText, VerCheckLang.Confirm);
            SetText(btnCancelText, VerCheckLang.Cancel);
            btnCancel?.SceneObject.SetActive(!isAlert);
            _opening = true;
            int opening = ++_openings;
            if (Unattended != null && Unattended.Decide(title, content, final))
            {
                PressConfirmLater(Unattended.AnswerDelay, opening).Forget();
            }
            try
            {
                await Ui().UIAnim(goConfirm, EUIAnim.ScaleIn);
            }
            finally
            {
                // A close during the animation has already ended this opening, and the dialog may be opening again.
                if (opening == _openings)
                {
                    _opening = false;
                }
            }
        }

        // Presses confirm for nobody, unless the dialog was closed or opened again meanwhile.
        private async Task PressConfirmLater(float seconds, int opening)
        {
            await new WaitSeconds(seconds);
            if (this.IsAlive() && opening == _openings && !_closing)
            {
                btnConfirm_Click();
            }
        }

        /// <summary>Plays the closing animation of the dialog, then hides it (scale 0).</summary>
        public async Task CloseConfirm()
        {
            if (goConfirm == null)
            {
                return;
            }
            _closing = true;
            // An unfinished opening animation would otherwise keep scaling the panel up after it was hidden.
            DOTween.Kill(goConfirm.Transform);
            _opening = false;
            _openings++;
            try
            {
                await Ui().UIAnim(goConfirm, EUIAnim.ScaleOut);
                goConfirm.SetVisible(false);
            }
            finally
            {
                _closing = false;
            }
        }

        /// <summary>Closes the dialog, then runs the confirm action when there is one.</summary>
        public async void btnConfirm_Click()
        {
            if (_closing)
            {
                return;
            }
            await CloseConfirm();
            confirmCB?.Invoke();
        }

        /// <summary>Closes the dialog, then runs the cancel action when there is one.</summary>
        public async void btnCancel_Click()
        {
            if (_closing)
            {
                return;
            }
            await CloseConfirm();
            cancelCB?.Invoke();
        }

        /// <summary>Shows the logo of the current language ("Logo_CN" for simplified Chinese, "Logo" otherwise) and hides the other children of "BG".</summary>
        public void ShowLogo()
        {
            Transform bg = null;
            foreach (Transform child in Transform.Children)
            {
                if (child.Name == BackgroundName)
                {
                    bg = child;
                    break;
                }
            }
            if (bg == null)
            {
                return;
            }
            string chosen = VerCheckLang.defaultLangType == VerCheckLang.EVLangType.ZH_CN ? ChineseLogoName : LogoName;
            foreach (Transform logo in bg.Children.ToArray())
            {
                logo.SceneObject.SetActive(logo.Name == chosen);
            }
        }

        private static void SetText(Text label, string value)
        {
            if (label != null)
            {
                label.Value = value;
            }
        }

        private static UIMgr Ui() =>
            Mgr.UI ?? throw new InvalidOperationException("the update screen's dialog animates through the UI manager (Mgr.UI); create the managers first");
    }
}
