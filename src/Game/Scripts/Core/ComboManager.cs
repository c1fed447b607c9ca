using System.Collections;
using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>
/// Shows a streak of three or more: the count glides to just below the last landing spot while a fill drains over
/// the streak window; when the streak breaks a pop plays where the label stood and the label hides.
/// </summary>
public class ComboManager : Component
{
    private const float GlideDuration = 0.3f;
    private const float BelowLandingSpot = 1.5f;

    public TextLabel? labelTMP;
    public Action? onCompleted;
    public UIImage? _img;
    private Routine? _routine;
    private Tween? _moveTween;
    public ParticleEffect? popEffect;
    public Vector2 lastComboScreenPos;

    protected override void OnCreate() => Wiring.Check(this, (nameof(labelTMP), labelTMP), (nameof(_img), _img));

    public void StartCountdown(string text, float duration, Vector2 worldPos)
    {
        // Without its label or fill (named at creation) the counter shows nothing.
        if (labelTMP is not { } label || _img is null) return;
        // Without a main camera the label stays where it was last sent.
        if (Camera.Main is { } main)
        {
            var p = main.WorldToScreenPoint(new Vector3(worldPos.X, worldPos.Y - BelowLandingSpot, 0));
            lastComboScreenPos = new Vector2(p.X, p.Y);
        }
        var s = lastComboScreenPos;
        _moveTween?.Kill(complete: false);
        _moveTween = Tweens.Move(Transform, new Vector3(s.X, s.Y, 0), GlideDuration)
            .SetEase(Ease.OutCubic)
            .BindTo(SceneObject);
        label.Text = text;
        if (_routine is not null) StopRoutine(_routine);
        _routine = StartRoutine(Co_Countdown(duration));
    }

    public void ComboBroken()
    {
        if (Camera.Main is { } main)
        {
            var w = main.ScreenToWorldPoint(new Vector3(lastComboScreenPos.X, lastComboScreenPos.Y, 0));
            PlayPopAt(new Vector3(w.X, w.Y, 0));
        }
        SceneObject.SetActive(false);
    }

    private IEnumerator Co_Countdown(float duration)
    {
        if (_img is not { } fill) yield break;
        if (duration <= 0f)
        {
            fill.FillAmount = 0f;
            onCompleted?.Invoke();
            _routine = null;
            yield break;
        }
        fill.FillAmount = 1f;
        float t = 0f;
        while (t < duration)
        {
            t += Time.DeltaTime;
            fill.FillAmount = 1f - Math.Clamp(t / duration, 0f, 1f);
            yield return null;
        }
        fill.FillAmount = 0f;
        onCompleted?.Invoke();
        _routine = null;
        SceneObject.SetActive(false);
    }

    public void StopCountdown()
    {
        if (_routine is null) return;
        StopRoutine(_routine);
        _routine = null;
    }

    public void ResetCountdown()
    {
        StopCountdown();
        if (_img is not null) _img.FillAmount = 0f;
    }

    private void PlayPopAt(Vector3 worldPos, Transform? parent = null)
    {
        if (popEffect is not null) PopBurst.PlayOnce(popEffect, worldPos, parent);
    }

    /// <summary>Keeps a rectangle of the canvas fully on screen with <paramref name="padding"/> pixels to spare.</summary>
    public static Vector2 ClampTargetScreenPos(UIRect? rt, Vector2 targetScreenPos, float padding = 8f)
    {
        var canvas = rt?.GetComponentInParent<Canvas>();
        if (rt is null || canvas is null) return targetScreenPos;
        var size = rt.Size * canvas.ScaleFactor;
        var pivot = rt.Pivot;
        float x = ClampLowFirst(targetScreenPos.X, padding + size.X * pivot.X, Screen.Width - padding - size.X * (1 - pivot.X));
        float y = ClampLowFirst(targetScreenPos.Y, padding + size.Y * pivot.Y, Screen.Height - padding - size.Y * (1 - pivot.Y));
        return new Vector2(x, y);

        static float ClampLowFirst(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;
    }

    /// <summary>The point in the rectangle's plane under a screen point.</summary>
    public static Vector3 ScreenToWorldOnRect(UIRect rt, Vector2 screenPos)
    {
        var canvas = rt.GetComponentInParent<Canvas>();
        if (canvas is { RenderMode: CanvasRenderMode.ScreenSpaceCamera, WorldCamera: { } cam })
        {
            var w = cam.ScreenToWorldPoint(new Vector3(screenPos, 0));
            return new Vector3(w.X, w.Y, rt.Transform.Position.Z);
        }
        return new Vector3(screenPos, rt.Transform.Position.Z);
    }
}
