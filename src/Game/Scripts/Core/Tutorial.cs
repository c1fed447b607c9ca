using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>
/// The first-game hint: while its object is active a demo block travels back and forth along a short path, a hand on
/// a canvas follows the block on screen, and a shadow shows while the block is high enough. Activation starts the
/// demo from the beginning; deactivation stops it.
/// </summary>
public class Tutorial : Component
{
    // Path
    public SceneObject O2_Block = null!;
    public SceneObject? O2_BlockShadow;
    public SceneObject UI_HandHolder = null!;
    public Transform? startPoint;
    public Transform endPoint = null!;

    // Tween
    public float duration = 1.2f;
    public Ease ease = Ease.InOutSine;
    public LoopType loopType = LoopType.Yoyo;

    // UI/Camera
    public Canvas? canvas;
    public Camera? worldCamera;
    public Vector2 handScreenOffset = Vector2.Zero;

    // Shadow Logic
    public float yThreshold = 2.0f;

    // Tutorial Passed Text UI
    public TextLabel? wellDoneTxt;
    public TextLabel? buildTallTxt;

    private UIRect? handRect;
    private Tween? moveTween;
    private bool _shadowActive;

    /// <summary>The shadow visibility decided last.</summary>
    public bool ShadowActive => _shadowActive;

    protected override void OnCreate()
    {
        Wiring.Check(this, (nameof(O2_Block), O2_Block), (nameof(endPoint), endPoint), (nameof(UI_HandHolder), UI_HandHolder));
        worldCamera ??= Camera.Main;
        handRect = UI_HandHolder?.GetComponent<UIRect>();
    }

    protected override void OnEnable()
    {
        // Already reported at creation: without a block or a path's end there is nothing to show.
        if (O2_Block is null || endPoint is null) return;
        var block = O2_Block.Transform;
        if (startPoint is not null) block.Position = startPoint.Position;
        SetShadow(block.Position.Y > yThreshold);
        moveTween = Tweens.Move(block, endPoint.Position, duration)
            .SetEase(ease)
            .SetLoops(-1, loopType)
            .BindTo(O2_Block)
            .OnUpdate(UpdateDuringTween);
        SyncHandToBlock();
    }

    protected override void OnDisable()
    {
        moveTween?.Kill();
        moveTween = null;
    }

    private void UpdateDuringTween()
    {
        SyncHandToBlock();
        if (O2_BlockShadow is not null && O2_Block is not null) SetShadow(O2_Block.Transform.Position.Y > yThreshold);
    }

    private void SetShadow(bool active)
    {
        _shadowActive = active;
        O2_BlockShadow?.SetActive(active);
    }

    public void SyncHandToBlock()
    {
        if (handRect is null || canvas is null || O2_Block is null) return;
        var world = O2_Block.Transform.Position;
        if (canvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            handRect.Transform.Position = world;
            return;
        }
        var cam = worldCamera ?? Camera.Main;
        if (cam is null) return;
        var screen = cam.WorldToScreenPoint(world);
        if (canvas.Rect.ScreenPointToLocalPoint(new Vector2(screen.X, screen.Y), out var local))
            handRect.AnchoredPosition = local + handScreenOffset;
    }

    /// <summary>A label that pops in, holds, then floats up as it fades; not used by the game itself.</summary>
    public static Sequence? PlayPopFloatFade(TextLabel? label, string message, float popTime, float holdTime, float fadeTime, float floatUp, bool useUnscaledTime)
    {
        if (label is null) return null;
        Tweens.Kill(label);
        Tweens.Kill(label.Transform);
        label.Text = message;
        label.Alpha = 0f;
        label.Transform.LocalScale = new Vector3(0.85f);
        float startY = label.Transform.LocalPosition.Y;
        var seq = Tweens.Sequence().SetId(label).SetUnscaledTime(useUnscaledTime);
        seq.Append(Tweens.Scale(label.Transform, 1f, popTime).SetEase(Ease.OutBack, 1.6f));
        seq.Join(Tweens.Fade(label, 1f, popTime * 0.9f));
        seq.AppendInterval(holdTime);
        seq.Append(Tweens.MoveLocalY(label.Transform, startY + floatUp, fadeTime).SetEase(Ease.OutCubic));
        seq.Join(Tweens.Fade(label, 0f, fadeTime));
        return seq;
    }
}
