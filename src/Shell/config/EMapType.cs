namespace MapEditor;

/// <summary>The kind of an edited map, stored as an int; the map id is the id of a record of the kind's battle table.</summary>
public enum EMapType
{
    /// <summary>No map.</summary>
    None = 0,

    /// <summary>A dungeon stage (<see cref="FBLevelStageConfig"/>).</summary>
    FB = 1,

    /// <summary>An event dungeon level (<see cref="EventFBLevelConfig"/>; its battle has the same id).</summary>
    EventFB = 2,

    /// <summary>A titan battle (<see cref="TitanLevelConfig"/>).</summary>
    Titan = 3,

    /// <summary>Declared; the editor offers no arena maps.</summary>
    Arena = 10,

    /// <summary>A guide battle (<see cref="GuideLevelConfig"/>).</summary>
    Guide = 11,
}
