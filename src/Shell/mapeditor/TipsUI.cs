using System.Numerics;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Tweening;
using Engine.UI;

namespace MapEditor;

/// <summary>
/// The short message popup of the editor: a confirmation in green or an error in red, popping in and closing
/// itself after a while; a new message replaces the one on show and starts its time again.
/// </summary>
public sealed class TipsUI : Behaviour
{
    /// <summary>Seconds a message stays.</summary>
    public const float ShowSeconds = 1.5f;

    /// <summary>Seconds of the pop-in.</summary>
    public const float PopSeconds = 0.3f;

    /// <summary>The message.</summary>
    public Text labContent;

    /// <summary>Seconds the popup stays open.</summary>
    public float leftTime;

    private Tweener<Vector3> _pop;

    /// <summary>Shows a confirmation in the editor's popup.</summary>
    public static void Show(string text) => UIRoot.I?.Tips?.ShowMessage(text, false);

    /// <summary>Shows an error in the editor's popup.</summary>
    public static void ShowError(string text) => UIRoot.I?.Tips?.ShowMessage(text, true);

    /// <summary>Shows an error that needs longer to read (a file's problem) for <paramref name="seconds"/>.</summary>
    public static void ShowError(string text, float seconds) => UIRoot.I?.Tips?.ShowMessage(text, true, seconds);

    /// <summary>Shows <paramref name="text"/> in pure red (an error) or pure green, popping in over 0.3 seconds, for <paramref name="seconds"/>.</summary>
    public void ShowMessage(string text, bool isError, float seconds = ShowSeconds)
    {
        labContent.Value = text ?? "";
        labContent.Color = isError ? Color.Red : Color.Green;
        SceneObject.SetActive(true);
        _pop?.Kill();
        Transform.LocalScale = Vector3.Zero;
        _pop = Transform.DOScale(1f, PopSeconds).SetEase(Ease.InOutBack);
        leftTime = seconds;
    }

    protected override void Update()
    {
        leftTime -= Time.DeltaTime;
        if (leftTime < 0)
        {
            SceneObject.SetActive(false);
        }
    }
}
