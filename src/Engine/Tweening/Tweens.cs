using System.Numerics;

namespace StackTide.Engine;

/// <summary>
/// Makes tweens on the current host. Every tween starts at once on scaled time with <see cref="DefaultEase"/>;
/// its start value is read when it takes its first step (after its delay), so a value set just before is where it starts.
/// Targets: transforms for moves and scales (a <see cref="UIRect"/> counts as its transform), the renderer, image or
/// label itself for colours and alphas, none for plain values.
/// </summary>
public static class Tweens
{
    /// <summary>Ease of a tween that was given none.</summary>
    internal static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Overshoot of the back eases when a tween was given none.</summary>
    public static float DefaultOvershoot { get; set; } = Easing.DefaultOvershoot;

    private static TweenManager M => GameHost.Current.Tweens;

    // ---- transforms ----

    /// <summary>World position.</summary>
    public static Tweener<Vector3> Move(Transform t, Vector3 to, float duration) =>
        Make(t, () => t.Position, v => t.Position = v, to, duration);

    /// <summary>World y only; x and z are left to whatever else moves them.</summary>
    public static Tweener<float> MoveY(Transform t, float to, float duration) =>
        Make(t, () => t.Position.Y, y => { var p = t.Position; p.Y = y; t.Position = p; }, to, duration);

    public static Tweener<float> MoveLocalY(Transform t, float to, float duration) =>
        Make(t, () => t.LocalPosition.Y, y => { var p = t.LocalPosition; p.Y = y; t.LocalPosition = p; }, to, duration);

    /// <summary>Local scale to the same value on all three axes.</summary>
    public static Tweener<Vector3> Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);

    public static Tweener<Vector3> Scale(Transform t, Vector3 to, float duration) =>
        Make(t, () => t.LocalScale, v => t.LocalScale = v, to, duration);

    /// <summary>
    /// Kicks the local scale by <paramref name="punch"/> and swings back to where it was: <paramref name="vibrato"/>
    /// swings out, each swing back reaching <paramref name="elasticity"/> of the swing out past the start.
    /// </summary>
    public static PunchTween PunchScale(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(t);
        var tw = new PunchTween(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity) { Target = t };
        return M.Add(tw);
    }

    // ---- anchored rectangles ----

    public static Tweener<float> MoveAnchoredY(UIRect r, float to, float duration) =>
        Make(r.Transform, () => r.AnchoredPosition.Y, y => r.AnchoredPosition = r.AnchoredPosition with { Y = y }, to, duration);

    // ---- colours and alpha ----

    public static Tweener<float> Fade(SpriteRenderer r, float alpha, float duration) =>
        Make(r, () => r.Color.A, a => r.Color = r.Color.WithAlpha(a), alpha, duration);

    public static Tweener<float> Fade(UIGraphic g, float alpha, float duration) =>
        Make(g, () => g.Color.A, a => g.Color = g.Color.WithAlpha(a), alpha, duration);

    /// <summary>Both ends of the line to <paramref name="alpha"/>, each keeping its own red, green and blue.</summary>
    public static Tweener<ColorPair> Fade(LineRenderer r, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(r);
        var tw = new Tweener<ColorPair>(
            () => new ColorPair(r.StartColor, r.EndColor),
            v => { r.StartColor = v.Start; r.EndColor = v.End; },
            default, duration,
            s => new ColorPair(s.Start.WithAlpha(alpha), s.End.WithAlpha(alpha))) { Target = r };
        return M.Add(tw);
    }

    // ---- plain values ----

    public static Tweener<float> Value(Func<float> getter, Action<float> setter, float to, float duration) =>
        Make(null, getter, setter, to, duration);

    /// <summary>An integer value, rounded to the nearest whole number at each step.</summary>
    public static Tweener<int> Value(Func<int> getter, Action<int> setter, int to, float duration) =>
        Make(null, getter, setter, to, duration);

    public static Tweener<Vector2> Value(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Make(null, getter, setter, to, duration);

    public static Tweener<Vector3> Value(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Make(null, getter, setter, to, duration);

    // ---- timers and sequences ----

    /// <summary>Calls <paramref name="callback"/> once <paramref name="seconds"/> have passed; killing it first cancels the call.</summary>
    public static TimerTween DelayedCall(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var tw = new TimerTween(seconds) { Ease = Ease.Linear };
        tw.CompleteCallback = callback;
        return M.Add(tw);
    }

    public static Sequence Sequence() => M.Add(new Sequence());

    // ---- control ----

    /// <summary>Kills the tweens with this id or target (see <see cref="TweenManager.Kill"/>); returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => M.Kill(targetOrId, complete);

    internal static bool IsTweening(object targetOrId) => M.IsTweening(targetOrId);

    /// <summary>A rectangle and its transform are one target.</summary>
    internal static object NormaliseTarget(object o) => o is UIRect r ? r.Transform : o;

    private static Tweener<T> Make<T>(object? target, Func<T> getter, Action<T> setter, T to, float duration) where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return M.Add(new Tweener<T>(getter, setter, to, duration) { Target = target });
    }
}
