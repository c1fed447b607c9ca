namespace StackTide.Engine;

/// <summary>One key of a curve: a value at a time.</summary>
public readonly record struct CurveKey(float Time, float Value);

/// <summary>A value over time through its keys, linear between them and flat beyond the ends.</summary>
public sealed class Curve
{
    private readonly List<CurveKey> _keys = [];

    public Curve() { }

    public Curve(params CurveKey[] keys)
    {
        foreach (var k in keys) AddKey(k.Time, k.Value);
    }

    internal void AddKey(float time, float value)
    {
        int i = 0;
        while (i < _keys.Count && _keys[i].Time <= time) i++;
        _keys.Insert(i, new CurveKey(time, value));
    }

    /// <summary>Value of the last key; 0 without keys.</summary>
    public float LastValue => _keys.Count == 0 ? 0f : _keys[^1].Value;

    internal float Evaluate(float time)
    {
        if (_keys.Count == 0) return 0f;
        if (time <= _keys[0].Time) return _keys[0].Value;
        for (int i = 1; i < _keys.Count; i++)
        {
            var b = _keys[i];
            if (time > b.Time) continue;
            var a = _keys[i - 1];
            float span = b.Time - a.Time;
            return span <= 0f ? b.Value : a.Value + (b.Value - a.Value) * ((time - a.Time) / span);
        }
        return _keys[^1].Value;
    }

    internal Curve Clone() => new([.. _keys]);
}
