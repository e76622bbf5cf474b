/*
 * Supplies the wait objects that async code awaits. The two frame waits carry no data, so one
 * shared instance serves all awaits, while timed and conditional waits are built per call.
 */
namespace Engine.Loop;

/// <summary>Shorthands for the engine's waits.</summary>
public static class Wait
{
    private static readonly WaitNextFrame SharedNextFrame = new();
    private static readonly WaitEndOfFrame SharedEndOfFrame = new();

    public static WaitNextFrame NextFrame() => SharedNextFrame;

    public static WaitEndOfFrame EndOfFrame() => SharedEndOfFrame;

    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitSecondsRealtime SecondsRealtime(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static WaitWhile While(Func<bool> condition) => new(condition);

    /// <summary>Lets the given number of frames pass.</summary>
    public static async Task Frames(int count)
    {
        // Each pass resumes one frame later, so 3 spans three frames; zero or less completes at
        // once.
        for (int i = 0; i < count; i++)
        {
            await SharedNextFrame;
        }
    }
}
