using CSF;

namespace Brindlewick.Content;

/// <summary>
/// The animated content: one bundle per monster and hero model ("SkeletonAnimation/Enemy/&lt;m&gt;_SkeletonData.asset"
/// and "SkeletonAnimation/Hero/&lt;m&gt;_SkeletonData.asset", each with the atlas "&lt;m&gt;_Atlas" and the asset
/// "&lt;m&gt;_SkeletonData"), and one per sprite character ("Animation/Walker", "Animation/Horse": the atlas and the controller).
/// </summary>
/// <remarks>The same in every resource version, so packaged with the application and never downloaded by an update.</remarks>
public sealed class AnimationAuthoring : IBundleAuthoring
{
    /// <summary>The animated content's bundles alone, for tools that show them without building the rest.</summary>
    public static BundleSet CreateSet(int revision)
    {
        var set = new BundleSet(revision);
        new AnimationAuthoring().Author(set);
        return set;
    }

    public void Author(BundleSet set)
    {
        foreach (string monster in SkeletonNames.Monsters)
        {
            BundleSource bundle = set.Add(SkeletonNames.EnemyBundle(monster));
            MonsterModels.Create(monster).AddTo(bundle);
        }
        foreach (string hero in SkeletonNames.Heroes)
        {
            BundleSource bundle = set.Add(SkeletonNames.HeroBundle(hero));
            HeroSkeletons.Create(hero).AddTo(bundle);
        }
        foreach (SpriteCharacterSource character in new[] { SpriteCharacters.Walker(), SpriteCharacters.Horse() })
        {
            BundleSource bundle = set.Add(BundleNaming.SpriteCharacter(character.Name).Bundle);
            character.AddTo(bundle);
        }
    }

    /// <summary>The hero skeleton files of the designer project: (file name "&lt;m&gt;.json", its text).</summary>
    public static IEnumerable<(string FileName, string Json)> HeroSources() =>
        SkeletonNames.Heroes.Select(hero => (hero + ".json", HeroSkeletons.Create(hero).ToJson()));
}
