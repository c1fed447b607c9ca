namespace StackTide.Engine;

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
