namespace Engine.Animation;

/// <summary>
/// A value over time given by keys (<see cref="Keyframe"/>): between two keys a cubic Hermite
/// segment that leaves the first with its out-tangent and arrives at the second with its in-tangent;
/// before the first key and after the last the curve holds their values.
/// </summary>
/// <remarks>Keys are kept sorted by time and no two keys share a time. A curve without keys evaluates to 0.</remarks>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = new();

    public AnimationCurve()
    {
    }

    /// <summary>A curve through the keys, in any order; keys at a time already taken are dropped.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (Keyframe key in keys)
        {
            AddKey(key);
        }
    }

    /// <summary>A straight line from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        }
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>The keys in time order (a copy).</summary>
    public Keyframe[] Keys => _keys.ToArray();

    public int Length => _keys.Count;

    public Keyframe this[int index] => _keys[index];

    /// <summary>Adds a key with flat tangents; returns its index, or -1 when a key already has that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key in time order; returns its index, or -1 when a key already has that time (the curve is unchanged).</summary>
    /// <exception cref="ArgumentException">The time, value or a tangent is not a finite number.</exception>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value) || float.IsNaN(key.InTangent) || float.IsNaN(key.OutTangent))
        {
            throw new ArgumentException($"key {key} has a time or value that is not a number", nameof(key));
        }
        int index = Search(key.Time);
        if (index >= 0)
        {
            return -1;
        }
        index = ~index;
        _keys.Insert(index, key);
        return index;
    }

    /// <summary>Replaces the key at <paramref name="index"/>; returns its new index (or -1, leaving the curve unchanged, when another key has the new time).</summary>
    public int MoveKey(int index, Keyframe key)
    {
        Keyframe old = _keys[index];
        _keys.RemoveAt(index);
        int added = AddKey(key);
        if (added < 0)
        {
            _keys.Insert(index, old);
        }
        return added;
    }

    public void RemoveKey(int index) => _keys.RemoveAt(index);

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        int count = _keys.Count;
        if (count == 0)
        {
            return 0f;
        }
        Keyframe first = _keys[0];
        if (count == 1 || time <= first.Time || float.IsNaN(time))
        {
            return first.Value;
        }
        Keyframe last = _keys[count - 1];
        if (time >= last.Time)
        {
            return last.Value;
        }
        int i = Search(time);
        if (i >= 0)
        {
            return _keys[i].Value;
        }
        int next = ~i;
        return Hermite(_keys[next - 1], _keys[next], time);
    }

    /// <summary>The cubic Hermite segment from <paramref name="a"/> to <paramref name="b"/> at <paramref name="time"/>.</summary>
    /// <remarks>An infinite tangent makes the segment a step: it holds the key's value until the next key.</remarks>
    private static float Hermite(Keyframe a, Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return a.Value;
        }
        float t = (time - a.Time) / dt;
        float t2 = t * t;
        float t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>Binary search by time: the index of a key at exactly <paramref name="time"/>, else the complement of where it would go.</summary>
    private int Search(float time)
    {
        int lo = 0, hi = _keys.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            float t = _keys[mid].Time;
            if (t == time)
            {
                return mid;
            }
            if (t < time)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return ~lo;
    }
}
