using System.Globalization;
using System.Text.Json;
using Engine.Animation;
using Engine.Bundles;

namespace Brindlewick.Content;

/// <summary>
/// A sprite character authored in code: clips of painted frames (sprites "&lt;clip&gt;_&lt;n&gt;" of the atlas
/// "&lt;name&gt;_Atlas"), one state per clip, parameters and transitions. <see cref="ToJson"/> writes the sprite
/// controller file; <see cref="AddTo"/> puts the atlas and the controller asset "&lt;name&gt;" in a bundle.
/// </summary>
public sealed class SpriteCharacterSource
{
    private readonly List<(string Name, float FrameRate, bool Loop, int Frames, Func<int, ArtImage> Paint)> _clips = new();
    private readonly List<(string Name, string Type, float Default)> _parameters = new();
    private readonly List<(string From, string To, float? ExitTime, (string Parameter, string Mode, float Threshold)[] Conditions)> _transitions = new();
    private string _defaultState;

    public SpriteCharacterSource(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public string AtlasName => Name + "_Atlas";

    public IEnumerable<string> ClipNames => _clips.Select(c => c.Name);

    /// <summary>Adds a clip of <paramref name="frames"/> frames painted by <paramref name="paint"/> (given the frame's index), and a state of the same name playing it.</summary>
    public SpriteCharacterSource Clip(string name, float frameRate, bool loop, int frames, Func<int, ArtImage> paint)
    {
        _clips.Add((name, frameRate, loop, frames, paint));
        _defaultState ??= name;
        return this;
    }

    /// <summary>Adds a parameter; <paramref name="type"/> is "int", "float", "bool" or "trigger".</summary>
    public SpriteCharacterSource Parameter(string name, string type, float defaultValue = 0f)
    {
        _parameters.Add((name, type, defaultValue));
        return this;
    }

    public SpriteCharacterSource DefaultState(string state)
    {
        _defaultState = state;
        return this;
    }

    /// <summary>Adds a transition from <paramref name="from"/> ("*": any state) to <paramref name="to"/> when every condition holds.</summary>
    public SpriteCharacterSource Transition(string from, string to, params (string Parameter, string Mode, float Threshold)[] conditions) => Transition(from, to, null, conditions);

    public SpriteCharacterSource Transition(string from, string to, float? exitTime, params (string Parameter, string Mode, float Threshold)[] conditions)
    {
        _transitions.Add((from, to, exitTime, conditions));
        return this;
    }

    public static string FrameName(string clip, int frame) => clip + "_" + frame.ToString(CultureInfo.InvariantCulture);

    /// <summary>The controller file (see the engine's sprite controller loader for the format), indented, with a final line break.</summary>
    public string ToJson() => AnimationJsonWriter.Write(SpriteAnimatorControllerJson.Format, SpriteAnimatorControllerJson.Version, Name, AtlasName, json =>
    {
        json.WriteStartArray("parameters");
        foreach ((string name, string type, float value) in _parameters)
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            json.WriteString("type", type);
            if (value != 0f)
            {
                if (type is "bool" or "trigger")
                {
                    json.WriteBoolean("default", true);
                }
                else
                {
                    SkeletonSource.Number(json, "default", value);
                }
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartArray("clips");
        foreach ((string name, float rate, bool loop, int frames, _) in _clips)
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            SkeletonSource.Number(json, "frameRate", rate);
            json.WriteBoolean("loop", loop);
            json.WriteStartArray("frames");
            for (int i = 0; i < frames; i++)
            {
                json.WriteStringValue(FrameName(name, i));
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartArray("states");
        foreach ((string name, _, _, _, _) in _clips)
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            json.WriteString("clip", name);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteString("defaultState", _defaultState);
        json.WriteStartArray("transitions");
        foreach ((string from, string to, float? exitTime, var conditions) in _transitions)
        {
            json.WriteStartObject();
            json.WriteString("from", from);
            json.WriteString("to", to);
            if (exitTime is float exit)
            {
                SkeletonSource.Number(json, "exitTime", exit);
            }
            json.WriteStartArray("conditions");
            foreach ((string parameter, string mode, float threshold) in conditions)
            {
                json.WriteStartObject();
                json.WriteString("parameter", parameter);
                json.WriteString("mode", mode);
                if (mode is not ("if" or "ifNot"))
                {
                    SkeletonSource.Number(json, "threshold", threshold);
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        json.WriteEndArray();
    });

    /// <summary>Adds the atlas (its frames painted at build time) and the controller asset to <paramref name="bundle"/>.</summary>
    public void AddTo(BundleSource bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        AtlasSource atlas = bundle.Atlas(AtlasName);
        foreach ((string name, _, _, int frames, Func<int, ArtImage> paint) in _clips)
        {
            for (int i = 0; i < frames; i++)
            {
                int frame = i;
                atlas.Sprite(FrameName(name, frame), () => ArtMemo.Image($"sprite character {Name}/{FrameName(name, frame)}", () => paint(frame)));
            }
        }
        bundle.Asset(Name, BundleAssetKind.SpriteAnimatorController, w => w.AddSpriteAnimatorController(Name, ToJson()));
    }
}
