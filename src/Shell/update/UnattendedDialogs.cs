namespace CSF
{
    /// <summary>
    /// Answers the update screen's dialogs when nobody can (a headless run). Without <see cref="ConfirmAnswers"/>
    /// the first dialog ends the run; with it (the app's --yes) a dialog's confirm is pressed, up to
    /// <see cref="MaxAnswers"/> times in the run, and the next dialog ends the run. A dialog after which the run
    /// cannot go on (the application is too old) ends it at once either way.
    /// </summary>
    /// <remarks>
    /// <see cref="VersionCheckUI.Confirm"/> asks <see cref="Decide"/> for every dialog it opens, so every dialog of
    /// the update follows the same rule. Ending the run is the app's: <see cref="EndRun"/> gets one line saying
    /// which dialog nobody could answer. Main thread only.
    /// </remarks>
    public sealed class UnattendedDialogs
    {
        /// <summary>How many dialogs are answered when the settings do not say.</summary>
        public const int DefaultMaxAnswers = 5;

        private readonly Action<string> _endRun;
        private bool _ended;

        /// <param name="confirmAnswers">Whether a dialog's confirm is pressed (else every dialog ends the run).</param>
        /// <param name="maxAnswers">How many dialogs are answered in the run before the next one ends it.</param>
        /// <param name="endRun">Ends the run with the line given.</param>
        public UnattendedDialogs(bool confirmAnswers, int maxAnswers, Action<string> endRun)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(maxAnswers);
            ConfirmAnswers = confirmAnswers;
            MaxAnswers = maxAnswers;
            _endRun = endRun ?? throw new ArgumentNullException(nameof(endRun));
        }

        /// <summary>Whether a dialog's confirm is pressed.</summary>
        public bool ConfirmAnswers { get; }

        /// <summary>How many dialogs are answered in the run.</summary>
        public int MaxAnswers { get; }

        /// <summary>Seconds a dialog stays open before its confirm is pressed, as a person would take.</summary>
        public float AnswerDelay { get; set; } = 1f;

        /// <summary>Dialogs answered so far.</summary>
        public int Answered { get; private set; }

        /// <summary>Whether a dialog has ended the run.</summary>
        public bool Ended => _ended;

        /// <summary>The line the run ended with, or null.</summary>
        public string EndLine { get; private set; }

        /// <summary>
        /// A dialog with <paramref name="title"/> and <paramref name="content"/> just opened: true when its confirm is
        /// to be pressed after <see cref="AnswerDelay"/>, false when the run was ended instead.
        /// </summary>
        /// <param name="final">The run cannot go on after this dialog, whatever the answer.</param>
        public bool Decide(string title, string content, bool final)
        {
            string text = Describe(title, content);
            if (_ended)
            {
                return false;
            }
            if (!ConfirmAnswers || final)
            {
                End(final
                    ? $"the update stopped at a dialog nobody can answer in a headless run: {text}"
                    : $"the update asks a question nobody can answer in a headless run (--yes answers it with confirm): {text}");
                return false;
            }
            if (Answered >= MaxAnswers)
            {
                End($"the update still shows a dialog after {Answered} answers with confirm (HeadlessRetries in the settings): {text}");
                return false;
            }
            Answered++;
            Engine.Logging.Log.Info($"headless run: pressing confirm of the dialog ({Answered} of {MaxAnswers}): {text}");
            return true;
        }

        /// <summary>A dialog's title and content on one line.</summary>
        public static string Describe(string title, string content)
        {
            string body = OneLine(content);
            string head = OneLine(title);
            return head.Length == 0 ? body : head + ": " + body;
        }

        private void End(string line)
        {
            _ended = true;
            EndLine = line;
            _endRun(line);
        }

        private static string OneLine(string text) =>
            string.Join(" ", (text ?? "").Split(new[] { '\r', '\n' }, StringSplitOptions.RemoveEmptyEntries).Select(l => l.Trim()));
    }
}
