using System.Numerics;

namespace StackTide.Engine;

/// <summary>
/// The user interface as the window sees it: the draw order of every canvas's graphics, and touches delivered to the
/// topmost graphic or button under a screen point (topmost = drawn last).
/// </summary>
public static class UIInput
{
    [ThreadStatic] private static List<Canvas>? _canvases;
    [ThreadStatic] private static List<UIRect>? _hits;

    /// <summary>
    /// Fills <paramref name="into"/> with what the canvases draw, back to front: canvases by sort order (then the order
    /// they were enabled), each one's objects depth first in child order. Inactive objects and disabled graphics are left out.
    /// </summary>
    public static void CollectDrawList(GameHost host, List<UIDrawItem> into)
    {
        into.Clear();
        var canvases = _canvases ??= [];
        host.Rendering.RootCanvases(canvases);
        Span<Vector3> c = stackalloc Vector3[4];
        foreach (var canvas in canvases) Walk(canvas.Transform, canvas, into, c);
        canvases.Clear();

        static void Walk(Transform t, Canvas canvas, List<UIDrawItem> into, Span<Vector3> c)
        {
            var obj = t.SceneObject;
            if (!obj.ActiveInHierarchy) return;
            // Indexed loops: a foreach over the read-only lists would box an enumerator per object every frame.
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not UIGraphic g || !g.Enabled || g.IsDestroyed) continue;
                var rect = obj.GetComponent<UIRect>();
                if (rect is null) continue;
                rect.GetWorldCorners(c);
                into.Add(new UIDrawItem(g, canvas, c[0].XY(), c[1].XY(), c[2].XY(), c[3].XY()));
            }
            var children = t.Children;
            for (int i = 0; i < children.Count; i++) Walk(children[i], canvas, into, c);
        }
    }

    /// <summary>The topmost rectangle under a screen point that takes touches (a raycast-target graphic or a button), or none.</summary>
    public static UIRect? TopmostAt(Vector2 screenPoint) => TopmostAt(GameHost.Current, screenPoint);

    public static UIRect? TopmostAt(GameHost host, Vector2 screenPoint)
    {
        var canvases = _canvases ??= [];
        var hits = _hits ??= [];
        host.Rendering.RootCanvases(canvases);
        UIRect? top = null;
        foreach (var canvas in canvases)
        {
            if (!canvas.IsScreenSpace) continue;
            hits.Clear();
            Walk(canvas.Transform, screenPoint, hits);
            if (hits.Count > 0) top = hits[^1];
        }
        canvases.Clear();
        hits.Clear();
        return top;

        static void Walk(Transform t, Vector2 p, List<UIRect> hits)
        {
            var obj = t.SceneObject;
            if (!obj.ActiveInHierarchy) return;
            if (TakesTouches(obj) && obj.GetComponent<UIRect>() is { } rect && rect.ContainsScreenPoint(p)) hits.Add(rect);
            var children = t.Children;
            for (int i = 0; i < children.Count; i++) Walk(children[i], p, hits);
        }
    }

    /// <summary>Whether a touch at this screen point lands on the user interface (and so not on the world below it).</summary>
    internal static bool IsPointerOverUI(Vector2 screenPoint) => TopmostAt(screenPoint) is not null;

    /// <summary>
    /// Clicks at a screen point: the topmost touch-taking rectangle there gets it, and the nearest button on it or above it
    /// in the hierarchy runs its handlers when it is interactable. Returns whether a button ran.
    /// </summary>
    public static bool Click(Vector2 screenPoint) => Click(GameHost.Current, screenPoint);

    public static bool Click(GameHost host, Vector2 screenPoint)
    {
        var top = TopmostAt(host, screenPoint);
        var button = top?.SceneObject.GetComponentInParent<Button>();
        return button is not null && button.Click();
    }

    private static bool TakesTouches(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (comp.IsDestroyed || !comp.Enabled) continue;
            if (comp is Button || comp is UIGraphic { RaycastTarget: true }) return true;
        }
        return false;
    }
}
