using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game.Art;

/// <summary>Soft white clouds: a few overlapping puffs with feathered edges on a transparent field.</summary>
public static class CloudArt
{
    public const int Width = 192;
    public const int Height = 96;
    /// <summary>A cloud measures 3 × 1.5 world units at scale 1.</summary>
    public const float PixelsPerUnit = 64f;

    // Puffs in 0..1 of the picture (x, y from the bottom) with their radius as a share of the height.
    private static readonly (float x, float y, float r)[][] Shapes =
    [
        [(0.30f, 0.38f, 0.30f), (0.50f, 0.52f, 0.40f), (0.70f, 0.40f, 0.30f), (0.50f, 0.30f, 0.28f)],
        [(0.22f, 0.34f, 0.24f), (0.42f, 0.50f, 0.36f), (0.62f, 0.56f, 0.32f), (0.80f, 0.36f, 0.22f), (0.52f, 0.30f, 0.26f)],
        [(0.35f, 0.40f, 0.32f), (0.62f, 0.46f, 0.36f), (0.48f, 0.30f, 0.26f)],
    ];

    public static int Count => Shapes.Length;

    public static Sprite CreateCloud(int variant, string? name = null) => ArtCache.Once($"sprite cloud {variant} {name}", () =>
    {
        var puffs = Shapes[Math.Clamp(variant, 0, Shapes.Length - 1)];
        name ??= $"cloud_{variant}";
        var tex = new Texture(Width, Height, name);
        const float feather = 6f; // pixels of soft edge
        for (int py = 0; py < Height; py++)
        {
            for (int px = 0; px < Width; px++)
            {
                var p = new Vector2(px + 0.5f, Height - 1 - py + 0.5f);
                float alpha = 0f;
                float shade = 0f;
                foreach (var (x, y, r) in puffs)
                {
                    var c = new Vector2(x * Width, y * Height);
                    float rad = r * Height;
                    float d = Vector2.Distance(p, c);
                    float a = Math.Clamp((rad - d) / feather, 0f, 1f);
                    if (a > alpha) alpha = a;
                    // Lighter towards the top of each puff.
                    float lit = Math.Clamp(0.5f + (p.Y - c.Y) / (2f * rad), 0f, 1f);
                    if (a > 0f) shade = MathF.Max(shade, lit);
                }
                float g = 0.86f + 0.14f * shade;
                tex.SetPixel(px, py, new Color(g, g, Math.Min(1f, g + 0.03f), alpha * 0.92f));
            }
        }
        tex.Apply();
        return new Sprite(tex, PixelsPerUnit, name: name);
    });

    /// <summary>Every cloud variant, for a cloud field's sprite list.</summary>
    public static List<Sprite> CreateAll()
    {
        var list = new List<Sprite>(Shapes.Length);
        for (int i = 0; i < Shapes.Length; i++) list.Add(CreateCloud(i));
        return list;
    }
}
