using System.Numerics;
using CSF;
using Engine.Animation;
using Engine.Cameras;
using Engine.Immediate;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using TestAnim;

/// <summary>
/// Stages a race of eight horses on dolly tracks with planned finishing times: a start camera on its own cart,
/// ground and sky race cameras following a target group (the player's horse, then the leader in the sprint), a
/// finish camera with slow motion at the line, and two buttons to choose the race camera.
/// </summary>
/// <remarks>
/// <para>The scene provides "Horse1" (the horse template, active; hidden once copied), "PathGroup" with "HorsePath"
/// (the eight horse carts, each on its own path), "HorseTarget", "StartCamera/Cart/VirtualCamera",
/// "GroundlCamera/VirtualCamera", "SkylCamera/VirtualCamera" and "EndCamera/VirtualCamera", the start door
/// "Output_scene/StartingGate/Start_Door_all" and a main camera.</para>
/// <para>The race has one phase (<see cref="runState"/>) for all horses: 0 the start straight, 1 past the paths'
/// waypoint 1, 2 past waypoint 2, 3 the sprint (80 before the line; the camera follows the fastest horse), 4 the
/// finish approach (5 before the line: finish camera, time scale 0.2), 5 finished (time scale 0.001 for one real
/// second, then 1). The horses run from the start, whip up in the sprint and stand once their track ends.</para>
/// </remarks>
public class SceneTest : Behaviour
{
    public const int HorseCount = 8;

    /// <summary>How far past the finish line each path goes on.</summary>
    public const float RunOut = 30f;

    public const float SprintDistance = 80f;

    public const float FinishCameraDistance = 5f;

    public const string SprintLog = "进入冲刺";

    public SceneObject Horse;

    public AnimationCurve[] animList = new AnimationCurve[HorseCount];

    public DollyCart[] HorseCardList = Array.Empty<DollyCart>();

    public TargetGroup HorseTarget;

    public DollyCart StartCart;

    public VirtualCamera StartCamera;

    public VirtualCamera GroundlCamera;

    public VirtualCamera SkylCamera;

    public VirtualCamera EndCamera;

    public float[] runTime = new float[HorseCount];

    public float[] trackLength = new float[HorseCount];

    public float[] horseSpeed = new float[HorseCount];

    public int fastestIndex;

    public SceneObject[] idleShadows = new SceneObject[HorseCount];

    public SceneObject[] runShadow = new SceneObject[HorseCount];

    public SpriteAnimator StartDoor;

    /// <summary>The chosen race camera: 0 ground, 1 sky.</summary>
    public int CameraType;

    public bool isStart;

    /// <summary>The player's horse.</summary>
    public int selfIndex = 3;

    /// <summary>Seconds since the race started.</summary>
    public float time;

    /// <summary>The cart being updated.</summary>
    public DollyCart card;

    public int runState;

    /// <summary>Each horse's animation controller, in cart order.</summary>
    public SpriteAnimator[] horseAnimators = Array.Empty<SpriteAnimator>();

    /// <summary>The random source of the planned times and speed curves; set before the component wakes to repeat a race.</summary>
    public static Func<Random> RandomSource { get; set; } = NewRandom;

    /// <summary>Puts the random source back to a fresh unseeded one per race.</summary>
    public static void ResetRandomSource() => RandomSource = NewRandom;

    private static Random NewRandom() => new();

    /// <summary>True once the race was started (the start camera reached its end), for screens and tests.</summary>
    public bool Started { get; private set; }

    /// <summary>True once the winner crossed the line and the slow motion ended.</summary>
    public bool Finished { get; private set; }

