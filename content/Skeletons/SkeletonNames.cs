using CSF;

namespace Brindlewick.Content;

/// <summary>
/// The names of the animated content shared with the tables, the map editor and the tools: the monster
/// skeletons by class, the hero skeletons, the clips of the sprite characters (named by <see cref="SpriteCharacterNames"/>),
/// and where each is stored.
/// </summary>
public static class SkeletonNames
{
    /// <summary>Suffix of a skeleton data asset's name ("Slime" is stored as "Slime_SkeletonData").</summary>
    public const string AssetSuffix = "_SkeletonData";

    /// <summary>Where the hero skeleton files of the designer project lie, from the repository root.</summary>
    public const string HeroSourceFolder = "sample/game/Client/Assets/GameRes/BundleRes/SkeletonAnimation/Hero";

    /// <summary>Monster models by monster class: 0 small, 1 larger, 2 boss-sized.</summary>
    public static readonly string[][] MonstersByClass =
    {
        MonsterSkeletons.Small.ToArray(),
        MonsterSkeletons.Large.ToArray(),
        MonsterSkeletons.Boss.ToArray(),
    };

    public static readonly string[] Heroes = { "Swordsman", "Mage", "Archer", "Priest" };

    /// <summary>The walker's clips; its controller's "Move" 0 to 3 are walk_down, walk_up, idle_down and idle_up, 4 to 7 the side clips.</summary>
    public static readonly string[] WalkerClips = { "walk_down", "walk_up", "idle_down", "idle_up", "walk_left", "walk_right", "idle_left", "idle_right" };

    public static readonly string[] HorseClips = { "idle", "run", "fastrun", "tumble" };

    /// <summary>Every monster model, class by class.</summary>
    public static IEnumerable<string> Monsters => MonstersByClass.SelectMany(c => c);

    /// <summary>The bundle of a monster model, e.g. "skeletonanimation/enemy/slime_skeletondata.asset.bundle".</summary>
    public static string EnemyBundle(string model) => SkeletonBundle("Enemy/" + model);

    public static string HeroBundle(string model) => SkeletonBundle("Hero/" + model);

    /// <summary>The bundle "SkeletonAnimation/" + path + "_SkeletonData.asset" by the bundle naming scheme.</summary>
    public static string SkeletonBundle(string path) =>
        BundleNaming.Asset(AppSetting.SkeletonDataAssetDir + path + AppSetting.SkeletonDataName + AppSetting.SkeletonDataExtName, null).Bundle;
}
