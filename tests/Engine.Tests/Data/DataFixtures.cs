/*
 * Supplies the enums, data types, components and asset resolver that tests store in templates and
 * read back. Probe carries the field kinds to be stored, LifeRecorder turns engine callbacks into
 * strings whose order can be compared, and FakeResolver answers from dictionaries that a test
 * fills. Probe.AwakeCount and LifeRecorder.Calls are static and outlive a test, so a test that
 * relies on them must reset them first.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Maths;
using Engine.Objects;

namespace Engine.Tests.Data;

internal enum Mood
{
    Calm,
    Angry,
    Sleepy,
}

/// <summary>
/// Powers of two, so values combine without overlap: Left | Top is 5.
/// </summary>
[Flags]
internal enum Sides
{
    None = 0,
    Left = 1,
    Right = 2,
    Top = 4,
}

[Serializable]
internal class Stat
{
    public string Name;
    public int Value;
    public List<int> Levels;
    /// <summary>
    /// Refers to its own type, so stats can nest to whatever depth a test builds.
    /// </summary>
    public Stat Next;
}

/// <summary>
/// Can sit in a field declared as Stat, where Bonus survives a round trip only if the runtime type
/// is stored as well.
/// </summary>
[Serializable]
internal class BonusStat : Stat
{
    public float Bonus;
}

[Serializable]
internal struct Span
{
    public float Min;
    public float Max;
}

/// <summary>A behaviour with a field of every kind the template format holds.</summary>
internal sealed class Probe : Behaviour
{
    public static int AwakeCount;

    public bool Flag;
    public int Count;
    public long Big;
    public ulong Huge;
    public byte Small;
    public sbyte Signed;
    public short Short;
    public char Letter;
    public float Speed;
    public double Precise;
    public decimal Money;
    /// <summary>
    /// Starts with a non-null value, so a test can tell an untouched default from a cleared field.
    /// </summary>
    public string Label = "default";
    public Mood Mood;
    public Sides Sides;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    public Quaternion Q;
    public Color Tint;
    public Color32 Tint32;
    public Rect Area;
    public Vector2Int Cell;
    public int[] Numbers;
    public List<string> Words;
    public List<Mood> Moods;
    public Vector3[] Path;
    public Stat Stat;
    public Stat Polymorphic;
    public List<Stat> Stats;
    public Span Span;
    public Span[] Spans;
    public int? Maybe;
    public int? MaybeNot;
    public SceneObject Target;
    public Transform TargetTransform;
    public Probe Sibling;
    public Component AnyComponent;
    public SceneObject[] Targets;
    public Sprite Icon;
    public TextAsset Text;
    public Asset AnyAsset;

    /// <summary>
    /// Private but marked for storing; tests reach it through Secret.
    /// </summary>
    [Serialized]
    private int _secret;

    [NonSerialized]
    public int Transient;

    public Action Callback;

    public event Action Changed;

    public int Secret
    {
        get => _secret;
        set => _secret = value;
    }

    protected override void Awake()
    {
        // Counts before raising the event, so a handler already sees the new total.
        AwakeCount++;
        Changed?.Invoke();
    }
}

/// <summary>A second component type, for component references of another type.</summary>
internal sealed class Marker : Component
{
    public string Note;
}

/// <summary>Records its life-cycle calls, with the object's name, into a shared list.</summary>
internal sealed class LifeRecorder : Behaviour
{
    public static readonly List<string> Calls = new();

    public string Label;
    public SceneObject Other;

    /// <summary>
    /// Writes down the name of Other at the moment of waking, which shows whether references were
    /// already filled in by then.
    /// </summary>
    protected override void Awake() =>
        Calls.Add($"{Label}.Awake(other={(Other == null ? "null" : Other.Name)})");

    protected override void OnEnable() => Calls.Add($"{Label}.OnEnable");

    protected override void Start() => Calls.Add($"{Label}.Start");

    protected override void Update()
    {
        // Records the first update per label and skips later ones, so the list does not grow with
        // the number of frames run.
        if (!Calls.Contains($"{Label}.Update"))
        {
            Calls.Add($"{Label}.Update");
        }
    }
}

/// <summary>Hands out assets by (bundle, name) and built-in path, and counts the questions.</summary>
internal sealed class FakeResolver : Engine.Data.IAssetResolver
{
    public readonly Dictionary<(string, string), object> Bundled = new();
    public readonly Dictionary<string, object> Builtins = new();
    public readonly List<string> Asked = new();

    public object Resolve(string bundle, string name, Type type)
    {
        // Noted before the lookup, so questions without an answer are recorded too. The type is
        // noted but not checked, and an unknown key gives null.
        Asked.Add($"{bundle}/{name}:{type.Name}");
        return Bundled.GetValueOrDefault((bundle, name));
    }

    public object ResolveBuiltin(string path, Type type)
    {
        Asked.Add($"builtin:{path}:{type.Name}");
        return Builtins.GetValueOrDefault(path);
    }
}