    protected override void Awake()
    {
        Horse = SceneObject.Find("Horse1");
        Transform group = SceneObject.Find("PathGroup")?.Transform ?? throw new InvalidOperationException("the race scene has no PathGroup");
        HorseCardList = Need(group, "HorsePath").SceneObject.GetComponentsInChildren<DollyCart>();
        HorseTarget = Need(group, "HorseTarget").SceneObject.GetComponent<TargetGroup>();
        StartCart = Need(group, "StartCamera/Cart").SceneObject.GetComponent<DollyCart>();
        StartCamera = Need(group, "StartCamera/Cart/VirtualCamera").SceneObject.GetComponent<VirtualCamera>();
        GroundlCamera = Need(group, "GroundlCamera/VirtualCamera").SceneObject.GetComponent<VirtualCamera>();
        SkylCamera = Need(group, "SkylCamera/VirtualCamera").SceneObject.GetComponent<VirtualCamera>();
        EndCamera = Need(group, "EndCamera/VirtualCamera").SceneObject.GetComponent<VirtualCamera>();
        StartDoor = SceneObject.Find("Output_scene/StartingGate/Start_Door_all")?.GetComponent<SpriteAnimator>();
        if (StartDoor != null)
        {
            StartDoor.Enabled = false;
        }
        Camera main = Camera.Main ?? throw new InvalidOperationException("the race scene has no main camera");
        CameraBrain brain = main.SceneObject.GetComponent<CameraBrain>() ?? main.SceneObject.AddComponent<CameraBrain>();
        brain.IgnoreTimeScale = true;
        EndCamera.Priority = 0;
        GroundlCamera.Priority = 0;

        Plan(RandomSource());
        PlaceHorses();
    }

    /// <summary>Draws each horse's race time (30 to 36 s, the smallest marks the fastest) and its speed curve.</summary>
    public void Plan(Random random)
    {
        float best = 9999f;
        for (int i = 0; i < HorseCount; i++)
        {
            runTime[i] = 30f + (float)random.NextDouble() * 6f;
            if (runTime[i] < best)
            {
                best = runTime[i];
                fastestIndex = i;
            }
            var curve = new AnimationCurve();
            int n = random.Next(10, 20);
            for (int j = 0; j < n; j++)
            {
                float tangent = j == 0 || j == n - 1 ? 0f : random.Next(-n, n);
                curve.AddKey(new Keyframe(0.9f / n * j, 1f, tangent, tangent));
            }
            curve.AddKey(new Keyframe(0.9f, 1f));
            animList[i] = curve;
        }
    }

    protected override void Start() => _ = RunStart();

    protected override void Update()
    {
        if (!isStart)
        {
            return;
        }
        for (int i = 0; i < HorseCardList.Length && i < HorseCount; i++)
        {
            card = HorseCardList[i];
            if (time < runTime[i])
            {
                card.Speed = horseSpeed[i] * animList[i].Evaluate(time / runTime[i]);
            }
            Advance(i, card.Position);
        }
        time += Time.DeltaTime;
    }

    protected override void LateUpdate()
    {
        // A horse whose track has ended stands.
        for (int i = 0; i < HorseCardList.Length && i < horseAnimators.Length; i++)
        {
            DollyCart cart = HorseCardList[i];
            if (Started && cart.Path.IsAlive() && cart.Position >= cart.Path.MaxUnit(cart.PositionUnits)
                && horseAnimators[i].IsAlive() && horseAnimators[i].GetInteger(AnimParam.State) != (int)EAnimState.Idle)
            {
                horseAnimators[i].SetBool(AnimParam.IsWhip, false);
                _ = TestAnim.TestAnim.PlayIdle(horseAnimators[i], EAnimIdleParam.Idle);
            }
        }
    }

    protected override void OnGui()
    {
        if (Gui.Button(new Rect(0, 0, 100, 50), "普通视角"))
        {
            ChooseGround();
        }
        if (Gui.Button(new Rect(110, 0, 100, 50), "天空视角"))
        {
            ChooseSky();
        }
    }

    /// <summary>The "普通视角" button: the ground camera becomes the race camera.</summary>
    public void ChooseGround()
    {
        CameraType = 0;
        GroundlCamera.Priority = 10;
        SkylCamera.Priority = 0;
    }

    /// <summary>The "天空视角" button: the sky camera becomes the race camera.</summary>
    public void ChooseSky()
    {
        CameraType = 1;
        GroundlCamera.Priority = 0;
        SkylCamera.Priority = 10;
    }

