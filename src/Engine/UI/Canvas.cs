using System.Numerics;
using System.Runtime.CompilerServices;

namespace StackTide.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Laid out in screen pixels like the overlay; kept so scene data can say which camera it belongs to.</summary>
    ScreenSpaceCamera,
    /// <summary>A rectangle in the world, positioned and sized by its own rect in world units.</summary>
    WorldSpace,
}

/// <summary>How a screen canvas turns reference units into pixels.</summary>
internal enum CanvasScaleMode
{
    /// <summary>The smaller of the width and height ratios: the whole reference rectangle always fits on screen.</summary>
    Expand,
    MatchWidth,
    MatchHeight,
    /// <summary>One unit is one pixel.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a user-interface tree. A root screen canvas sits at the screen's centre, its rectangle is the whole
/// screen measured in reference units, and its scale turns those units into pixels, so world positions below it are
/// screen pixels (y up). With the default <see cref="CanvasScaleMode.Expand"/> a 1080 × 1920 layout fits any window:
/// on a 9:16 window both ratios agree; on a wider or taller one the canvas gains room on the long side, which
/// edge-anchored panels take up.
/// </summary>
[RequiresComponent(typeof(UIRect))]
[ExecutionOrder(-30000)]
public sealed class Canvas : Component
{
    [NotCloned] private int _laidOutWidth = -1, _laidOutHeight = -1;
    [NotCloned] private float _laidOutScale = -1f;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    /// <summary>The camera of a camera or world canvas (conversions through it belong to the caller).</summary>
    public Camera? WorldCamera { get; set; }
    /// <summary>Canvases draw by this order, lowest first.</summary>
    public int SortOrder { get; set; }
    internal Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);
    internal CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;

    /// <summary>Pixels per reference unit, from the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public UIRect Rect => SceneObject.GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();

    internal bool IsScreenSpace => RenderMode != CanvasRenderMode.WorldSpace;

    /// <summary>True when no canvas lies above this one; nested canvases are laid out and drawn as part of their root.</summary>
    internal bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    /// <summary>Pixels per reference unit for a screen of this size.</summary>
    internal float ScaleFor(int width, int height)
    {
        var refRes = ReferenceResolution;
        float sw = refRes.X > 0 ? width / refRes.X : 1f;
        float sh = refRes.Y > 0 ? height / refRes.Y : 1f;
        return ScaleMode switch
        {
            CanvasScaleMode.MatchWidth => sw,
            CanvasScaleMode.MatchHeight => sh,
            CanvasScaleMode.ConstantPixelSize => 1f,
            _ => MathF.Min(sw, sh),
        };
    }

    /// <summary>Fits a root screen canvas to the current screen and moves its rectangles with their anchors; cheap when nothing changed.</summary>
    internal void UpdateLayout()
    {
        var host = SceneObject.Host;
        if (host is null || !IsScreenSpace || !IsRootCanvas) return;
        int w = host.ScreenWidth, h = host.ScreenHeight;
        float s = MathF.Max(1e-6f, ScaleFor(w, h));
        if (w == _laidOutWidth && h == _laidOutHeight && s == _laidOutScale) return;
        _laidOutWidth = w;
        _laidOutHeight = h;
        _laidOutScale = s;
        ScaleFactor = s;

        var rect = Rect;
        if (rect.Pivot != new Vector2(0.5f, 0.5f)) rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.ForcedSize = new Vector2(w / s, h / s);
        Transform.Position = new Vector3(w / 2f, h / 2f, 0f);
        Transform.LocalAngle = 0f;
        Transform.LocalScale = new Vector3(s, s, 1f);
        rect.RelayoutChildren();
    }

    protected internal override void OnFrame() => UpdateLayout();

    internal override void EngineEnable()
    {
        if (SceneObject.Host is { } host) host.Rendering.Add(this);
        UpdateLayout();
    }

    internal override void EngineDisable()
    {
        if (SceneObject.Host is { } host) host.Rendering.Remove(this);
    }

    internal override void EngineDestroy()
    {
        // Look the rect up without adding one: the object may be going away with it.
        foreach (var c in SceneObject.Components)
            if (c is UIRect r) r.ForcedSize = null;
    }
}
