/*
 * Replays a publish or roll-back once per step, stopping it after that step, and checks what
 * devices would read at each moment in between. A test prepares a published folder and hands Walk
 * the operation and a check. Walk first records a whole run as the expected result, then works on
 * fresh copies, checking after each step and running each stopped copy again. The link between
 * them is the _step field: Walk sets it before each run, and the tests' lambdas read it when
 * called. AssertSafeOrder then checks the order of the recorded steps.
 */
using Brindlewick.Tools.Bundler.Publishing;

namespace Tools.Tests.Publishing;

/// <summary>
/// Every state of a published folder that a device can read while a publish runs, and a publish killed after
/// each of its steps and then run again.
/// </summary>
public sealed class PublishWalkTests : IDisposable
{
    /// <summary>
    /// Together with V2 this covers each kind of change: a.bundle changes, ui/b.bundle and c.bundle
    /// stay, gone.bundle is dropped, and d/new.bundle arrives in a new subfolder.
    /// </summary>
    private static readonly Dictionary<string, string> V1 = new()
    {
        ["a.bundle"] = "alpha 1",
        ["ui/b.bundle"] = "bravo, unchanged",
        ["c.bundle"] = "charlie, unchanged",
        ["gone.bundle"] = "golf, dropped in 2",
    };

    private static readonly Dictionary<string, string> V2 = new()
    {
        ["a.bundle"] = "alpha 2, changed",
        ["ui/b.bundle"] = "bravo, unchanged",
        ["c.bundle"] = "charlie, unchanged",
        ["d/new.bundle"] = "delta, new in 2",
    };

    /// <summary>
    /// From V2 to here ui/b.bundle still stays the same, c.bundle changes for the first time and
    /// d/new.bundle is dropped.
    /// </summary>
    private static readonly Dictionary<string, string> V3 = new()
    {
        ["a.bundle"] = "alpha 3, changed again",
        ["ui/b.bundle"] = "bravo, unchanged",
        ["c.bundle"] = "charlie 3",
    };

    private readonly PublishFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APublishKilledAfterEachStep_LeavesOnlyStatesDevicesReadWhole_AndRunAgainEndsAsAnUninterruptedOne(bool signed)
    {
        string published = _fx.Dir("published");
        PublishFixture.Publish(_fx.Built(1, V1, signed).Root, published);
        BuiltFolder next = _fx.Built(2, V2, signed);
        // The lists of devices that began updating before this publish. Their files must stay
        // available in every state in between.
        Dictionary<string, ResourceList> held = HeldLists(published, 1);

        // The lambda reads _step when it is called, not when it is created, so each run gets the
        // hook Walk has just set.
        List<PublishStep> steps = Walk(published, dest => PublishFixture.Publish(next.Root, dest, afterStep: _step), (dest, step, done) =>
        {
            // Walk adds the step to done before the check, so this turns true with the record's
            // own step. The path is compared whole, because the copy kept for a roll-back also
            // ends in Version.txt.
            bool recordIn = done.Any(s => s.Path == BuiltFolder.RecordPath);
            foreach (string platform in PublishFixture.Platforms)
            {
                DeviceOutcome fresh = DeviceView.Fresh(dest, platform);
                if (signed && fresh.Kind == "retries")
                {
                    // The one moment a signed record and its signature disagree: the device retries, as for a request error.
                    Assert.Equal(BuiltFolder.RecordPath + PublishPaths.SignatureSuffix, step.Path);
                    continue;
                }
                Assert.True(fresh.Kind == "installs", $"after \"{step}\": {platform} {fresh}");
                // The record alone decides the version: 1 up to its step and 2 from then on,
                // however many new files are already there.
                Assert.Equal(recordIn ? 2 : 1, fresh.Version);
                Assert.Null(DeviceView.MissingFile(dest, held[platform]));
            }
        }, next);

        AssertSafeOrder(steps);
        // Makes sure the walk really passed through a link step and not only copies.
        Assert.Contains(steps, s => s.Action == PublishAction.Link && s.Path.EndsWith("/ui/b.bundle", StringComparison.Ordinal));
        // With two versions published none is old enough to remove, so the last phase may only
        // write.
        Assert.DoesNotContain(steps, s => s.Phase == PublishPhase.Prune && s.Action != PublishAction.Write);
    }

