using System.Numerics;

namespace StackTide.Engine.Raylib;

/// <summary>One corner of a drawn sprite: where it lands in the world and which texel it shows.</summary>
public readonly record struct QuadCorner(Vector3 World, Vector2 Uv);

public static class SpriteQuad
{
    /// <summary>
    /// The sprite's four corners through the full world matrix, in the order top-left, bottom-left, bottom-right,
    /// top-right of the picture. Flips mirror about the pivot, as a negative scale would. Texture rows run from
    /// the top, so v = 0 is the picture's upper edge.
    /// </summary>
    public static void Corners(Sprite sprite, in Matrix4x4 localToWorld, bool flipX, bool flipY, Span<QuadCorner> corners)
    {
        var size = sprite.WorldSize;
        float x0 = -sprite.Pivot.X * size.X, x1 = x0 + size.X;
        float y0 = -sprite.Pivot.Y * size.Y, y1 = y0 + size.Y;
        if (flipX) (x0, x1) = (-x0, -x1);
        if (flipY) (y0, y1) = (-y0, -y1);
        corners[0] = new QuadCorner(Vector3.Transform(new Vector3(x0, y1, 0), localToWorld), new Vector2(0, 0));
        corners[1] = new QuadCorner(Vector3.Transform(new Vector3(x0, y0, 0), localToWorld), new Vector2(0, 1));
        corners[2] = new QuadCorner(Vector3.Transform(new Vector3(x1, y0, 0), localToWorld), new Vector2(1, 1));
        corners[3] = new QuadCorner(Vector3.Transform(new Vector3(x1, y1, 0), localToWorld), new Vector2(1, 0));
    }
}
