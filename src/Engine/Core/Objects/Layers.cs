namespace StackTide.Engine;

/// <summary>The project's named physics and culling layers (0..31). Layer 0 is "Default".</summary>
public static class Layers
{
    private static readonly string?[] _names = new string?[32];

    static Layers() => Reset();

    /// <summary>Replaces the table: <paramref name="names"/>[i] names layer i; null leaves a number unnamed.</summary>
    public static void Configure(IReadOnlyList<string?> names)
    {
        if (names.Count > 32) throw new ArgumentException("at most 32 layers");
        Array.Clear(_names);
        for (int i = 0; i < names.Count; i++) _names[i] = names[i];
        _names[0] ??= "Default";
    }

    internal static void Reset()
    {
        Array.Clear(_names);
        _names[0] = "Default";
    }

    /// <summary>The layer's number, or -1 for an unknown name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? "" : "";

    /// <summary>A bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public const int Everything = ~0;
}
