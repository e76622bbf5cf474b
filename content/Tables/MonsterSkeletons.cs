namespace Brindlewick.Content;

/// <summary>
/// The monster skeletons the content build makes, by monster class: bundle
/// "SkeletonAnimation/Enemy/&lt;m&gt;_SkeletonData.asset" holding "&lt;m&gt;_SkeletonData", each with the animations
/// "idle" (looping) and "attack". This is the one list of them: the skeleton authoring builds one per name,
/// the sample tables' monsters use them as their model, and the table checker reports a model not listed here.
/// </summary>
public static class MonsterSkeletons
{
    /// <summary>Class 0 (small) monsters.</summary>
    public static readonly IReadOnlyList<string> Small = new[] { "Slime", "Bat", "Mushroom", "Beetle", "Imp" };

    /// <summary>Class 1 (larger) monsters.</summary>
    public static readonly IReadOnlyList<string> Large = new[] { "Wolf", "Golem", "Treant", "Knight" };

    /// <summary>Class 2 (boss-sized) monsters.</summary>
    public static readonly IReadOnlyList<string> Boss = new[] { "Dragon", "Kraken", "Lich" };

    /// <summary>Every monster skeleton name.</summary>
    public static IEnumerable<string> All => Small.Concat(Large).Concat(Boss);

    /// <summary>The monster class (0, 1 or 2) of a skeleton, or -1 when it is not one of them.</summary>
    public static int ClassOf(string model) =>
        Small.Contains(model) ? 0 : Large.Contains(model) ? 1 : Boss.Contains(model) ? 2 : -1;
}
