/*
 * Builds a controller from JSON in a single pass over its sections. Read parses the document, gets
 * the atlas from the header, then fills the controller with parameters, clips, states, the default
 * state and transitions. That order is required, because later sections resolve names against what
 * the controller already holds: states look up clips, transitions look up states, and conditions
 * look up parameters. Each JSON object is wrapped in a JsonFields, which supplies its values and
 * builds the errors that name it. Nothing is kept between calls, and a failure throws before the
 * controller is returned.
 */
using System.Text.Json;
using Engine.Assets;

namespace Engine.Animation;

/// <summary>
/// Reads the sprite animator controller format (docs/animation-formats.md): one JSON object with
/// "format": "brindlewick.spritecontroller", "version": 1, the sprite atlas of its frames ("atlas",
/// optionally "atlasBundle"), "parameters", "clips", "states", "defaultState" and "transitions".
/// </summary>
/// <remarks>
/// Loading is strict like <see cref="SkeletonJson"/>: unknown members, unknown names (parameter, clip,
/// state, sprite), duplicates, a condition that does not suit its parameter's type and malformed
/// values are an <see cref="InvalidDataException"/> naming the file and the element.
/// </remarks>
public static class SpriteAnimatorControllerJson
{
    public const string Format = "brindlewick.spritecontroller";
    public const int Version = 1;

    /// <summary>The "from" of a transition tried in every state.</summary>
    public const string AnyState = "*";

    private const string Kind = "sprite controller";

    /// <exception cref="InvalidDataException">The file is malformed; the message says where.</exception>
    public static SpriteAnimatorController Read(ReadOnlyMemory<byte> json, string name, Func<string, string, SpriteAtlas> findAtlas)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(findAtlas);
        using JsonDocument document = JsonFields.Parse(json, Kind, name);
        // Elements are valid only until the document is disposed, when Read returns. The readers
        // therefore copy out strings and numbers and keep no JsonElement in the controller.
        JsonFields root = JsonFields.Of(document.RootElement, Kind, name, "the file");
        SpriteAtlas atlas = root.Header(Format, Version, findAtlas);

