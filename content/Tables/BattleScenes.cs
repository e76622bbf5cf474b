namespace Brindlewick.Content;

/// <summary>
/// The battle scenes a battle record's <c>mapScene</c> can name (templates "Prefabs/scene/&lt;name&gt;"); each has a
/// row of board colours in the sample's MapColorConfig table.
/// </summary>
public static class BattleScenes
{
    public const string Forest = "BattleForest";
    public const string Desert = "BattleDesert";
    public const string Snow = "BattleSnow";
    public const string Volcano = "BattleVolcano";

    public static readonly IReadOnlyList<string> All = new[] { Forest, Desert, Snow, Volcano };
}