    [Fact]
    public void WhileTheOldestVersionIsPruned_ADeviceUpdatingFromThePreviousOneFindsAllItsFiles()
    {
        string published = _fx.Dir("published");
        PublishFixture.Publish(_fx.Built(1, V1).Root, published, keep: 2);
        PublishFixture.Publish(_fx.Built(2, V2).Root, published, keep: 2);
        BuiltFolder next = _fx.Built(3, V3);
        // Version 2 is the one devices hold here; version 1 is the one that publishing 3 with keep
        // 2 prunes.
        Dictionary<string, ResourceList> held = HeldLists(published, 2);
        string oldest = next.FolderOf("Linux", 1);

        List<PublishStep> steps = Walk(published, dest => PublishFixture.Publish(next.Root, dest, keep: 2, afterStep: _step), (dest, step, done) =>
        {
            bool recordIn = done.Any(s => s.Path == BuiltFolder.RecordPath);
            // A missing list shows that pruning of version 1 has begun, which is allowed only once
            // the record offers version 3.
            if (!File.Exists(Path.Combine(dest, oldest, "ABFiles.txt")))
            {
                Assert.True(recordIn, $"after \"{step}\": version 1 is pruned while the record still offers version 2");
            }
            foreach (string platform in PublishFixture.Platforms)
            {
                DeviceOutcome fresh = DeviceView.Fresh(dest, platform);
                Assert.True(fresh.Kind == "installs", $"after \"{step}\": {platform} {fresh}");
                Assert.Equal(recordIn ? 3 : 2, fresh.Version);
                Assert.Null(DeviceView.MissingFile(dest, held[platform]));
            }
        }, next);

        AssertSafeOrder(steps);
        string final = _fx.Dir("final");
        // Walk changes only its copies, so published still holds versions 1 and 2 and the publish
        // can be repeated here to look at its result.
        _fx.Copy(published, "final");
        PublishFixture.Publish(next.Root, final, keep: 2);
        foreach (string platform in PublishFixture.Platforms)
        {
            Assert.False(Directory.Exists(Path.Combine(final, next.FolderOf(platform, 1))), $"{platform} 1 should be pruned");
            Assert.True(File.Exists(Path.Combine(final, next.FolderOf(platform, 2), "ABFiles.txt")));
        }
        // The unchanged file was linked from version 1 into 2 and 3: pruning 1 leaves the others whole.
        Assert.Equal("bravo, unchanged", File.ReadAllText(Path.Combine(final, next.FolderOf("Linux", 3), "ui/b.bundle")));
    }

    [Fact]
    public void ARollBackKilledAfterEachStep_LeavesOnlyStatesDevicesReadWhole()
    {
        string published = _fx.Dir("published");
        // Signed, so that the walk includes the moment between the new signature and its record.
        BuiltFolder first = _fx.Built(1, V1, signed: true);
        PublishFixture.Publish(first.Root, published);
        PublishFixture.Publish(_fx.Built(2, V2, signed: true).Root, published);

        Walk(published, dest => PublishFixture.Publish(null, dest, rollback: true, afterStep: _step), (dest, step, done) =>
        {
            bool recordIn = done.Any(s => s.Path == BuiltFolder.RecordPath);
            foreach (string platform in PublishFixture.Platforms)
            {
                DeviceOutcome fresh = DeviceView.Fresh(dest, platform);
                if (fresh.Kind == "retries")
                {
                    Assert.Equal(BuiltFolder.RecordPath + PublishPaths.SignatureSuffix, step.Path);
                    continue;
                }
                Assert.True(fresh.Kind == "installs", $"after \"{step}\": {platform} {fresh}");
                // Runs the other way from a publish: 2 until the restored record is in, then 1.
                Assert.Equal(recordIn ? 1 : 2, fresh.Version);
            }
        }, first, killAfterLast: false);
    }

    // The step hook of the run being walked (set by Walk for each run).
    private Action<PublishStep> _step;

