/*
 * Checks the two kinds of pool that PoolMgr manages: named pools of scene object copies parked
 * under a root transform, and plain pools looked up by element type. Each test calls Start, then
 * works inside a using block that disposes the host. Pool misuse is judged by what the pool still
 * holds and by the warnings and errors read back from the host's log, since the refused calls
 * return normally instead of throwing.
 */
using CSF;
using Engine.Logging;
using Engine.Objects;

namespace Shell.Tests.resources.Red
{
    /// <summary>
    /// Shares its simple name with the Token in the Blue namespace, which lets a test make two
    /// distinct types compete for one pool key.
    /// </summary>
    internal sealed class Token
    {
    }
}

namespace Shell.Tests.resources.Blue
{
    internal sealed class Token
    {
    }
}

namespace Shell.Tests.resources
{
    [Collection("Shell")]
    public sealed class PoolMgrTests
    {
        /// <summary>
        /// The caller owns the returned host and has to dispose it, which the tests do by wrapping
        /// it in using straight away.
        /// </summary>
        private static (ShellTestHost Host, PoolMgr Pools) Start()
        {
            var t = new ShellTestHost();
            return (t, PoolMgr.Create());
        }

        /// <summary>
        /// Runs again on each use, so two pools in one test get separate templates.
        /// </summary>
        private static SceneObject Template() => SceneObject.CreateDetached("Bullet");

        [Fact]
        public void APoolOfThreeHandsOutItsCopiesLastMadeFirstAndThenNothing()
        {
            (ShellTestHost t, PoolMgr pools) = Start();
            using (t)
            {
                // Size 3 is filled up front: the three copies already exist, inactive, before the
                // first Get.
                SceneObjectPool pool = pools.CreatePool("Bullets", 3, 10, Template());

                Transform root = pools.PoolRootObject;
                Assert.Equal("__PoolRoot__", root.SceneObject.Name);
                Assert.Same(pools.Transform, root.Parent);
                Assert.Equal(3, root.ChildCount);
                Assert.All(root.Children, c => Assert.False(c.SceneObject.ActiveSelf));
                Assert.Equal((3, 10, "Bullets"), (pool.poolSize, pool.maxSize, pool.poolName));
                // The ids are copied out in child order before Get runs, as a record of the order
                // in which the copies were made.
                int[] made = root.Children.Select(c => c.SceneObject.InstanceId).ToArray();

                // ToArray runs the four Gets once; a lazy sequence would call Get again each time
                // an assertion walked it.
                SceneObject[] got = Enumerable.Range(0, 4).Select(_ => pools.Get("Bullets")).ToArray();

                // Last made comes out first: copies made as 1, 2, 3 are handed out as 3, 2, 1.
                Assert.Equal(made.Reverse(), got.Take(3).Select(o => o.InstanceId));
                Assert.All(got.Take(3), o => Assert.True(o.ActiveSelf));
                // The fourth Get gives null although maxSize is 10, so a pool made this way does
                // not grow past its 3 copies.
                Assert.Null(got[3]);
                string[] warnings = t.Lines(LogLevel.Warning).ToArray();
                // The single failed Get writes both warnings, in this order, and nothing before it
                // may have warned.
                Assert.Equal(new[]
                {
                    "No object available & cannot grow pool: Bullets",
                    "No object available in pool. Consider setting fixedSize to false.: Bullets",
                }, warnings);

                pools.Release("Bullets", got[0]);
                Assert.False(got[0].ActiveSelf);
                Assert.Same(root, got[0].Transform.Parent);
                // The stack was empty before the release, so the next Get has to return that same
                // copy.
                Assert.Same(got[0], pools.Get("Bullets"));
            }
        }

        [Fact]
        public void ReleasesToTheWrongOrAnUnknownPoolLeaveTheObjectAndSaySo()
        {
            (ShellTestHost t, PoolMgr pools) = Start();
            using (t)
            {
                SceneObjectPool bullets = pools.CreatePool("Bullets", 1, 1, Template());
                // Empties the pool, so anything found on its stack later could only have come from
                // a wrong release.
                SceneObject copy = pools.Get("Bullets");
                Transform before = copy.Transform.Parent;

                bullets.ReturnObjectToPool("Shells", copy);
                pools.Release("Arrows", copy);
                Assert.Null(pools.Get("Arrows"));

                Assert.True(copy.ActiveSelf);
                Assert.Same(before, copy.Transform.Parent);
                Assert.Empty(bullets.availableObjStack);
                // An unknown name is an error on Release but a warning on Get. The whole error
                // list is compared, and the space after "Bullets" belongs to the message.
                Assert.Equal(new[] { "Trying to add object to incorrect pool Bullets ", "Invalid pool name specified: Arrows" }, t.Lines(LogLevel.Error));
                Assert.Contains("No pool available with name: Arrows", t.Lines(LogLevel.Warning));
            }
        }

