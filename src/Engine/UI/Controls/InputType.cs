namespace Engine.UI.Controls;

/// <summary>How an <see cref="InputField"/> shows its text.</summary>
public enum InputType
{
    /// <summary>As typed.</summary>
    Standard,

    /// <summary>As typed (no autocorrection is done on desktop).</summary>
    AutoCorrect,

    /// <summary>One asterisk character per character; the text is not copied to the clipboard.</summary>
    Password,
}
