using StackTide.Engine;

namespace StackTide.Game.Art;

/// <summary>The cell sprite: a light bevelled square in greys, so the renderer's colour tints it.</summary>
public static class BlockArt
{
    public const int Size = 64;

    /// <summary>One world unit per cell.</summary>
    public static Sprite CreateBevelledSquare(string name = "block") => ArtCache.Once($"sprite {name}", () =>
    {
        var tex = new Texture(Size, Size, name);
        const int bevel = 7;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Rows are stored from the top, so small y is the upper edge.
                int left = x, right = Size - 1 - x, top = y, bottom = Size - 1 - y;
                int edge = Math.Min(Math.Min(left, right), Math.Min(top, bottom));
                float shade;
                if (edge < bevel)
                {
                    // Light falls from the upper left: the upper and left rims are bright, the others dark.
                    bool lit = Math.Min(top, left) <= Math.Min(bottom, right);
                    shade = lit ? 1.0f : 0.68f;
                    shade += (bevel - edge) * (lit ? 0f : -0.015f);
                }
                else
                {
                    // A gentle vertical gradient on the face.
                    shade = 0.9f - 0.08f * (y - bevel) / (Size - 2f * bevel);
                }
                tex.SetPixel(x, y, new Color(shade, shade, shade, 1f));
            }
        }
        tex.Apply();
        return new Sprite(tex, pixelsPerUnit: Size, name: name);
    });

    /// <summary>A plain white square (1 × 1 unit) for bands and panels tinted by the renderer.</summary>
    public static Sprite CreateSolid(string name = "solid") => ArtCache.Once($"sprite {name}", () =>
    {
        var tex = new Texture(4, 4, name);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, Color.White);
        tex.Apply();
        return new Sprite(tex, pixelsPerUnit: 4, name: name);
    });

    /// <summary>The platform: a stone slab <paramref name="widthUnits"/> × 1 unit with the cells' bevel, in warm greys.</summary>
    public static Sprite CreatePlatform(int widthUnits, string name = "platform") => ArtCache.Once($"sprite {name} {widthUnits}", () =>
    {
        int w = Size * widthUnits, h = Size;
        var tex = new Texture(w, h, name);
        const int bevel = 8;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int left = x, right = w - 1 - x, top = y, bottom = h - 1 - y;
                int edge = Math.Min(Math.Min(left, right), Math.Min(top, bottom));
                float shade;
                if (edge < bevel) shade = Math.Min(top, left) <= Math.Min(bottom, right) ? 0.92f : 0.55f;
                else shade = 0.78f - 0.1f * (y - bevel) / (h - 2f * bevel) + 0.03f * MathF.Sin(x * 0.11f) * MathF.Sin(y * 0.37f);
                tex.SetPixel(x, y, new Color(shade * 0.82f, shade * 0.76f, shade * 0.68f, 1f));
            }
        }
        tex.Apply();
        return new Sprite(tex, pixelsPerUnit: Size, name: name);
    });

    /// <summary>
    /// A tray slot's backing: a soft, see-through rounded tile <paramref name="sizeUnits"/> wide. The translucency is in the
    /// texture, so the tray's dimming and undimming (which set the renderer's alpha) return it to this look.
    /// </summary>
    public static Sprite CreateSlot(float sizeUnits = 1.8f, string name = "slot") => ArtCache.Once($"sprite {name} {sizeUnits}", () =>
    {
        const int px = 96;
        var tex = new Texture(px, px, name);
        float r = px * 0.18f, half = px / 2f;
        for (int y = 0; y < px; y++)
        {
            for (int x = 0; x < px; x++)
            {
                // Distance outside a rounded square, for a soft anti-aliased edge and a faint rim.
                float dx = MathF.Max(MathF.Abs(x + 0.5f - half) - (half - r - 1), 0);
                float dy = MathF.Max(MathF.Abs(y + 0.5f - half) - (half - r - 1), 0);
                float d = MathF.Sqrt(dx * dx + dy * dy) - r;
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                bool rim = d > -4f;
                float shade = rim ? 1f : 0.86f;
                tex.SetPixel(x, y, new Color(shade, shade, shade, a * (rim ? 0.85f : 0.5f)));
            }
        }
        tex.Apply();
        return new Sprite(tex, pixelsPerUnit: px / sizeUnits, name: name);
    });
}
