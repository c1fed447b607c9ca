/*
 * Holds a sprite with its tint and flips, and derives the world box from the sprite's local box
 * and the object's transform.
 */
using System.Numerics;

namespace StackTide.Engine;

/// <summary>Draws a sprite at its object's transform, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public override Bounds WorldBounds
    {
        get
        {
            if (Sprite is null) return new Bounds(Transform.Position, Vector3.Zero);
            var lb = Sprite.LocalBounds;
            // All four corners are needed under rotation: a centred square turned 45 degrees has
            // Min and Max on one vertical line, a box without width.
            var b = new Bounds(Transform.TransformPoint(lb.Min), Vector3.Zero);
            b.Encapsulate(Transform.TransformPoint(lb.Max));
            b.Encapsulate(Transform.TransformPoint(new Vector3(lb.Min.X, lb.Max.Y, 0)));
            b.Encapsulate(Transform.TransformPoint(new Vector3(lb.Max.X, lb.Min.Y, 0)));
            return b;
        }
    }
}
