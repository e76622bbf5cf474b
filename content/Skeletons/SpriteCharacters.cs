using CSF;
using TestAnim;

namespace Brindlewick.Content;

/// <summary>The sprite characters of the tools: the path walker "Walker" and the race horse "Horse", with their controllers.</summary>
public static class SpriteCharacters
{
    /// <summary>
    /// The walker: clips walk_down, walk_up, idle_down, idle_up, walk_left, walk_right, idle_left and idle_right,
    /// chosen by the int "Move" 0 to 7 in that order ("down" faces down-left, "up" up-right; a flip gives the other diagonal).
    /// </summary>
    public static SpriteCharacterSource Walker()
    {
        var c = new SpriteCharacterSource(SpriteCharacterNames.Walker).Parameter("Move", "int", 2);
        foreach (string clip in SkeletonNames.WalkerClips)
        {
            string view = clip[(clip.IndexOf('_') + 1)..];
            bool walking = clip.StartsWith("walk", StringComparison.Ordinal);
            c.Clip(clip, walking ? 8f : 2f, true, walking ? 4 : 2, frame => WalkerPainter.Frame(view, walking ? frame : -1 - frame));
        }
        c.DefaultState("idle_down");
        for (int move = 0; move < SkeletonNames.WalkerClips.Length; move++)
        {
            c.Transition("*", SkeletonNames.WalkerClips[move], ("Move", "equals", move));
        }
        return c;
    }

    /// <summary>
    /// The horse: clips idle, run, fastrun and tumble, driven by "State" (0 idle, 1 run), "Param" (while running:
    /// 0 run, 1 fast run, 2 tumble), the flag "IsTumble" (it falls and stays down while set) and "IsWhip" (a run becomes a fast run).
    /// </summary>
    public static SpriteCharacterSource Horse()
    {
        var c = new SpriteCharacterSource(SpriteCharacterNames.Horse)
            .Parameter(AnimParam.State, "int").Parameter(AnimParam.Param, "int").Parameter(AnimParam.IsWhip, "bool").Parameter(AnimParam.IsTumble, "bool")
            .Clip("idle", 2f, true, 2, frame => HorsePainter.Frame("idle", frame))
            .Clip("run", 10f, true, 4, frame => HorsePainter.Frame("run", frame))
            .Clip("fastrun", 14f, true, 4, frame => HorsePainter.Frame("fastrun", frame))
            .Clip("tumble", 6f, false, 4, frame => HorsePainter.Frame("tumble", frame))
            .DefaultState("idle")
            .Transition("*", "tumble", (AnimParam.IsTumble, "if", 0))
            .Transition("*", "tumble", (AnimParam.State, "equals", 1), (AnimParam.Param, "equals", 2))
            .Transition("*", "idle", (AnimParam.State, "equals", 0), (AnimParam.IsTumble, "ifNot", 0))
            .Transition("*", "fastrun", (AnimParam.State, "equals", 1), (AnimParam.Param, "equals", 1), (AnimParam.IsTumble, "ifNot", 0))
            .Transition("*", "fastrun", (AnimParam.State, "equals", 1), (AnimParam.IsWhip, "if", 0), (AnimParam.IsTumble, "ifNot", 0))
            .Transition("*", "run", (AnimParam.State, "equals", 1), (AnimParam.Param, "equals", 0), (AnimParam.IsWhip, "ifNot", 0), (AnimParam.IsTumble, "ifNot", 0));
        return c;
    }
}
