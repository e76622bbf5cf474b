namespace Engine.UI.Controls;

/// <summary>Which characters an <see cref="InputField"/> lets in (see <see cref="ContentType"/> for each rule).</summary>
public enum CharacterValidation
{
    None,
    Integer,
    Decimal,
    Alphanumeric,
    Name,
    EmailAddress,
}
