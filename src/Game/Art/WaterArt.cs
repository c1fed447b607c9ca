using StackTide.Engine;

namespace StackTide.Game.Art;

/// <summary>The water's look (a deep-to-surface gradient with a foam line at the top edge) and its splash effect.</summary>
public static class WaterArt
{
    public const int TextureWidth = 8;
    public const int TextureHeight = 128;

    public static readonly Color Deep = new(0.05f, 0.28f, 0.52f, 0.95f);
    public static readonly Color Surface = new(0.22f, 0.62f, 0.86f, 0.9f);
    public static readonly Color Foam = new(0.88f, 0.96f, 1f, 1f);

    /// <summary>
    /// The water's surface meets v = 0.5 and its bottom v = 0, so the lower half of the picture is the water and the
    /// upper half repeats the foam, which keeps a filtered edge clean.
    /// </summary>
    public static Texture CreateWaterTexture(string name = "water") => ArtCache.Once($"texture {name}", () =>
    {
        var tex = new Texture(TextureWidth, TextureHeight, name);
        for (int row = 0; row < TextureHeight; row++)
        {
            // Rows run from the top: v = 1 at row 0, v = 0 at the last row.
            float v = 1f - row / (TextureHeight - 1f);
            Color c;
            if (v >= 0.47f) c = Foam;
            else if (v >= 0.44f) c = Color.Lerp(Surface, Foam, (v - 0.44f) / 0.03f);
            else c = Color.Lerp(Deep, Surface, v / 0.44f);
            for (int x = 0; x < TextureWidth; x++) tex.SetPixel(x, row, c);
        }
        tex.Apply();
        return tex;
    });

    public static Material CreateWaterMaterial()
    {
        return new Material(Shader.Find("Unlit/Transparent")) { MainTexture = CreateWaterTexture(), Name = "WaterMaterial" };
    }

    /// <summary>A small round droplet, white so the effect's colour tints it.</summary>
    public static Sprite CreateDroplet(string name = "droplet") => ArtCache.Once($"sprite {name}", () =>
    {
        const int size = 16;
        var tex = new Texture(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((size / 2f - d) / 2f, 0f, 1f);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        tex.Apply();
        return new Sprite(tex, pixelsPerUnit: size * 4f, name: name);
    });

    /// <summary>The splash template: one burst of droplets thrown up and pulled back by gravity; a copy removes itself once played.</summary>
    public static SceneObject CreateSplashTemplate()
    {
        var t = SceneObject.CreateTemplate("WaterSplash");
        var fx = t.AddComponent<ParticleEffect>();
        fx.Duration = 0.3f;
        fx.Looping = false;
        fx.PlayOnAwake = true;
        fx.BurstCount = 14;
        fx.RateOverTime = 0f;
        fx.StartLifetime = MinMaxValue.Between(0.35f, 0.6f);
        fx.StartSpeed = MinMaxValue.Between(2.5f, 4.5f);
        fx.StartSize = MinMaxValue.Between(0.12f, 0.22f);
        fx.StartColor = new Color(0.85f, 0.95f, 1f, 0.9f);
        fx.GravityModifier = 0.8f;
        fx.SpreadAngle = 70f;
        fx.ShapeRadius = 0.15f;
        fx.EndSizeFactor = 0.5f;
        fx.Sprite = CreateDroplet();
        fx.SortingLayerName = "Foreground";
        t.AddComponent<RemoveWhenPlayed>();
        return t;
    }

    /// <summary>Destroys its object once every effect on it has played out.</summary>
    public sealed class RemoveWhenPlayed : Component
    {
        protected override void OnFrame()
        {
            var fx = GetComponent<ParticleEffect>();
            if (fx is null || !fx.IsAlive()) EngineObject.Destroy(SceneObject);
        }
    }
}
