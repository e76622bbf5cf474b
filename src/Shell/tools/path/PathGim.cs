using System.Numerics;
using Engine.Animation;
using Engine.Gizmos;
using Engine.Maths;
using Engine.Objects;
using Engine.Tweening;

/// <summary>
/// Walks a sprite character (the <see cref="soldier"/>) back and forth along waypoints forever, choosing for each
/// segment a walking or idle animation (the controller's int "Move") and a horizontal mirror, and, with
/// <see cref="MoveType.Wait"/>, resting 3 or 4 seconds at each end. With the gizmo overlay on it draws its children
/// as waypoint markers.
/// </summary>
/// <remarks>
/// Call <see cref="SetData"/>, then <see cref="SetAni"/>. The walk starts at the first waypoint: <see cref="SetAni"/>
/// puts the character there, so the waypoint indices the tween reports are those of <see cref="WayPoint"/>. The walk
/// is a looping ping-pong path tween over the character's local position; it ends when this component is destroyed.
/// A character drawn by a UI image instead of a sprite renderer is mirrored by the x scale of its image's object.
/// </remarks>
public class PathGim : Behaviour, IDrawGizmos
{
    /// <summary>The direction of a segment as the character walks it forward.</summary>
    public enum AniType
    {
        LeftDown = 0,
        LeftUp = 1,
        RightDown = 2,
        RightUp = 3,
    }

    /// <summary>What happens at the end of a leg.</summary>
    public enum MoveType
    {
        /// <summary>Turn and walk back at once.</summary>
        Back = 0,

        /// <summary>Stand idle for 3 or 4 seconds, then walk back.</summary>
        Wait = 1,
    }

    /// <summary>The name of the controller's int parameter that picks the animation.</summary>
    public const string MoveParameter = "Move";

    /// <summary>The shortest and longest rest at an end with <see cref="MoveType.Wait"/>, in whole seconds.</summary>
    public const int MinRest = 3, MaxRest = 4;

    /// <summary>The running path tween.</summary>
    public PathTweener tween;

    /// <summary>The moving character.</summary>
    public Transform soldier;

    public SpriteRenderer spRender;

    public SpriteAnimator animator;

    /// <summary>The character is on a backward leg (last waypoint toward the first).</summary>
    public bool reverse;

    /// <summary>Waypoints in the character's local space.</summary>
    public Vector3[] WayPoint = Array.Empty<Vector3>();

    /// <summary>Seconds per leg (first to last waypoint, or back).</summary>
    public float MoveTime;

    public MoveType moveType;

    /// <summary>Direction of each segment walked forward; with <see cref="MoveType.Wait"/> one more: the facing at the last waypoint.</summary>
    public AniType[] aniTypeArry = Array.Empty<AniType>();

    /// <summary>No waypoint has been reached yet.</summary>
    public bool isStart = true;

    /// <summary>The waypoint reached last.</summary>
    public int nowIndex;

    private Sequence _resume;

    /// <summary>Draws the rest of <see cref="MoveType.Wait"/>; replaceable for tests.</summary>
    public Random RestRandom { get; set; } = new();

    /// <summary>The seconds of the timed resume pending, or 0.</summary>
    public float PendingResume { get; private set; }

    /// <summary>Stores the walk's settings; call before <see cref="SetAni"/>.</summary>
    public void SetData(bool _reverse, Vector3[] _WayPoint, float _MoveTime, MoveType _moveType, AniType[] _aniTypeArry)
    {
        reverse = _reverse;
        WayPoint = _WayPoint ?? Array.Empty<Vector3>();
        MoveTime = _MoveTime;
        moveType = _moveType;
        aniTypeArry = _aniTypeArry ?? Array.Empty<AniType>();
    }

    /// <summary>
    /// <see cref="SetData"/> for a walk that starts forward at the first of <paramref name="points"/>, at
    /// <paramref name="speed"/> units a second: each segment's direction from its slope (screen up is +y) and, with
    /// <see cref="MoveType.Wait"/>, the last one again for the facing at the end.
    /// </summary>
    public void SetWalk(Vector3[] points, float speed, MoveType type)
    {
        ArgumentNullException.ThrowIfNull(points);
        var directions = new List<AniType>();
        float length = 0f;
        for (int k = 1; k < points.Length; k++)
        {
            Vector3 d = points[k] - points[k - 1];
            bool right = d.X >= 0f, up = d.Y > 0f;
            directions.Add(right ? (up ? AniType.RightUp : AniType.RightDown) : (up ? AniType.LeftUp : AniType.LeftDown));
            length += Vector3.Distance(points[k - 1], points[k]);
        }
        if (type == MoveType.Wait)
        {
            directions.Add(directions[^1]);
        }
        SetData(false, points, length / speed, type, directions.ToArray());
    }

