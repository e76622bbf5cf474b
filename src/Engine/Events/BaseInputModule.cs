using System.Numerics;
using Engine.Objects;
using Engine.UI;

namespace Engine.Events;

/// <summary>
/// Turns a frame's input into events for one <see cref="Events.EventSystem"/>; <see cref="Process"/>
/// runs once per frame while that event system is the current one.
/// </summary>
public abstract class BaseInputModule
{
    private AxisEventData _axisEventData;
    private BaseEventData _baseEventData;

    /// <summary>The event system this module works for.</summary>
    public EventSystem EventSystem { get; internal set; }

    /// <summary>Reads the input of this frame and sends the events.</summary>
    public abstract void Process();

    /// <summary>Called when the module's event system starts running.</summary>
    public virtual void Activate()
    {
    }

    /// <summary>Called when another event system takes over: hovers and presses should end.</summary>
    public virtual void Deactivate()
    {
    }

    /// <summary>Whether the pointer with the id is over an object the raycasters hit.</summary>
    public virtual bool IsPointerOverSceneObject(int pointerId) => false;

    /// <summary>The first valid result (the list is topmost first), or an empty result.</summary>
    protected static RaycastResult FindFirstRaycast(List<RaycastResult> results)
    {
        foreach (RaycastResult result in results)
        {
            if (result.IsValid)
            {
                return result;
            }
        }
        return default;
    }

    /// <summary>Reusable event data for selection events, reset before each use.</summary>
    protected BaseEventData GetBaseEventData()
    {
        _baseEventData ??= new BaseEventData(EventSystem);
        _baseEventData.Reset();
        return _baseEventData;
    }

    /// <summary>Reusable move event data for the given axis values; values inside the dead zone count as zero.</summary>
    protected AxisEventData GetAxisEventData(float x, float y, float deadZone)
    {
        _axisEventData ??= new AxisEventData(EventSystem);
        _axisEventData.Reset();
        var move = new Vector2(MathF.Abs(x) > deadZone ? x : 0f, MathF.Abs(y) > deadZone ? y : 0f);
        _axisEventData.MoveVector = move;
        _axisEventData.MoveDir = AxisEventData.DirectionOf(move);
        return _axisEventData;
    }

    /// <summary>The nearest object that is <paramref name="a"/> or one of its parents and also <paramref name="b"/> or one of its parents.</summary>
    protected static SceneObject FindCommonRoot(SceneObject a, SceneObject b)
    {
        if (!a.IsAlive() || !b.IsAlive())
        {
            return null;
        }
        for (Transform ta = a.Transform; ta != null; ta = ta.Parent)
        {
            for (Transform tb = b.Transform; tb != null; tb = tb.Parent)
            {
                if (ReferenceEquals(ta, tb))
                {
                    return ta.SceneObject;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Moves the pointer's hover to <paramref name="newEnterTarget"/> (null: it hovers nothing): exit
    /// events go to the objects it leaves, from the old target up to (not including) the common
    /// parent, then enter events to the objects it comes into, from the new target up to that parent.
    /// </summary>
    protected void HandlePointerExitAndEnter(PointerEventData data, SceneObject newEnterTarget)
    {
        if (!newEnterTarget.IsAlive())
        {
            newEnterTarget = null;
        }
        if (newEnterTarget == null || !data.PointerEnter.IsAlive())
        {
            SceneObject[] hovered = data.Hovered.ToArray();
            data.Hovered.Clear();
            foreach (SceneObject leaving in hovered)
            {
                ExecuteEvents.Execute(leaving, data, ExecuteEvents.PointerExitHandler);
            }
            data.PointerEnter = null;
            if (newEnterTarget == null)
            {
                return;
            }
        }
        if (ReferenceEquals(data.PointerEnter, newEnterTarget))
        {
            return;
        }
        SceneObject commonRoot = FindCommonRoot(data.PointerEnter, newEnterTarget);
        if (data.PointerEnter != null)
        {
            for (Transform t = data.PointerEnter.Transform; t != null; t = t.Parent)
            {
                if (commonRoot != null && ReferenceEquals(commonRoot.Transform, t))
                {
                    break;
                }
                ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(t.SceneObject);
            }
        }
        data.PointerEnter = newEnterTarget;
        var entering = new List<SceneObject>();
        for (Transform t = newEnterTarget.Transform; t != null; t = t.Parent)
        {
            if (commonRoot != null && ReferenceEquals(commonRoot.Transform, t))
            {
                break;
            }
            entering.Add(t.SceneObject);
        }
        foreach (SceneObject so in entering)
        {
            data.Hovered.Add(so);
            ExecuteEvents.Execute(so, data, ExecuteEvents.PointerEnterHandler);
        }
    }
}
