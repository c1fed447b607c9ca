namespace StackTide.Engine;

/// <summary>A tween of one value from where it stands when the tween starts to an end value.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T>? _endFromStart;
    private T _end;
    private T _start;

    /// <param name="endFromStart">when given, the end value is made from the start value once it is read</param>
    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T>? endFromStart = null) : base(duration)
    {
        _get = getter;
        _set = setter;
        _end = end;
        _endFromStart = endFromStart;
    }

    protected override void Begin()
    {
        _start = _get();
        if (_endFromStart is not null) _end = _endFromStart(_start);
    }

    protected override void Render(int cycle, float p)
    {
        float f = Eased(Fold(cycle, p));
        // Incremental loops carry on from where the previous cycle ended.
        if (LoopType == LoopType.Incremental) f += cycle;
        _set(Interp<T>.Lerp(_start, _end, f));
    }

    protected override void RenderEnd(int cycles)
    {
        if (LoopType == LoopType.Incremental) _set(Interp<T>.Lerp(_start, _end, cycles));
        else if (LoopType == LoopType.Yoyo && cycles % 2 == 0) _set(_start);
        else _set(_end);
    }
}
