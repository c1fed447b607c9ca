namespace StackTide.Engine;

/// <summary>Chained settings of a tween, given right after it is made (before its first step).</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.EnsureConfigurable();
        t.Ease = ease;
        return t;
    }

    /// <summary>An ease with the overshoot of the back eases given.</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : Tween
    {
        t.EnsureConfigurable();
        t.Ease = ease;
        t.Overshoot = overshoot;
        return t;
    }

    /// <summary><paramref name="loops"/> cycles, or -1 without end.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        t.EnsureConfigurable();
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops are 1 or more, or -1 for without end");
        if (t is Sequence && loops != 1) throw new NotSupportedException("sequences do not loop");
        if (t.IsInSequence && loops < 0) throw new InvalidOperationException("a tween inside a sequence cannot loop without end");
        t.Loops = loops;
        t.LoopType = type;
        return t;
    }

    /// <summary>Runs on unscaled time (on by default when called), so it goes on while the time scale is 0.</summary>
    public static T SetUnscaledTime<T>(this T t, bool unscaled = true) where T : Tween
    {
        t.IsUnscaled = unscaled;
        return t;
    }

    internal static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        t.EnsureConfigurable();
        if (t.IsInSequence) throw new InvalidOperationException("set the delay before the tween joins a sequence");
        t.Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.Id = id;
        return t;
    }

    /// <summary>Ties the tween to <paramref name="obj"/>'s lifetime: once the object is destroyed the tween ends without any callback.</summary>
    public static T BindTo<T>(this T t, SceneObject obj) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(obj);
        t.BoundObject = obj;
        return t;
    }

    public static T BindTo<T>(this T t, Component c) where T : Tween => t.BindTo(c.SceneObject);

    /// <summary>Called once, when the tween takes its start values.</summary>
    internal static T OnStart<T>(this T t, Action callback) where T : Tween
    {
        t.StartCallback += callback;
        return t;
    }

    /// <summary>Called after every step, the last one included.</summary>
    public static T OnUpdate<T>(this T t, Action callback) where T : Tween
    {
        t.UpdateCallback += callback;
        return t;
    }

    /// <summary>Called when the tween reaches its end, or is completed by a kill with completion.</summary>
    public static T OnComplete<T>(this T t, Action callback) where T : Tween
    {
        t.CompleteCallback += callback;
        return t;
    }

    /// <summary>Called whenever the tween ends, after the completion callback if it completed; not when its target was destroyed.</summary>
    internal static T OnKill<T>(this T t, Action callback) where T : Tween
    {
        t.KillCallback += callback;
        return t;
    }
}
