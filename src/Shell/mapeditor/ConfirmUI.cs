using Engine.Objects;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UserInput;

namespace MapEditor;

/// <summary>
/// A question over the whole editor (unsaved edits, overwriting a file): a text and up to three answers; nothing
/// behind it can be clicked while it is open. Escape gives the last answer (cancel).
/// </summary>
public sealed class ConfirmUI : Behaviour
{
    /// <summary>The question.</summary>
    public Text labContent;

    /// <summary>The answer buttons, left to right; those beyond the answers asked are hidden.</summary>
    public Button[] btnChoices = Array.Empty<Button>();

    private TaskCompletionSource<int> _answer;
    private int _choiceCount;
    private bool _wired;

    /// <summary>Whether a question is open.</summary>
    public bool IsOpen => _answer != null;

    /// <summary>The question on show, or null.</summary>
    public string Question { get; private set; }

    /// <summary>
    /// Opens the question and completes with the index of the answer chosen (Escape: the last one). A question
    /// asked while another is open replaces it; the first then completes with the last of its answers.
    /// </summary>
    public Task<int> Ask(string text, params string[] choices)
    {
        ArgumentNullException.ThrowIfNull(choices);
        if (choices.Length == 0 || choices.Length > btnChoices.Length)
        {
            throw new ArgumentException($"a question has 1 to {btnChoices.Length} answers, not {choices.Length}", nameof(choices));
        }
        Wire();
        Answer(_choiceCount - 1);
        var answer = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        _answer = answer;
        _choiceCount = choices.Length;
        Question = text;
        labContent.Value = text ?? "";
        for (int i = 0; i < btnChoices.Length; i++)
        {
            btnChoices[i].SceneObject.SetActive(i < choices.Length);
            if (i < choices.Length)
            {
                Text label = btnChoices[i].SceneObject.GetComponentInChildren<Text>(includeInactive: true);
                if (label != null)
                {
                    label.Value = choices[i];
                }
            }
        }
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        return answer.Task;
    }

    /// <summary>Gives answer <paramref name="index"/> to the open question, as a click on its button does.</summary>
    public void Answer(int index)
    {
        TaskCompletionSource<int> answer = _answer;
        if (answer == null)
        {
            return;
        }
        _answer = null;
        Question = null;
        SceneObject.SetActive(false);
        answer.TrySetResult(index);
    }

    protected override void Awake() => Wire();

    protected override void Update()
    {
        if (IsOpen && Input.GetKeyDown(KeyCode.Escape))
        {
            Answer(_choiceCount - 1);
        }
    }

    private void Wire()
    {
        if (_wired)
        {
            return;
        }
        _wired = true;
        for (int i = 0; i < btnChoices.Length; i++)
        {
            int index = i;
            btnChoices[i].AddClick(() => Answer(index));
        }
    }
}
