using Engine.Logging;
using Engine.Loop;

namespace Engine.Tweening;

/// <summary>
/// The tweens of one host, advanced in the tween phase of every frame (after updates and main-thread
/// continuations, before late updates), in creation order.
/// </summary>
/// <remarks>
/// A tween created before the tween phase of a frame (in an update, a continuation, between frames)
/// advances in that frame's phase by the whole frame time; one created during or after the phase
/// (in a tween callback, a late update, at the end of the frame) first advances in the next frame.
/// Tweens use the frame's scaled time, or its unscaled time when set to. Each frame a tween whose
/// target was destroyed is killed first, silently.
/// </remarks>
public sealed class TweenManager : IFrameSystem, IDisposable
{
    private readonly List<Tween> _tweens = new();
    private readonly EngineHost _host;
    private bool _ticking;

    internal TweenManager(EngineHost host)
    {
        _host = host;
    }

    /// <summary>The manager of the current host.</summary>
    public static TweenManager Current => EngineHost.Require("a tween").Tweens;

    internal EngineHost Host => _host;

    /// <summary>The ease of new tweens (sequences excepted); OutQuad unless changed.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether new tweens are killed when they complete; true unless changed.</summary>
    public bool DefaultAutoKill { get; set; } = true;

    /// <summary>Number of live tweens that are not inside a sequence.</summary>
    public int Count => _tweens.Count(t => t.IsActive && t.Parent == null);

    /// <summary>The live tweens that are not inside a sequence, in creation order.</summary>
    public IReadOnlyList<Tween> ActiveTweens => _tweens.Where(t => t.IsActive && t.Parent == null).ToArray();

    /// <summary>Advances every tween that existed when the phase began, after killing those whose target died.</summary>
    public void Tick(FramePhase phase)
    {
        FrameClock clock = _host.Clock;
        float scaled = clock.DeltaTime;
        float unscaled = clock.UnscaledDeltaTime;
        int count = _tweens.Count;
        _ticking = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                Tween tween = _tweens[i];
                if (!tween.IsActive || tween.Parent != null)
                {
                    continue;
                }
                if (!tween.IsTargetAlive())
                {
                    tween.KillInternal(true);
                    continue;
                }
                try
                {
                    tween.Update(tween.IsUnscaled ? unscaled : scaled);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"{tween} failed and was killed");
                    tween.KillInternal(false);
                }
            }
        }
        finally
        {
            _ticking = false;
            Compact();
        }
    }

    /// <summary>Kills the live tweens whose target or id equals <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false) => ForEach(targetOrId, t => t.Kill(complete));

    /// <summary>Kills every live tween; returns how many.</summary>
    public int KillAll(bool complete = false) => ForEach(null, t => t.Kill(complete));

    /// <summary>Pauses the live tweens with this target or id; returns how many.</summary>
    public int Pause(object targetOrId) => ForEach(targetOrId, t => t.Pause());

    /// <summary>Plays the live tweens with this target or id; returns how many.</summary>
    public int Play(object targetOrId) => ForEach(targetOrId, t => t.Play());

    /// <summary>Sends the live tweens with this target or id to their end; returns how many.</summary>
    public int Complete(object targetOrId) => ForEach(targetOrId, t => t.Complete());

    /// <summary>True when a live, unfinished tween has this target or id (and plays, if asked).</summary>
    public bool IsTweening(object targetOrId, bool alsoCheckIfPlaying = false) =>
        targetOrId != null && _tweens.Any(t => t.IsActive && t.Parent == null && !t.IsComplete && t.Matches(targetOrId) && (!alsoCheckIfPlaying || t.IsPlaying));

    /// <summary>Kills every tween without calling back, for the host's shutdown.</summary>
    public void Dispose()
    {
        foreach (Tween tween in _tweens.ToArray())
        {
            tween.KillInternal(false);
        }
        _tweens.Clear();
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    private int ForEach(object targetOrId, Action<Tween> action)
    {
        int count = 0;
        foreach (Tween tween in _tweens.ToArray())
        {
            if (tween.IsActive && tween.Parent == null && (targetOrId == null || tween.Matches(targetOrId)))
            {
                action(tween);
                count++;
            }
        }
        Compact();
        return count;
    }

    private void Compact()
    {
        if (!_ticking)
        {
            _tweens.RemoveAll(t => !t.IsActive || t.Parent != null);
        }
    }
}
