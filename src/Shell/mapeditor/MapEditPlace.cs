namespace MapEditor;

/// <summary>Where an edit was made: the map (type and id), the edit mode and, in monster mode, the wave.</summary>
public readonly record struct MapEditPlace(int MapType, int MapId, bool IsEditMonster, int Wave);
