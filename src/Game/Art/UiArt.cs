using StackTide.Engine;

namespace StackTide.Game.Art;

/// <summary>Sprites of the in-game display: the life heart and a soft rounded bar.</summary>
public static class UiArt
{
    public static readonly Color HeartRed = new(0.9f, 0.22f, 0.27f);
    public static readonly Color Ink = new(0.09f, 0.17f, 0.3f);

    /// <summary>A heart with a soft edge and a small highlight, white-tinted red so the image colour can change it.</summary>
    public static Sprite CreateHeart(string name = "heart") => ArtCache.Once($"sprite {name}", () =>
    {
        const int px = 96;
        var tex = new Texture(px, px, name);
        for (int y = 0; y < px; y++)
        {
            for (int x = 0; x < px; x++)
            {
                // Heart curve (x² + y² − 1)³ − x² y³ ≤ 0, in a frame with y up.
                float u = (x + 0.5f - px / 2f) / (px * 0.42f);
                float v = (px / 2f - (y + 0.5f)) / (px * 0.42f) + 0.15f;
                float a = u * u + v * v - 1f;
                float f = a * a * a - u * u * v * v * v;
                float alpha = Math.Clamp(0.5f - f * 60f, 0f, 1f);
                float hx = u + 0.45f, hy = v - 0.35f;
                float shine = hx * hx + hy * hy < 0.05f ? 0.35f : 0f;
                float shade = 0.85f + 0.15f * v + shine;
                var c = new Color(Math.Min(1f, HeartRed.R * shade + shine), Math.Min(1f, HeartRed.G * shade + shine), Math.Min(1f, HeartRed.B * shade + shine), alpha);
                tex.SetPixel(x, y, c);
            }
        }
        tex.Apply();
        return new Sprite(tex, pixelsPerUnit: px, name: name);
    });

    /// <summary>A white pill (rounded both ends), for bars that an image's colour tints.</summary>
    public static Sprite CreatePill(string name = "pill") => ArtCache.Once($"sprite {name}", () =>
    {
        const int w = 128, h = 32;
        var tex = new Texture(w, h, name);
        float r = h / 2f;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float cx = Math.Clamp(x + 0.5f, r, w - r);
                float dx = x + 0.5f - cx, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy) - (r - 1f);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(0.5f - d, 0f, 1f)));
            }
        }
        tex.Apply();
        return new Sprite(tex, pixelsPerUnit: h, name: name);
    });

    /// <summary>A burst of small round sparks, for pops of the display and the combo.</summary>
    public static SceneObject CreateBurstTemplate(string name, Color color, Sprite spark)
    {
        var t = SceneObject.CreateTemplate(name);
        var fx = t.AddComponent<ParticleEffect>();
        fx.Sprite = spark;
        fx.Duration = 0.4f;
        fx.BurstCount = 16;
        fx.StartSpeed = MinMaxValue.Between(2f, 4.5f);
        fx.StartLifetime = MinMaxValue.Between(0.35f, 0.6f);
        fx.StartSize = MinMaxValue.Between(0.12f, 0.24f);
        fx.StartColor = color;
        fx.GravityModifier = 0.6f;
        fx.EndSizeFactor = 0.2f;
        fx.SortingLayerName = "Foreground";
        return t;
    }
}