        [Fact]
        public void ParkingNothingOrTheSameCopyTwiceIsRefused()
        {
            (ShellTestHost t, PoolMgr pools) = Start();
            using (t)
            {
                SceneObjectPool pool = pools.CreatePool("Bullets", 1, 1, Template());
                SceneObject copy = pools.Get("Bullets");
                // The null and the second release of the copy each give one warning, and the valid
                // release between them gives none, hence 2 below.
                pools.Release("Bullets", null);
                pools.Release("Bullets", copy);
                pools.Release("Bullets", copy);

                // A second entry for the same copy would let two callers hold it at once.
                Assert.Single(pool.availableObjStack);
                Assert.Equal(2, t.Lines(LogLevel.Warning).Count());
                Assert.Same(copy, pools.Get("Bullets"));
            }
        }

        [Fact]
        public void ReplacingAPoolKeepsTheOldCopiesParked()
        {
            (ShellTestHost t, PoolMgr pools) = Start();
            using (t)
            {
                pools.CreatePool("Bullets", 2, 2, Template());
                SceneObjectPool second = pools.CreatePool("Bullets", 1, 1, Template());
                Assert.Same(second, pools.GetPool("Bullets"));
                // 2 copies from the replaced pool plus 1 from the new one: replacing changes what
                // the name finds but leaves the old copies under the root.
                Assert.Equal(3, pools.PoolRootObject.ChildCount);
            }
        }

        [Fact]
        public void PlainPoolsAreKeyedBySimpleTypeName()
        {
            (ShellTestHost t, PoolMgr pools) = Start();
            using (t)
            {
                ObjectPool<Red.Token> red = pools.CreatePool<Red.Token>(null, null);
                Assert.Same(red, pools.GetPool<Red.Token>());
                // Both types map to the key "Token", so this lookup meets the Red pool and must
                // give null instead of failing on the type.
                Assert.Null(pools.GetPool<Blue.Token>());
                Assert.Null(pools.Get<Blue.Token>());

                ObjectPool<Blue.Token> blue = pools.CreatePool<Blue.Token>(null, null);
                Assert.Null(pools.GetPool<Red.Token>());
                Assert.Same(blue, pools.GetPool<Blue.Token>());

                // The key now leads to the Blue pool, which must not take a Red token, so its
                // count stays 0.
                pools.Release(new Red.Token());
                Assert.Equal(0, pools.GetPool<Blue.Token>().countInactive);
                // With no pool for int the result is the default value, 0, as there is no null to
                // return.
                Assert.Equal(0, pools.Get<int>());
            }
        }

        [Fact]
        public void PlainPoolHandsBackTheLastReleaseWithCallbacksAndCounts()
        {
            (ShellTestHost t, PoolMgr pools) = Start();
            using (t)
            {
                var calls = new List<string>();
                ObjectPool<List<int>> pool = pools.CreatePool<List<int>>(l => calls.Add("get" + l.Count), l => calls.Add("release" + l.Count));
                var a = new List<int> { 1 };
                var b = new List<int> { 1, 2 };

                // An empty plain pool creates nothing: it warns and returns null.
                Assert.Null(pools.Get<List<int>>());
                Assert.Contains(t.Lines(LogLevel.Warning), l => l.Contains("empty"));
                pools.Release(a);
                pools.Release(b);
                // The counts are all, inactive, active. Lists made outside the pool join countAll
                // when released.
                Assert.Equal((2, 2, 0), (pool.countAll, pool.countInactive, pool.countActive));

                Assert.Same(b, pools.Get<List<int>>());
                Assert.Equal((2, 1, 1), (pool.countAll, pool.countInactive, pool.countActive));
                pools.Release(b);
                // Returning b moves it from active back to inactive, so the total stays 2 and does
                // not rise to 3.
                Assert.Equal((2, 2, 0), (pool.countAll, pool.countInactive, pool.countActive));
                // The numbers are list lengths, 1 for a and 2 for b. The failed Get at the start
                // leaves no entry, so the get callback runs only when there is an element.
                Assert.Equal(new[] { "release1", "release2", "get2", "release2" }, calls);
                Assert.Empty(t.Lines(LogLevel.Error));
            }
        }

        [Fact]
        public void ReleasingTheElementReleasedLastIsAnInternalErrorButStillPushes()
        {
            (ShellTestHost t, PoolMgr pools) = Start();
            using (t)
            {
                ObjectPool<List<int>> pool = pools.CreatePool<List<int>>(null, null);
                var a = new List<int>();
                pool.Release(a);
                pool.Release(a);

                Assert.Equal(new[] { "Internal error. Trying to destroy object that is already released to pool." }, t.Lines(LogLevel.Error));
                Assert.Equal(2, pool.countInactive);
                // The repeated release is logged yet still pushed, so the same list comes out
                // twice.
                Assert.Same(a, pool.Get());
                Assert.Same(a, pool.Get());
            }
        }
    }
}
