using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game.Art;

/// <summary>
/// The screens' sprites, drawn from distance fields: rounded panels and buttons, and white icons that an image's
/// colour tints (pause, play, sound, vibration, home, restart), plus the tutorial's pointing hand.
/// </summary>
public static class ScreenArt
{
    public static readonly Color Cream = new(1f, 0.98f, 0.94f);
    public static readonly Color Orange = new(1f, 0.6f, 0.18f);
    public static readonly Color Green = new(0.3f, 0.78f, 0.42f);
    public static readonly Color Blue = new(0.26f, 0.56f, 0.92f);
    public static readonly Color Grey = new(0.62f, 0.67f, 0.74f);
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);

    private const int IconPixels = 128;

    /// <summary>
    /// A white rounded rectangle of <paramref name="width"/> × <paramref name="height"/> pixels with a darker lip along
    /// its bottom (a button's or a card's thickness), so an image's colour gives a raised face with its own shade.
    /// </summary>
    public static Sprite Rounded(int width, int height, float radius, float lip = 0f, string name = "rounded") => ArtCache.Once($"sprite {name} {width}x{height} {radius} {lip}", () =>
    {
        var tex = new Texture(width, height, name);
        float hw = width / 2f, hh = height / 2f;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // y up, in pixels from the centre.
                var p = new Vector2(x + 0.5f - hw, hh - (y + 0.5f));
                float d = Box(p, Vector2.Zero, new Vector2(hw - 1f, hh - 1f), radius);
                float alpha = Math.Clamp(0.5f - d, 0f, 1f);
                // The face sits above the lip: where the face's own box (raised by the lip) does not cover, it is shade.
                float face = lip > 0f ? Box(p, new Vector2(0, lip / 2f), new Vector2(hw - 1f, hh - 1f - lip / 2f), radius) : -1f;
                float shade = face <= 0f ? 1f - 0.06f * (1f - (p.Y + hh) / height) : 0.72f;
                tex.SetPixel(x, y, new Color(shade, shade, shade, alpha));
            }
        }
        tex.Apply();
        return new Sprite(tex, pixelsPerUnit: height, name: name);
    });

    public static Sprite Pause() => Icon("pause", p => MathF.Min(Box(p, new(-0.32f, 0), new(0.16f, 0.62f), 0.08f), Box(p, new(0.32f, 0), new(0.16f, 0.62f), 0.08f)));

    public static Sprite Play() => Icon("play", p => Polygon(p, new(-0.42f, 0.62f), new(0.66f, 0f), new(-0.42f, -0.62f)) - 0.06f);

    public static Sprite SoundOn() => Icon("sound-on", p => MathF.Min(Speaker(p), MathF.Min(Arc(p, new(-0.05f, 0), 0.45f, 0.07f, 50f), Arc(p, new(-0.05f, 0), 0.72f, 0.07f, 50f))));

    public static Sprite SoundOff() => Icon("sound-off", p => MathF.Min(Speaker(p), Cross(p, new(0.5f, 0f), 0.22f, 0.07f)));

    public static Sprite VibrationOn() => Icon("vibration-on", p => MathF.Min(Phone(p), MathF.Min(Shakes(p, -1f), Shakes(p, 1f))));

    public static Sprite VibrationOff() => Icon("vibration-off", p => MathF.Min(Phone(p), Segment(p, new(-0.7f, -0.7f), new(0.7f, 0.7f), 0.08f)));

    public static Sprite Home() => Icon("home", p =>
    {
        float roof = Polygon(p, new(-0.78f, 0.05f), new(0f, 0.78f), new(0.78f, 0.05f)) - 0.05f;
        float body = Box(p, new(0f, -0.3f), new(0.52f, 0.4f), 0.06f);
        float door = Box(p, new(0f, -0.45f), new(0.14f, 0.26f), 0.05f);
        return MathF.Max(MathF.Min(roof, body), -door);
    });

    public static Sprite Restart() => Icon("restart", p =>
    {
        // Most of a ring, open at the upper right, with an arrowhead at that end.
        float ring = MathF.Abs(p.Length() - 0.55f) - 0.11f;
        float angle = MathF.Atan2(p.Y, p.X) * Mathx.Rad2Deg;
        float gap = angle is > 10f and < 70f ? 1f : -1f;
        float arc = gap > 0 ? MathF.Max(ring, 0.06f) : ring;
        float head = Polygon(p, new(0.22f, 0.36f), new(0.85f, 0.52f), new(0.66f, -0.06f)) - 0.03f;
        return MathF.Min(arc, head);
    });

    /// <summary>A white hand with its finger up and a dark outline; its fingertip is at the top middle of the picture.</summary>
    public static Sprite Hand() => ArtCache.Once("sprite hand", () =>
    {
        const int px = 160;
        var tex = new Texture(px, px, "hand");
        for (int y = 0; y < px; y++)
        {
            for (int x = 0; x < px; x++)
            {
                var p = new Vector2((x + 0.5f) / px * 2f - 1f, 1f - (y + 0.5f) / px * 2f);
                float finger = Segment(p, new(-0.08f, 0.78f), new(-0.08f, 0f), 0.17f);
                float palm = Box(p, new(0.12f, -0.42f), new(0.42f, 0.42f), 0.22f);
                float knuckles = MathF.Min(Segment(p, new(0.22f, 0.12f), new(0.22f, -0.1f), 0.15f), Segment(p, new(0.48f, 0.04f), new(0.48f, -0.14f), 0.14f));
                float thumb = Segment(p, new(-0.5f, -0.05f), new(-0.22f, -0.38f), 0.15f);
                float d = MathF.Min(MathF.Min(finger, palm), MathF.Min(knuckles, thumb));
                float outline = 0.07f;
                float edge = px / 2f;
                float alpha = Math.Clamp(0.5f - (d - outline) * edge, 0f, 1f);
                float inner = Math.Clamp(0.5f - d * edge, 0f, 1f);
                var c = Color.Lerp(UiArt.Ink, Color.White, inner);
                tex.SetPixel(x, y, c.WithAlpha(alpha));
            }
        }
        tex.Apply();
        return new Sprite(tex, pixelsPerUnit: px, name: "hand");
    });

    // ---- shapes ----

    private static float Speaker(Vector2 p) =>
        MathF.Min(Box(p, new(-0.55f, 0f), new(0.16f, 0.2f), 0.04f), Polygon(p, new(-0.5f, 0.2f), new(-0.12f, 0.55f), new(-0.12f, -0.55f), new(-0.5f, -0.2f)) - 0.03f);

    private static float Phone(Vector2 p) => MathF.Abs(Box(p, Vector2.Zero, new(0.3f, 0.58f), 0.1f)) - 0.07f;

    private static float Shakes(Vector2 p, float side) =>
        MathF.Min(Segment(p, new(side * 0.52f, 0.3f), new(side * 0.52f, -0.3f), 0.06f), Segment(p, new(side * 0.7f, 0.18f), new(side * 0.7f, -0.18f), 0.06f));

    private static float Cross(Vector2 p, Vector2 c, float half, float r) =>
        MathF.Min(Segment(p, c + new Vector2(-half, -half), c + new Vector2(half, half), r), Segment(p, c + new Vector2(-half, half), c + new Vector2(half, -half), r));

    /// <summary>A ring of radius r opening ±halfAngle degrees to the right of its centre.</summary>
    private static float Arc(Vector2 p, Vector2 c, float r, float width, float halfAngle)
    {
        var q = p - c;
        float angle = MathF.Abs(MathF.Atan2(q.Y, q.X)) * Mathx.Rad2Deg;
        if (angle <= halfAngle) return MathF.Abs(q.Length() - r) - width;
        float a = halfAngle * Mathx.Deg2Rad;
        var end = c + new Vector2(MathF.Cos(a), MathF.Sign(q.Y) * MathF.Sin(a)) * r;
        return (p - end).Length() - width;
    }

    private static float Box(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>Signed distance to a convex polygon given clockwise; exact inside, a close bound outside.</summary>
    private static float Polygon(Vector2 p, params ReadOnlySpan<Vector2> corners)
    {
        float d = float.NegativeInfinity;
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            // Clockwise corners: the outward normal is the edge turned a quarter to the left.
            var n = Vector2.Normalize(new Vector2(a.Y - b.Y, b.X - a.X));
            d = MathF.Max(d, Vector2.Dot(p - a, n));
        }
        return d;
    }

    /// <summary>A white icon in a square of <see cref="IconPixels"/>, from a distance field over −1..1 with y up.</summary>
    private static Sprite Icon(string name, Func<Vector2, float> field) => ArtCache.Once($"sprite icon {name}", () =>
    {
        var tex = new Texture(IconPixels, IconPixels, name);
        float edge = IconPixels / 2f;
        for (int y = 0; y < IconPixels; y++)
        {
            for (int x = 0; x < IconPixels; x++)
            {
                var p = new Vector2((x + 0.5f) / IconPixels * 2f - 1f, 1f - (y + 0.5f) / IconPixels * 2f);
                float alpha = Math.Clamp(0.5f - field(p) * edge, 0f, 1f);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
            }
        }
        tex.Apply();
        return new Sprite(tex, pixelsPerUnit: IconPixels, name: name);
    });
}
