namespace MapEditor;

/// <summary>
/// The battle record of one map: a dungeon stage, an event dungeon battle, a guide battle or a titan battle.
/// The editor uses its <see cref="id"/> and its <see cref="mapScene"/>, the battle scene shown behind the grid
/// and the key of the board colours.
/// </summary>
public interface IWarSceneConf
{
    int id { get; set; }

    int roundMax { get; set; }

    int warFood { get; set; }

    int warStone { get; set; }

    int warProbId { get; set; }

    int warRuleId { get; set; }

    string mapScene { get; set; }
}