    /// <summary>Takes <paramref name="_soldier"/> as the character, finds its sprite renderer and animation controller, and starts the walk.</summary>
    /// <exception cref="InvalidOperationException">There are fewer than two waypoints, or too few directions for them.</exception>
    public void SetAni(Transform _soldier)
    {
        ArgumentNullException.ThrowIfNull(_soldier);
        int needed = moveType == MoveType.Wait ? WayPoint.Length : WayPoint.Length - 1;
        if (WayPoint.Length < 2)
        {
            throw new InvalidOperationException($"the walk of \"{Name}\" needs at least 2 waypoints, it has {WayPoint.Length}: call SetData first");
        }
        if (aniTypeArry.Length < needed)
        {
            throw new InvalidOperationException($"the walk of \"{Name}\" has {WayPoint.Length} waypoints and {aniTypeArry.Length} directions; {moveType} needs {needed}");
        }
        tween?.Kill();
        soldier = _soldier;
        spRender = soldier.SceneObject.GetComponentInChildren<SpriteRenderer>(true);
        animator = soldier.SceneObject.GetComponentInChildren<SpriteAnimator>(true);
        isStart = true;
        soldier.LocalPosition = WayPoint[0];
        tween = soldier.DOLocalPath(WayPoint, MoveTime, PathType.Linear, 10);
        tween.SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnWaypointChange(OnWaypoint).OnStepComplete(OnLegEnd);
    }

    /// <summary>Stops the walk; with a positive <paramref name="seconds"/> it resumes by itself after that many seconds of game time.</summary>
    public void Pause(float seconds = 0f)
    {
        CancelResume();
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }
        tween?.Pause();
        if (seconds > 0f)
        {
            PendingResume = seconds;
            _resume = DOTween.DelayedCall(seconds, Resume);
        }
    }

    /// <summary>Shows the walking animation of the current segment and goes on walking.</summary>
    public void Resume()
    {
        CancelResume();
        if (reverse)
        {
            SetMoveAni(Direction(nowIndex - 1), true);
        }
        else
        {
            SetMoveAni(Direction(nowIndex), false);
        }
        tween?.Play();
    }

    /// <summary>The walking animation of direction <paramref name="t"/>, mirrored as the direction needs; <paramref name="back"/> walks it the other way.</summary>
    public void SetMoveAni(AniType t, bool back) => Show(t, back, 0);

    private void SetMoveAni(AniType? t, bool back) => Show(t, back, 0);

    /// <summary>The idle animation of direction <paramref name="t"/>: as <see cref="SetMoveAni"/> with "Move" 2 or 3.</summary>
    public void SetIdleState(AniType t, bool back) => Show(t, back, 2);

    private void SetIdleState(AniType? t, bool back) => Show(t, back, 2);

    /// <summary>The direction at <paramref name="index"/>, or null outside the array.</summary>
    private AniType? Direction(int index) => index >= 0 && index < aniTypeArry.Length ? aniTypeArry[index] : null;

    public void OnDrawGizmos()
    {
        IReadOnlyList<Transform> points = Transform.Children;
        if (points.Count < 2)
        {
            return;
        }
        Gizmos.Color = Color.Red;
        for (int i = 1; i < points.Count; i++)
        {
            Gizmos.DrawLine(points[i - 1].Position, points[i].Position);
        }
        Gizmos.Color = Color.Yellow;
        Gizmos.DrawWireSphere(points[0].Position, 0.6f);
        Gizmos.Color = Color.Green;
        for (int i = 1; i < points.Count; i++)
        {
            Gizmos.DrawWireSphere(points[i].Position, 0.3f);
        }
    }

    protected override void OnDestroy()
    {
        CancelResume();
        tween?.Kill();
    }

    private void OnWaypoint(int k)
    {
        nowIndex = k;
        if (isStart)
        {
            isStart = false;
            SetMoveAni(Direction(k), false);
            return;
        }
        if (k > 0 && k < WayPoint.Length - 1)
        {
            if (reverse)
            {
                SetMoveAni(Direction(k - 1), true);
            }
            else
            {
                SetMoveAni(Direction(k), false);
            }
        }
    }

    private void OnLegEnd()
    {
        if (moveType == MoveType.Back)
        {
            if (!reverse)
            {
                SetMoveAni(Direction(nowIndex - 1), true);
            }
            else
            {
                SetMoveAni(Direction(nowIndex), false);
            }
        }
        else
        {
            SetIdleState(Direction(nowIndex), reverse);
            Pause(RestRandom.Next(MinRest, MaxRest + 1));
        }
        reverse = !reverse;
    }

    /// <summary>Sets the mirror and "Move" (<paramref name="first"/> or one more) for a direction.</summary>
    private void Show(AniType? direction, bool back, int first)
    {
        if (direction is not AniType t)
        {
            // An index outside the directions (a resume before the first waypoint of a backward start): keep what is shown.
            return;
        }
        bool flip;
        int move;
        switch (t)
        {
            case AniType.LeftDown:
                flip = false;
                move = back ? first + 1 : first;
                break;
            case AniType.LeftUp:
                flip = true;
                move = back ? first : first + 1;
                break;
            case AniType.RightDown:
                flip = true;
                move = back ? first + 1 : first;
                break;
            case AniType.RightUp:
                flip = false;
                move = back ? first : first + 1;
                break;
            default:
                animator?.SetInteger(MoveParameter, 0);
                return;
        }
        if (spRender != null)
        {
            spRender.FlipX = flip;
        }
        else if (animator != null && animator.Transform is RectTransform picture)
        {
            // A character drawn by a UI image (on a screen) is mirrored by its x scale.
            Vector3 scale = picture.LocalScale;
            picture.LocalScale = new Vector3(MathF.Abs(scale.X) * (flip ? -1f : 1f), scale.Y, scale.Z);
        }
        animator?.SetInteger(MoveParameter, move);
    }

    private void CancelResume()
    {
        _resume?.Kill();
        _resume = null;
        PendingResume = 0f;
    }
}
