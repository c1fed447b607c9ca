using System.Numerics;

namespace StackTide.Engine;

public enum FilterMode { Point, Bilinear }

/// <summary>An RGBA image in memory, rows from the top; the window uploads it on first use and after <see cref="Apply"/>.</summary>
public sealed class Texture : Asset
{
    public Texture(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, row by row from the top row.</summary>
    public byte[] Pixels { get; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    /// <summary>Grows each time the pixels change, so the window knows to upload them again.</summary>
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void Apply() => Version++;
}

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
    public float PixelsPerUnit { get; }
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

/// <summary>A named way of drawing. The desktop draws every shader as unlit, vertex-coloured and alpha-blended.</summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> _known = new(StringComparer.Ordinal)
    {
        ["Sprites/Default"] = new("Sprites/Default"),
        ["UI/Default"] = new("UI/Default"),
        ["Unlit/Color"] = new("Unlit/Color"),
        ["Unlit/Transparent"] = new("Unlit/Transparent"),
    };

    private Shader(string name) => Name = name;
    public string Name { get; }

    /// <summary>The shader of that name, or null when the project has none.</summary>
    public static Shader? Find(string name) => _known.GetValueOrDefault(name);
}

/// <summary>A shader with a colour and an optional texture, shareable by many renderers.</summary>
public sealed class Material : Asset
{
    public Material(Shader? shader)
    {
        Shader = shader;
        Name = shader?.Name ?? "material";
    }

    public Shader? Shader { get; }
    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
}
