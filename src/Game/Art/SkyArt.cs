using StackTide.Engine;

namespace StackTide.Game.Art;

/// <summary>The background: a vertical sky gradient, one world unit square so the background fit stretches it over the view.</summary>
public static class SkyArt
{
    public const int Size = 128;

    public static readonly Color Zenith = new(0.33f, 0.62f, 0.90f);
    public static readonly Color Horizon = new(0.80f, 0.92f, 0.98f);

    public static Sprite CreateSkyGradient(string name = "sky") => ArtCache.Once($"sprite {name}", () =>
    {
        var tex = new Texture(Size, Size, name);
        for (int y = 0; y < Size; y++)
        {
            // Row 0 is the top of the picture. A smooth curve keeps the pale band low, near the water.
            float t = y / (Size - 1f);
            float k = t * t * (3f - 2f * t);
            var c = Color.Lerp(Zenith, Horizon, k);
            for (int x = 0; x < Size; x++) tex.SetPixel(x, y, c);
        }
        tex.Apply();
        return new Sprite(tex, pixelsPerUnit: Size, name: name);
    });
}
