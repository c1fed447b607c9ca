namespace StackTide.Engine;

/// <summary>Something a canvas draws in its object's rectangle: an image or a text label.</summary>
[RequiresComponent(typeof(UIRect))]
public abstract class UIGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether touches stop here (the topmost such graphic under a point takes the touch).</summary>
    public bool RaycastTarget { get; set; } = true;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public UIRect Rect => SceneObject.GetComponent<UIRect>()!;
}
