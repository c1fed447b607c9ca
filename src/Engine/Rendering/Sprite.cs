using System.Numerics;

namespace StackTide.Engine;

/// <summary>A rectangle of a texture shown in the world: <see cref="PixelsPerUnit"/> pixels make one world unit.</summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture texture, float pixelsPerUnit, Vector2? pivot = null, string? name = null)
    {
        Texture = texture;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Name = name ?? texture.Name;
    }

    public Texture Texture { get; }
    internal float PixelsPerUnit { get; }
    /// <summary>Pivot in 0..1 of the rectangle, (0, 0) bottom-left.</summary>
    public Vector2 Pivot { get; }
    public Vector2 WorldSize => new(Texture.Width / PixelsPerUnit, Texture.Height / PixelsPerUnit);

    /// <summary>Local box of the sprite around its pivot (no scale).</summary>
    public Bounds LocalBounds
    {
        get
        {
            var size = WorldSize;
            var center = new Vector2((0.5f - Pivot.X) * size.X, (0.5f - Pivot.Y) * size.Y);
            return new Bounds(new Vector3(center, 0), new Vector3(size, 0));
        }
    }
}
