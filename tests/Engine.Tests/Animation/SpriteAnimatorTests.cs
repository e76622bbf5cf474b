/*
 * Drives a SpriteAnimator through its states and checks the state name and the sprite it shows.
 * Most tests build an object with AddWalker and call Evaluate with explicit seconds, so they
 * control time exactly; the Image test runs whole frames instead, to see parameter changes made by
 * another component. An animator has no current state until its first evaluation, so tests
 * evaluate once before they expect the default state. The malformed controller cases never reach
 * an animator: they edit the controller JSON and check the loader's error text.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine.Animation;
using Engine.Assets;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;
using Engine.Tests.UI;
using Engine.UI;
using TestSupport.Animation;

namespace Engine.Tests.Animation;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others that use the engine.
/// </summary>
[Collection("Engine")]
public sealed class SpriteAnimatorTests
{
    /// <summary>A door: the trigger "Open" plays "opening" once, which then settles in "open"; "Shut" closes it again.</summary>
    private const string DoorJson = """
        {
          "format": "brindlewick.spritecontroller", "version": 1, "atlas": "Walker_Atlas",
          "parameters": [ { "name": "Open", "type": "trigger" }, { "name": "Shut", "type": "bool" }, { "name": "Speed", "type": "float", "default": 0.5 } ],
          "clips": [
            { "name": "closed", "frameRate": 1, "frames": [ "idle_down_0" ] },
            { "name": "opening", "frameRate": 10, "loop": false, "frames": [ "walk_down_0", "walk_down_1", "walk_up_0" ] },
            { "name": "open", "frameRate": 1, "frames": [ "idle_up_0" ] }
          ],
          "states": [ { "name": "closed", "clip": "closed" }, { "name": "opening", "clip": "opening" }, { "name": "open", "clip": "open" } ],
          "defaultState": "closed",
          "transitions": [
            { "from": "closed", "to": "opening", "conditions": [ { "parameter": "Open", "mode": "if" } ] },
            { "from": "opening", "to": "open", "exitTime": 1 },
            { "from": "open", "to": "closed", "conditions": [ { "parameter": "Shut", "mode": "if" }, { "parameter": "Speed", "mode": "greater", "threshold": 0.25 } ] }
          ]
        }
        """;

    /// <summary>
    /// The renderer is in place before the animator receives its controller. Nothing has been
    /// evaluated on return, so the caller's first Evaluate enters the default state.
    /// </summary>
    private static (SpriteAnimator Animator, SpriteRenderer Renderer) AddWalker(string json = TestWalker.ControllerJson)
    {
        var go = new SceneObject("Walker");
        SpriteRenderer renderer = go.AddComponent<SpriteRenderer>();
        SpriteAnimator animator = go.AddComponent<SpriteAnimator>();
        animator.Controller = TestWalker.Controller(json);
        return (animator, renderer);
    }

    [Theory]
    [InlineData(0, "walk_down", "walk_down_0")]
    [InlineData(1, "walk_up", "walk_up_0")]
    [InlineData(2, "idle_down", "idle_down_0")]
    [InlineData(3, "idle_up", "idle_up_0")]
    public void MoveValuesChooseTheStateAtTheNextEvaluation(int move, string state, string sprite)
    {
        using var ui = new UiScene();
        (SpriteAnimator animator, SpriteRenderer renderer) = AddWalker();
        animator.Evaluate(0f);
        Assert.Equal("idle_down", animator.CurrentStateName);
        // Moves to a different state first, so that the change tested below is a real one. For
        // move 2 that is idle_up (3); for the others Move stays at 2 and the animator stays in
        // idle_down.
        animator.SetInteger("Move", move == 2 ? 3 : 2);
        animator.Evaluate(0.1f);

        animator.SetInteger("Move", move);
        Assert.Equal(move, animator.GetInteger("Move"));
        // Setting a parameter only stores it; the state changes in the next Evaluate.
        Assert.NotEqual(state, animator.CurrentStateName);
        animator.Evaluate(0.1f);

        Assert.Equal(state, animator.CurrentStateName);
        Assert.Equal(sprite, renderer.Sprite.Name);
        // The 0.1 s of the evaluation that takes a transition is not credited to the new state,
        // which starts at time 0.
        Assert.Equal(0f, animator.StateTime);
    }

    [Fact]
    public void FramesFollowTheFrameRateAndLoop()
    {
        using var ui = new UiScene();
        (SpriteAnimator animator, SpriteRenderer renderer) = AddWalker();
        animator.SetInteger("Move", 0);
        // The first evaluation enters the default state, the second takes the transition "Move" asks for.
        animator.Evaluate(0f);
        animator.Evaluate(0f);
        Assert.Equal("walk_down", animator.CurrentStateName);
        var shown = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            animator.Evaluate(0.125f);
            shown.Add(renderer.Sprite.Name);
        }

        // State times run 0.125, 0.25, 0.375, 0.5, 0.625, 0.75. The list fits two frames of 0.25 s
        // each: a frame changes exactly on its boundary (0.25 shows frame 1) and the clip wraps at
        // 0.5.
        Assert.Equal(new[] { "walk_down_0", "walk_down_1", "walk_down_1", "walk_down_0", "walk_down_0", "walk_down_1" }, shown);
    }

    [Fact]
    public void AParameterSetInAnUpdateShowsInTheSameFrameAndAnImageCanBeTheTarget()
    {
        using var ui = new UiScene();
        SceneObject go = UiScene.AddObject(ui.AddCanvas(), "Walker", new System.Numerics.Vector2(8, 16));
        Image image = go.AddComponent<Image>();
        SpriteAnimator animator = go.AddComponent<SpriteAnimator>();
        animator.Controller = TestWalker.Controller();
        // Added after the animator, so the same-frame result below does not depend on the steering
        // component coming first on the object.
        Steering steering = go.AddComponent<Steering>();
        ui.Frame();
        Assert.Equal("idle_down_0", image.Sprite.Name);

        steering.Move = 1;
        ui.Frame();

        Assert.Equal("walk_up", animator.CurrentStateName);
        Assert.Equal("walk_up_0", image.Sprite.Name);
    }

    [Fact]
    public void ATriggerIsClearedByTheTransitionItFiresAndAnExitTimeWaitsForTheClip()
    {
        using var ui = new UiScene();
        (SpriteAnimator door, SpriteRenderer renderer) = AddWalker(DoorJson);
        door.Evaluate(0f);
        door.SetTrigger("Open");
        // Takes the transition and leaves "opening" at time 0, so this 0.05 s does not count
        // towards the clip.
        door.Evaluate(0.05f);
        Assert.Equal("opening", door.CurrentStateName);
        Assert.False(door.GetTrigger("Open"));

        // Brings the clip to 0.25 s, which at 10 frames a second is frame 2, "walk_up_0". Had the
        // earlier 0.05 s been counted, the clip would have reached 0.3 s and the door would
        // already be open.
        door.Evaluate(0.25f);
        // The clip plays once (0.3 s): it holds its last frame until the exit time is reached.
        Assert.Equal("opening", door.CurrentStateName);
        Assert.Equal("walk_up_0", renderer.Sprite.Name);
        door.Evaluate(0.05f);
        Assert.Equal("open", door.CurrentStateName);

        door.SetBool("Shut", true);
        // The transition needs both conditions. Speed defaults to 0.5, which would pass the 0.25
        // threshold at once, so it is lowered to 0.2 to show that Shut alone is not enough.
        door.SetFloat("Speed", 0.2f);
        door.Evaluate(0.1f);
        Assert.Equal("open", door.CurrentStateName);
        door.SetFloat("Speed", 0.3f);
        door.Evaluate(0.1f);
        Assert.Equal("closed", door.CurrentStateName);
    }

    [Fact]
    public void PlayEntersAStateAtTheNextEvaluationAndANewControllerStartsOver()
    {
        using var ui = new UiScene();
        (SpriteAnimator animator, _) = AddWalker(DoorJson);
        animator.Evaluate(0f);
        // Play only queues the state, which the next Evaluate enters, but it checks the name at
        // once: "ajar" throws from the call itself.
        animator.Play("open");
        Assert.Equal("closed", animator.CurrentStateName);
        animator.Evaluate(0f);
        Assert.Equal("open", animator.CurrentStateName);
        Assert.Throws<ArgumentException>(() => animator.Play("ajar"));

        // A new controller drops the current state until the next evaluation and brings its own
        // parameters at their defaults, here Move = 2.
        animator.Controller = TestWalker.Controller();
        Assert.Null(animator.CurrentStateName);
        Assert.Equal(2, animator.GetInteger("Move"));
        animator.Evaluate(0f);
        Assert.Equal("idle_down", animator.CurrentStateName);
    }

    [Fact]
    public void UnknownOrMistypedParametersWarnOnceAndChangeNothing()
    {
        using var ui = new UiScene();
        (SpriteAnimator animator, _) = AddWalker();

        // The name is misspelt on purpose and set twice, to show that the second attempt adds no
        // second warning.
        animator.SetInteger("Mvoe", 1);
        animator.SetInteger("Mvoe", 1);
        animator.SetBool("Move", true);

        Assert.Equal(2, animator.GetInteger("Move"));
        // Reading an unknown parameter gives 0, and it must not add another "does not exist"
        // warning, since the log is counted after this call.
        Assert.Equal(0, animator.GetInteger("Mvoe"));
        LogEntry[] warnings = ui.Host.Host.MemoryLog.Entries.Where(e => e.Level == LogLevel.Warning).ToArray();
        Assert.Single(warnings, w => w.Message.Contains("\"Mvoe\" does not exist"));
        Assert.Single(warnings, w => w.Message.Contains("\"Move\" is a Int, not a Bool"));
    }

    /// <summary>
    /// Each row holds a label, an edit of the controller tree and a fragment the error must
    /// contain. The value an edit returns is ignored: it exists because an assignment or a Remove
    /// used as an expression yields one. The indices follow the order of elements in
    /// TestWalker.ControllerJson, so reordering that file changes what the rows break.
    /// </summary>
    public static TheoryData<string, Func<JsonObject, JsonNode>, string> BrokenControllers => new()
    {
        { "missing sprite", r => r["clips"]![0]!["frames"]![1] = "walk_down_9", "clips[0] \"walk_down\": frame 1: sprite \"walk_down_9\" is not in the atlas" },
        { "unknown clip", r => r["states"]![1]!["clip"] = "run", "states[1] \"walk_up\": clip \"run\" is not a clip" },
        { "unknown target", r => r["transitions"]![0]!["to"] = "run", "transitions[0]: \"to\" \"run\" is not a state" },
        { "int tested as a flag", r => r["transitions"]![0]!["conditions"]![0]!["mode"] = "if", "conditions[0]: a int parameter is compared with a threshold" },
        { "missing threshold", r => r["transitions"]![1]!["conditions"]![0]!.AsObject().Remove("threshold"), "conditions[0]: \"threshold\" is missing" },
        { "unknown parameter", r => r["transitions"]![1]!["conditions"]![0]!["parameter"] = "move", "parameter \"move\" is not a parameter" },
        { "no way to fire", r => r["transitions"]![2]!.AsObject().Remove("conditions"), "transitions[2]: has neither conditions nor an exit time" },
        { "unknown default", r => r["defaultState"] = "idle", "\"defaultState\" \"idle\" is not a state" },
        { "misspelt member", r => r["clips"]![0]!["framerate"] = 4, "clips[0] \"walk_down\": unknown member \"framerate\"" },
        { "bad parameter type", r => r["parameters"]![0]!["type"] = "integer", "parameters[0] \"Move\": type \"integer\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenControllers))]
    public void AMalformedControllerIsAnErrorNamingTheFileAndTheElement(string what, Func<JsonObject, JsonNode> change, string expected)
    {
        // Parsed anew for each case, so one row's edit cannot leak into the next.
        JsonObject root = JsonNode.Parse(TestWalker.ControllerJson)!.AsObject();
        change(root);

        var error = Assert.Throws<InvalidDataException>(() => TestWalker.Controller(root.ToJsonString()));

        Assert.StartsWith("sprite controller \"Walker_Controller\": ", error.Message);
        // Assert.True is used for its message, which names the failing row and shows the text it
        // really got.
        Assert.True(error.Message.Contains(expected, StringComparison.Ordinal), $"{what}: \"{error.Message}\" should contain \"{expected}\"");
    }

    /// <summary>Sets "Move" in its update, as a walking script does.</summary>
    private sealed class Steering : Behaviour
    {
        /// <summary>
        /// Starts at 2, the controller's default, so the first frame stays in idle_down until the
        /// test changes it.
        /// </summary>
        public int Move = 2;

        protected override void Update() => GetComponent<SpriteAnimator>().SetInteger("Move", Move);
    }
}