    private void PlaceHorses()
    {
        var animators = new List<SpriteAnimator>();
        for (int i = 0; i < HorseCardList.Length && i < HorseCount; i++)
        {
            DollyCart cart = HorseCardList[i];
            cart.Speed = 0f;
            trackLength[i] = cart.Path.MaxUnit(cart.PositionUnits) - RunOut;
            horseSpeed[i] = trackLength[i] / runTime[i];
            if (Horse == null)
            {
                continue;
            }
            SceneObject horse = Instantiate(Horse, cart.Transform);
            horse.Name = "Horse" + (i + 1);
            horse.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            horse.Transform.LocalPosition = new Vector3(0f, 0f, -1.5f);
            idleShadows[i] = horse.Transform.Find("HorseShadows_Idle")?.SceneObject;
            runShadow[i] = horse.Transform.Find("HorseRunShadow")?.SceneObject;
            runShadow[i]?.SetActive(false);
            foreach (Renderer renderer in horse.GetComponentsInChildren<Renderer>(true))
            {
                // Nearer lanes draw over farther ones.
                renderer.SortingOrder += i * 10;
            }
            animators.Add(horse.GetComponentInChildren<SpriteAnimator>(true));
        }
        horseAnimators = animators.ToArray();
        Horse?.SetActive(false);
    }

    private async Task RunStart()
    {
        StartCamera.Priority = 100;
        float end = StartCart.Path.MaxUnit(StartCart.PositionUnits);
        await Wait.Until(() => !StartCart.IsAlive() || StartCart.Position >= end);
        if (IsDestroyed)
        {
            return;
        }
        if (StartDoor != null)
        {
            StartDoor.Enabled = true;
        }
        StartCamera.Priority = 0;
        GroundlCamera.Priority = CameraType == 0 ? 10 : 0;
        SkylCamera.Priority = CameraType == 1 ? 10 : 0;
        if (selfIndex >= 0 && selfIndex < HorseTarget.Targets.Count)
        {
            HorseTarget.Targets[selfIndex].Weight = 100f;
        }
        isStart = true;
        Started = true;
        foreach (SpriteAnimator animator in horseAnimators)
        {
            TestAnim.TestAnim.PlayRun(animator, EAnimRunParam.Run);
        }
        await Wait.Until(() => !StartCart.IsAlive() || StartCart.Position > end - 20f);
        for (int i = 0; i < HorseCount; i++)
        {
            idleShadows[i]?.SetActive(false);
            runShadow[i]?.SetActive(true);
        }
    }

    /// <summary>Advances the race phase by the first rule horse <paramref name="i"/> at <paramref name="p"/> meets.</summary>
    private void Advance(int i, float p)
    {
        CameraPath path = card.Path;
        switch (runState)
        {
            case 0 when p > path.FromPathNativeUnits(1, card.PositionUnits):
                runState = 1;
                break;
            case 1 when p > path.FromPathNativeUnits(2, card.PositionUnits):
                runState = 2;
                break;
            case 2 when p > trackLength[i] - SprintDistance:
                CLog.Log(SprintLog);
                SetWeight(selfIndex, 0f);
                SetWeight(fastestIndex, 100f);
                foreach (SpriteAnimator animator in horseAnimators)
                {
                    animator?.SetBool(AnimParam.IsWhip, true);
                }
                runState = 3;
                break;
            case 3 when p > trackLength[i] - FinishCameraDistance:
                EndCamera.Priority = 15;
                Time.TimeScale = 0.2f;
                runState = 4;
                break;
            case 4 when p > trackLength[i]:
                runState = 5;
                Time.TimeScale = 0.001f;
                isStart = false;
                _ = EndSlowMotion();
                break;
        }
    }

    private async Task EndSlowMotion()
    {
        await Wait.SecondsRealtime(1f);
        Time.TimeScale = 1f;
        Finished = true;
    }

    private void SetWeight(int index, float weight)
    {
        if (index >= 0 && index < HorseTarget.Targets.Count)
        {
            HorseTarget.Targets[index].Weight = weight;
        }
    }

    private static Transform Need(Transform group, string path) =>
        group.Find(path) ?? throw new InvalidOperationException($"the race scene has no PathGroup/{path}");
}
