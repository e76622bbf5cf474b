namespace MapEditor;

/// <summary>
/// A kind of board symbol (table WarSymbolConfig), keyed by its <see cref="type"/>, which also names its icon
/// in the sprite atlas "WarUI". A <see cref="cleanType"/> of -1 takes no state and no stack; only kinds with
/// <see cref="isMapEdit"/> are offered in the editor's palette.
/// </summary>
public sealed class WarSymbolConfig : BaseConfig
{
    public int type { get; set; }

    public string name { get; set; }

    public int cleanType { get; set; }

    public bool isMapEdit { get; set; }

    public int arg { get; set; }

    public override UniqueID UniqueID => type;
}