        var controller = new SpriteAnimatorController(name);
        ReadParameters(root, controller);
        ReadClips(root, controller, atlas);
        ReadStates(root, controller);
        string defaultState = root.String("defaultState");
        // Looked up only once the states are in, since FindState gives null for a name not yet
        // added and that null becomes the error.
        controller.DefaultState = controller.FindState(defaultState) ?? throw root.Error($"\"defaultState\" \"{defaultState}\" is not a state");
        ReadTransitions(root, controller);
        // Comes after the last section is read; a new top-level member has to be asked for before
        // this call.
        root.Done();
        return controller;
    }

    private static void ReadParameters(JsonFields root, SpriteAnimatorController controller)
    {
        JsonElement[] items = root.OptionalArray("parameters");
        for (int i = 0; i < items.Length; i++)
        {
            JsonFields item = root.Child(items[i], JsonFields.Index("parameters", i));
            string name = item.String("name");
            item.Named(name);
            // A parameter is added at the end of its turn, so this finds only earlier ones and the
            // error lands on the second of two equal names.
            if (controller.IndexOfParameter(name) >= 0)
            {
                throw item.Error($"a second parameter named \"{name}\"");
            }
            string typeName = item.String("type");
            AnimatorParameterType type = typeName switch
            {
                "int" => AnimatorParameterType.Int,
                "float" => AnimatorParameterType.Float,
                "bool" => AnimatorParameterType.Bool,
                "trigger" => AnimatorParameterType.Trigger,
                _ => throw item.Error($"type \"{typeName}\" is not a parameter type (int, float, bool, trigger)"),
            };
            // One float carries the default of every type: true becomes 1 and false 0, while
            // numbers are stored as they are.
            float value = 0f;
            if (type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger)
            {
                value = item.OptionalBool("default", false) ? 1f : 0f;
            }
            else
            {
                value = item.OptionalFloat("default", 0f);
                // 3 and -2 equal their rounded value and pass; 2.5 rounds to 2, differs and is
                // rejected.
                if (type == AnimatorParameterType.Int && value != MathF.Round(value))
                {
                    throw item.Error($"the default {value} of an int parameter is not a whole number");
                }
            }
            item.Done();
            // The position in this list is what conditions store, so parameters must stay in the
            // order they were added.
            controller.AddParameter(new AnimatorParameter(name, type, value));
        }
    }

    private static void ReadClips(JsonFields root, SpriteAnimatorController controller, SpriteAtlas atlas)
    {
        JsonElement[] items = root.Array("clips");
        for (int i = 0; i < items.Length; i++)
        {
            JsonFields item = root.Child(items[i], JsonFields.Index("clips", i));
            string name = item.String("name");
            item.Named(name);
            if (controller.FindClip(name) != null)
            {
                throw item.Error($"a second clip named \"{name}\"");
            }
            float rate = item.Float("frameRate");
            // The SpriteClip constructor refuses such a rate too, but with an argument exception;
            // testing here gives an error that names the clip's element. The empty check on the
            // frames below does the same.
            if (rate <= 0f)
            {
                throw item.Error($"frame rate {rate} is not positive");
            }
            bool loop = item.OptionalBool("loop", true);
            JsonElement[] frameNames = item.Array("frames");
            if (frameNames.Length == 0)
            {
                throw item.Error("\"frames\" is empty");
            }
            // Sprites may repeat: the names a, b, a give three frames, the first and last showing
            // the same sprite.
            var frames = new Sprite[frameNames.Length];
            for (int f = 0; f < frames.Length; f++)
            {
                // GetString throws its own InvalidOperationException on a number or an object, so
                // the kind is tested first to report the frame's position instead.
                string sprite = frameNames[f].ValueKind == JsonValueKind.String ? frameNames[f].GetString() : throw item.Error($"\"frames\"[{f}] must be a sprite name");
                frames[f] = atlas.GetSprite(sprite) ?? throw item.Error($"frame {f}: sprite \"{sprite}\" is not in the atlas \"{atlas.Name}\"");
            }
            item.Done();
            controller.AddClip(new SpriteClip(name, frames, rate, loop));
        }
    }

    private static void ReadStates(JsonFields root, SpriteAnimatorController controller)
    {
        JsonElement[] items = root.Array("states");
        // At least one state is needed, or no default state could be found.
        if (items.Length == 0)
        {
            throw root.Error("\"states\" is empty");
        }
        for (int i = 0; i < items.Length; i++)
        {
            JsonFields item = root.Child(items[i], JsonFields.Index("states", i));
            string name = item.String("name");
            item.Named(name);
            // The any-state mark is reserved because a transition's "from" is compared with it
            // first; a state with that name could never be picked as a source.
            if (name == AnyState || controller.FindState(name) != null)
            {
                throw item.Error(name == AnyState ? $"\"{AnyState}\" names any state and cannot be a state's name" : $"a second state named \"{name}\"");
            }
            string clipName = item.String("clip");
            // Several states may play the same clip, each with its own speed; they share the one
            // SpriteClip object.
            SpriteClip clip = controller.FindClip(clipName) ?? throw item.Error($"clip \"{clipName}\" is not a clip of the controller");
            float speed = item.OptionalFloat("speed", 1f);
            item.Done();
            controller.AddState(new AnimatorState(name, clip, speed));
        }
    }

    private static void ReadTransitions(JsonFields root, SpriteAnimatorController controller)
    {
        JsonElement[] items = root.OptionalArray("transitions");
        for (int i = 0; i < items.Length; i++)
        {
            JsonFields item = root.Child(items[i], JsonFields.Index("transitions", i));
            string fromName = item.String("from");
            string toName = item.String("to");
            // Null stands for any state: AddTransition puts a transition without a source in the
            // controller's any-state list, and hands others to their source state. An unknown name
            // must throw here, or it would turn into an any-state transition.
            AnimatorState from = fromName == AnyState ? null : controller.FindState(fromName) ?? throw item.Error($"\"from\" \"{fromName}\" is not a state (or \"{AnyState}\" for any state)");
            // The any-state mark fails here as well, since no state can bear that name.
            AnimatorState to = controller.FindState(toName) ?? throw item.Error($"\"to\" \"{toName}\" is not a state");
            // Absent stays null, which differs from 0: null means no exit time was given, while 0
            // is a given one and satisfies the check on conditions below.
            float? exitTime = item.Get("exitTime") is JsonElement exit ? item.Number("exitTime", exit) : null;
            // Comparing null with 0 yields false, so a missing exit time passes.
            if (exitTime < 0f)
            {
                throw item.Error($"exit time {exitTime} is negative");
            }
            bool toSelf = item.OptionalBool("canTransitionToSelf", false);
            JsonElement[] conditionItems = item.OptionalArray("conditions");
            if (conditionItems.Length == 0 && exitTime == null)
            {
                throw item.Error("has neither conditions nor an exit time, so it would fire at once, always");
            }
            var conditions = new AnimatorCondition[conditionItems.Length];
            for (int c = 0; c < conditions.Length; c++)
            {
                // The transition's own location is put before the condition's index, so an error
                // in a condition tells which transition it belongs to.
                conditions[c] = ReadCondition(item.Child(conditionItems[c], $"{item.Where} {JsonFields.Index("conditions", c)}"), controller);
            }
            item.Done();
            controller.AddTransition(new AnimatorTransition(from, to, conditions, exitTime, toSelf));
        }
    }

    /// <summary>
    /// Resolves the parameter name to its index, then uses that parameter's type to decide which
    /// modes are allowed and whether a threshold is read.
    /// </summary>
    private static AnimatorCondition ReadCondition(JsonFields item, SpriteAnimatorController controller)
    {
        string parameterName = item.String("parameter");
        int index = controller.IndexOfParameter(parameterName);
        if (index < 0)
        {
            throw item.Error($"parameter \"{parameterName}\" is not a parameter of the controller");
        }
        AnimatorParameterType type = controller.Parameters[index].Type;
        string modeName = item.String("mode");
        AnimatorConditionMode mode = modeName switch
        {
            "equals" => AnimatorConditionMode.Equals,
            "notEqual" => AnimatorConditionMode.NotEqual,
            "greater" => AnimatorConditionMode.Greater,
            "less" => AnimatorConditionMode.Less,
            "if" => AnimatorConditionMode.If,
            "ifNot" => AnimatorConditionMode.IfNot,
            _ => throw item.Error($"mode \"{modeName}\" is not a condition mode (equals, notEqual, greater, less, if, ifNot)"),
        };
        bool flag = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
        bool flagMode = mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot;
        // The two flags must agree. A bool with "greater" gives true and false and is rejected, as
        // is an int with "if", which gives false and true; a trigger with "if" or a float with
        // "less" passes.
        if (flag != flagMode)
        {
            throw item.Error(flag
                ? $"a {type.ToString().ToLowerInvariant()} parameter is tested with \"if\" or \"ifNot\", not \"{modeName}\""
                : $"a {type.ToString().ToLowerInvariant()} parameter is compared with a threshold (equals, notEqual, greater, less), not \"{modeName}\"");
        }
        // Required for the comparing modes only; for "if" and "ifNot" the member is not read and 0
        // is stored.
        float threshold = flagMode ? 0f : item.Float("threshold");
        item.Done();
        return new AnimatorCondition(index, mode, threshold);
    }
}