    /// <summary>
    /// Runs <paramref name="publish"/> on a copy of <paramref name="published"/> once whole, then once per step
    /// on a fresh copy, killed after that step; each state is checked after every step, and each killed run,
    /// with a half-written temporary file left as a real kill would, is run again and must end as the whole one.
    /// A roll-back killed after its last step is complete: running it again would be a second roll-back.
    /// </summary>
    private List<PublishStep> Walk(string published, Action<string> publish, Action<string, PublishStep, List<PublishStep>> check, BuiltFolder next, bool killAfterLast = true)
    {
        // The copies have fixed names, "whole", "kill1" and so on, and Copy does not clear its
        // target, so call Walk only once per test.
        string whole = _fx.Copy(published, "whole");
        var steps = new List<PublishStep>();
        _step = steps.Add;
        publish(whole);
        SortedDictionary<string, byte[]> expected = PublishFixture.Snapshot(whole);
        // Guards against a run with hardly any steps, where the loop below would pass while
        // checking next to nothing.
        Assert.True(steps.Count >= 3, "too few steps: " + string.Join(", ", steps));

        for (int kill = 1; kill <= (killAfterLast ? steps.Count : steps.Count - 1); kill++)
        {
            string dest = _fx.Copy(published, "kill" + kill);
            var done = new List<PublishStep>();
            // The check comes before the throw, so the state after the last step of a killed run
            // is checked too.
            _step = step =>
            {
                done.Add(step);
                check(dest, step, done);
                if (done.Count == kill)
                {
                    throw new KilledException();
                }
            };
            Exception stopped = Record.Exception(() => publish(dest));
            // Null means the run ended before reaching the step; any other exception is rethrown
            // with its own stack trace, so a failed check points to its real place.
            if (stopped is not KilledException)
            {
                // A failed check inside the run, or a run that did not stop where it was killed.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(stopped ?? new InvalidOperationException($"the run was not killed after step {kill}")).Throw();
            }
            // Step number kill must mean the same step in both runs, or some states would be
            // missed.
            Assert.Equal(steps.Take(kill).Select(s => s.ToString()), done.Select(s => s.ToString()));

            string folder = Path.Combine(dest, next.FolderOf("Linux", 2));
            // An early kill may come before this folder exists.
            Directory.CreateDirectory(folder);
            // The exception still lets finally blocks run, which a real kill does not, so the
            // leftover is made by hand.
            File.WriteAllText(Path.Combine(folder, $".a.bundle.{Guid.NewGuid():N}.tmp"), "half a file");
            // Otherwise the second run would go on checking with a done list that mixes two runs.
            _step = null;
            publish(dest);
            // The leftover is not in the expected files, so the second run must also have removed
            // it.
            PublishFixture.AssertSame(expected, PublishFixture.Snapshot(dest));
        }
        return steps;
    }

    private static Dictionary<string, ResourceList> HeldLists(string published, int version)
    {
        var held = new Dictionary<string, ResourceList>();
        foreach (string platform in PublishFixture.Platforms)
        {
            DeviceOutcome outcome = DeviceView.Fresh(published, platform);
            // Also proves that the device installs, since Version is 0 otherwise, and so that the
            // list kept below is not null.
            Assert.Equal(version, outcome.Version);
            held[platform] = outcome.List;
        }
        return held;
    }

    /// <summary>Phases in order; every list after all the files of its folder; each signature just before its file.</summary>
    private static void AssertSafeOrder(List<PublishStep> steps)
    {
        for (int i = 1; i < steps.Count; i++)
        {
            // Compares enum values, so it relies on PublishPhase declaring its phases in the order
            // they run.
            Assert.True(steps[i - 1].Phase <= steps[i].Phase, $"\"{steps[i - 1]}\" before \"{steps[i]}\"");
        }
        foreach ((PublishStep list, int at) in steps.Select((s, i) => (s, i)).Where(x => x.s.Path.EndsWith("/ABFiles.txt", StringComparison.Ordinal) && x.s.Action == PublishAction.Copy))
        {
            string folder = list.Path[..list.Path.LastIndexOf('/')];
            // The added "/" keeps res/Linux/1 from matching res/Linux/10. A file arriving after
            // its list would leave the list naming something not yet there.
            Assert.All(steps.Skip(at), s => Assert.False(s.Phase == PublishPhase.Files && s.Path.StartsWith(folder + "/", StringComparison.Ordinal), $"\"{s}\" after \"{list}\""));
        }
        foreach ((PublishStep signature, int at) in steps.Select((s, i) => (s, i)).Where(x => x.s.Path.EndsWith(PublishPaths.SignatureSuffix, StringComparison.Ordinal) && x.s.Phase is PublishPhase.Lists or PublishPhase.Records))
        {
            string file = signature.Path[..^PublishPaths.SignatureSuffix.Length];
            Assert.True(at + 1 < steps.Count && steps[at + 1].Path == file, $"\"{signature}\" is not followed by its file");
        }
    }

    /// <summary>
    /// A type of its own lets Walk tell its planned stop from a failed check or a real error.
    /// </summary>
    private sealed class KilledException : Exception
    {
    }
}
