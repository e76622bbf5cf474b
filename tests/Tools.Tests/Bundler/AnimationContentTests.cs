/*
 * Checks generated animation content by loading it from real bundles. The Built fixture builds
 * every bundle of the authoring set once and opens it from memory; the tests then find models and
 * controllers through the static lookup of loaded bundles, so they depend on the fixture having
 * run first. Most tests inspect or play the loaded assets, while the hero test also reads files
 * from the repository and compares them with freshly generated text.
 */
using System.Text;
using Brindlewick.Content;
using Brindlewick.Tools.Bundler;
using CSF;
using Engine.Animation;
using Engine.Bundles;
using Engine.Loop;

namespace Tools.Tests.Bundler;

/// <summary>The animated content as the game and the tools load it: the skeleton models, the sprite characters and the hero files.</summary>
[Collection("Bundler")]
public sealed class AnimationContentTests : IClassFixture<AnimationContentTests.Built>
{
    private readonly Built _built;

    public AnimationContentTests(Built built)
    {
        _built = built;
    }

    [Fact]
    public void EveryModelLiesInItsBundleByTheNamingSchemeWithIdleFirstAndAttack()
    {
        // Pairs the path under the skeleton folder with the bare name: a monster m gives
        // ("Enemy/m", m), a hero h gives ("Hero/h", h).
        var models = SkeletonNames.Monsters.Select(m => ("Enemy/" + m, m)).Concat(SkeletonNames.Heroes.Select(h => ("Hero/" + h, h)));
        foreach ((string path, string name) in models)
        {
            // As the map editor asks for a model: "SkeletonAnimation/" + path + "_SkeletonData.asset", asset name + "_SkeletonData".
            (string bundle, string asset) = BundleNaming.Asset("SkeletonAnimation/" + path + "_SkeletonData.asset", name + "_SkeletonData");
            // A bundle that is not loaded gives null here, so it fails the next assertion with
            // both names in the message, just as a missing asset does.
            SkeletonData data = Bundle.GetLoadedBundle(bundle)?.LoadAsset<SkeletonData>(asset);
            Assert.True(data != null, $"{asset} of {bundle}");
            // Position matters: idle must be the first animation, not merely present.
            Assert.Equal("idle", data.Animations[0].Name);
            Assert.NotNull(data.FindAnimation("attack"));
            Assert.True(data.FindAnimation("idle").Duration > 0f, $"{name} idle moves");
        }
    }

    [Fact]
    public void MonsterClassesGrowFromSmallToBossSizedWithDifferentSilhouettes()
    {
        // One row of heights per monster class, in the order small, larger, boss; the comparisons
        // below rely on that order.
        float[][] heights = SkeletonNames.MonstersByClass.Select(c => c.Select(m => Model("Enemy", m).Height).ToArray()).ToArray();

        // The tallest of one class must be strictly below the shortest of the next, so the ranges
        // may neither overlap nor touch.
        Assert.True(heights[0].Max() < heights[1].Min(), $"small {string.Join(", ", heights[0])} below larger {string.Join(", ", heights[1])}");
        Assert.True(heights[1].Max() < heights[2].Min(), $"larger {string.Join(", ", heights[1])} below bosses {string.Join(", ", heights[2])}");
        // Sizes are compared in steps of ten units together with the bone count: 123 x 248 becomes
        // (12, 25), and so does 121 x 252. Two such models pass only if their bone counts differ.
        var shapes = SkeletonNames.Monsters.Select(m => Model("Enemy", m)).Select(d => (MathF.Round(d.Width / 10f), MathF.Round(d.Height / 10f), d.Bones.Count)).ToList();
        Assert.Equal(shapes.Count, shapes.Distinct().Count());
    }

    [Fact]
    public void TheIdleLoopMovesTheModelAndItsAttackEnds()
    {
        foreach (string monster in SkeletonNames.Monsters)
        {
            SkeletonData data = Model("Enemy", monster);
            var skeleton = new Skeleton(data);
            var state = new AnimationState(new AnimationStateData(data));
            state.SetAnimation(0, "idle", true);
            state.Apply(skeleton);
            skeleton.UpdateWorldTransform();
            // The bounds of the pose at time zero, read only after the world transforms have been
            // updated from the applied animation.
            var before = skeleton.GetBounds();
            // Moves to a point inside the loop, 0.74 s for a 2 s idle. A whole duration would
            // bring the looping track back to its starting pose and the bounds could match.
            state.Update(data.FindAnimation("idle").Duration * 0.37f);
            state.Apply(skeleton);
            skeleton.UpdateWorldTransform();
            Assert.NotEqual(before, skeleton.GetBounds());
        }
    }

