namespace StackTide.Engine;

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
