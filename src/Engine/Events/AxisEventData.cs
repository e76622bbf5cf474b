using System.Numerics;

namespace Engine.Events;

/// <summary>A navigation move: the raw axis values and the main direction they point in.</summary>
public class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem eventSystem) : base(eventSystem)
    {
    }

    /// <summary>Horizontal and vertical axis values, each -1..1 (y up).</summary>
    public Vector2 MoveVector { get; set; }

    /// <summary>The direction of the larger axis of <see cref="MoveVector"/>; <see cref="MoveDirection.None"/> when both are zero.</summary>
    public MoveDirection MoveDir { get; set; } = MoveDirection.None;

    /// <summary>The direction a move vector stands for: the larger axis wins, horizontal on a tie.</summary>
    public static MoveDirection DirectionOf(Vector2 move)
    {
        if (move == Vector2.Zero)
        {
            return MoveDirection.None;
        }
        if (MathF.Abs(move.X) >= MathF.Abs(move.Y))
        {
            return move.X > 0 ? MoveDirection.Right : MoveDirection.Left;
        }
        return move.Y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }
}