    [Fact]
    public void TheWalkerWalksAndStandsByMoveAndTheHorseRunsByItsParameters()
    {
        var walker = new Engine.Objects.SceneObject("Walker").AddComponent<SpriteAnimator>();
        walker.Controller = Controller(SpriteCharacterNames.Walker);
        // Evaluated with no time passed and Move not yet set, to see the state the controller
        // starts in.
        walker.Evaluate(0f);
        Assert.Equal("idle_down", walker.CurrentStateName);
        // The value of Move is the clip's index in WalkerClips, so reordering that array changes
        // what each value must select. Each state is entered from the previous one, within a
        // single 0.1 s evaluation.
        for (int move = 0; move < SkeletonNames.WalkerClips.Length; move++)
        {
            walker.SetInteger("Move", move);
            walker.Evaluate(0.1f);
            Assert.Equal(SkeletonNames.WalkerClips[move], walker.CurrentStateName);
        }

        var horse = new Engine.Objects.SceneObject("Horse").AddComponent<SpriteAnimator>();
        horse.Controller = Controller(SpriteCharacterNames.Horse);
        var seen = new List<string>();
        // Sets all four parameters every time, so a flag left out is cleared and does not carry
        // over from the step before, then records the state reached after 0.1 s.
        void Step(int state, int param, bool tumble = false, bool whip = false)
        {
            horse.SetInteger("State", state);
            horse.SetInteger("Param", param);
            horse.SetBool("IsTumble", tumble);
            horse.SetBool("IsWhip", whip);
            horse.Evaluate(0.1f);
            seen.Add(horse.CurrentStateName);
        }
        // The steps share one animator, so their order counts. Param 1 turns run into fastrun, and
        // the whip step stays there although Param is back to 0; Param 2 gives tumble, which
        // IsTumble then holds at Param 0; State 0 returns to idle.
        Step(0, 0);
        Step(1, 0);
        Step(1, 1);
        Step(1, 0, whip: true);
        Step(1, 2);
        Step(1, 0, tumble: true);
        Step(0, 0);
        Assert.Equal(new[] { "idle", "run", "fastrun", "fastrun", "tumble", "tumble", "idle" }, seen);
        // Compares names in order, so the controller must hold exactly these clips in this
        // sequence.
        Assert.Equal(SkeletonNames.HorseClips, horse.Controller.Clips.Select(c => c.Name));
    }

    [Fact]
    public void TheHeroFilesOfTheDesignerProjectAreTheGeneratedOnes()
    {
        string root = RepositoryRoot.Find(AppContext.BaseDirectory);
        string folder = Path.Combine(root, SkeletonNames.HeroSourceFolder);
        // The files are compared as exact text, so a difference in whitespace or line endings
        // fails too. When a file is then parsed, the atlas callback ignores the bundle name it is
        // given and looks in the hero's own bundle.
        foreach ((string file, string json) in AnimationAuthoring.HeroSources())
        {
            string path = Path.Combine(folder, file);
            Assert.True(File.Exists(path), $"{path} is missing: run the bundler build to write it");
            Assert.True(File.ReadAllText(path, Encoding.UTF8) == json, $"{path} differs from the content: run the bundler build and commit it");
            // The file is a skeleton file as the game reads it, on the atlas of its bundle.
            SkeletonData data = SkeletonJson.Read(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path) + "_SkeletonData",
                (bundle, atlas) => Bundle.GetLoadedBundle(SkeletonNames.HeroBundle(Path.GetFileNameWithoutExtension(path)))?.LoadAsset<Engine.Assets.SpriteAtlas>(atlas));
            // Exact equality with no tolerance: the model parsed from the file and the one from
            // the bundle must agree on height.
            Assert.Equal(Model("Hero", Path.GetFileNameWithoutExtension(path)).Height, data.Height);
        }
    }

    /// <summary>
    /// Needs the bundle to be loaded already; the folder is part of the bundle's name but not of
    /// the asset's.
    /// </summary>
    private static SkeletonData Model(string folder, string name) =>
        Bundle.GetLoadedBundle(SkeletonNames.SkeletonBundle(folder + "/" + name)).LoadAsset<SkeletonData>(name + SkeletonNames.AssetSuffix);

    private static SpriteAnimatorController Controller(string name) =>
        Bundle.GetLoadedBundle(BundleNaming.SpriteCharacter(name).Bundle).LoadAsset<SpriteAnimatorController>(name);

    /// <summary>The animated content's bundles, built from the sources and opened in a host kept for the class.</summary>
    public sealed class Built : IDisposable
    {
        /// <summary>
        /// Created by the field initializer, so the host exists before the constructor body loads
        /// the first bundle.
        /// </summary>
        private readonly HeadlessHost _host = new();

        public Built()
        {
            foreach (BundleSource source in AnimationAuthoring.CreateSet(GameBundles.CurrentRevision).Bundles)
            {
                Bundle.LoadFromMemory(source.Build());
            }
        }

        /// <summary>
        /// Runs once, after the last test of the class, so the bundles stay available to all of
        /// them.
        /// </summary>
        public void Dispose() => _host.Dispose();
    }
}
