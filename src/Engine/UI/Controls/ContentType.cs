namespace Engine.UI.Controls;

/// <summary>What an <see cref="InputField"/> accepts; each presets the line type, input type and validation.</summary>
public enum ContentType
{
    /// <summary>Any text.</summary>
    Standard,

    /// <summary>Any text (no autocorrection is done on desktop).</summary>
    Autocorrected,

    /// <summary>Digits with an optional leading minus; single line.</summary>
    IntegerNumber,

    /// <summary>Digits, one decimal separator and an optional leading minus; single line.</summary>
    DecimalNumber,

    /// <summary>ASCII letters and digits; single line.</summary>
    Alphanumeric,

    /// <summary>Letters, single spaces and one apostrophe, each word capitalised; single line.</summary>
    Name,

    /// <summary>The characters of an e-mail address with one @; single line.</summary>
    EmailAddress,

    /// <summary>Any text shown as asterisks; single line; not copied to the clipboard.</summary>
    Password,

    /// <summary>Digits shown as asterisks; single line.</summary>
    Pin,

    /// <summary>Line type, input type and validation set one by one.</summary>
    Custom,
}
