namespace Peekhaven.Engine;

/// <summary>
/// A key curve as an editor draws it: keys with in and out tangents, cubic Hermite between them,
/// flat before the first key and after the last. Rebuilding it in place (Clear + AddKey) does not allocate
/// once the key list has grown, so per-frame rebuilds are fine.
/// </summary>
[Serializable]
public sealed class Curve
{
    private readonly List<Key> _keys = new();

    public Curve()
    {
    }

    public Curve(params Key[] keys)
    {
        foreach (var k in keys)
        {
            AddKey(k);
        }
    }

    public IReadOnlyList<Key> keys => _keys;

    public int length => _keys.Count;

    /// <summary>A straight line between two points: both keys' tangents are its slope, on both sides.</summary>
    public static Curve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new Curve(new Key(timeStart, valueStart, slope, slope), new Key(timeEnd, valueEnd, slope, slope));
    }

    public void Clear() => _keys.Clear();

    /// <summary>Adds a key with flat tangents; returns its index. A key at an existing time is not added (-1).</summary>
    public int AddKey(float time, float value) => AddKey(new Key(time, value));

    public int AddKey(Key key)
    {
        var i = 0;
        while (i < _keys.Count && _keys[i].time < key.time)
        {
            i++;
        }

        if (i < _keys.Count && _keys[i].time == key.time)
        {
            return -1;
        }

        _keys.Insert(i, key);
        return i;
    }

    public void MoveKey(int index, Key key)
    {
        _keys.RemoveAt(index);
        AddKey(key);
    }

    public float Evaluate(float time)
    {
        var n = _keys.Count;
        if (n == 0)
        {
            return 0f;
        }

        if (time <= _keys[0].time)
        {
            return _keys[0].value;
        }

        if (time >= _keys[n - 1].time)
        {
            return _keys[n - 1].value;
        }

        var hi = 1;
        while (_keys[hi].time < time)
        {
            hi++;
        }

        var a = _keys[hi - 1];
        var b = _keys[hi];
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent))
        {
            return a.value; // a stepped segment
        }

        var dt = b.time - a.time;
        var t = (time - a.time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = (2 * t3) - (3 * t2) + 1;
        var h10 = t3 - (2 * t2) + t;
        var h01 = (-2 * t3) + (3 * t2);
        var h11 = t3 - t2;
        return (h00 * a.value) + (h10 * dt * a.outTangent) + (h01 * b.value) + (h11 * dt * b.inTangent);
    }

    /// <summary>One key: tangents are slopes (value per unit of time) arriving at and leaving the key.</summary>
    public readonly record struct Key(float time, float value, float inTangent = 0f, float outTangent = 0f);
}
