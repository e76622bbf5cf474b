namespace MapEditor;

/// <summary>
/// The board colours of one battle scene (table MapColorConfig), keyed by the scene name
/// <see cref="mapName"/>; the colours are HTML colours without the leading "#".
/// </summary>
public sealed class MapColorConfig : BaseConfig
{
    public string mapName { get; set; }

    public string bgColor { get; set; }

    public string arrowsColor { get; set; }

    public override UniqueID UniqueID => mapName;
}
