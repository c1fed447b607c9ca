using Raylib_cs;
using static Raylib_cs.Raylib;

namespace StackTide.Engine.Raylib;

/// <summary>Loads the fonts shipped in assets/fonts beside the executable.</summary>
public static class RaylibFonts
{
    public const string Regular = "DejaVuSans.ttf";
    public const string Bold = "DejaVuSans-Bold.ttf";

    public static string PathOf(string fileName) => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", fileName);

    /// <summary>Printable ASCII and Latin-1: what the game's labels use.</summary>
    public static int[] DefaultCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        return [.. list];
    }

    /// <summary>
    /// Loads <paramref name="fileName"/> rasterised at <paramref name="pixelSize"/> with the given codepoints
    /// (raylib bakes only the ones it is given). A missing file is logged and raylib's built-in font is returned.
    /// </summary>
    public static Font Load(string fileName, int pixelSize, int[]? codepoints = null)
    {
        var path = PathOf(fileName);
        if (!File.Exists(path))
        {
            Log.Warning($"Font {fileName} not found in {Path.GetDirectoryName(path)}; using the built-in font");
            return GetFontDefault();
        }
        codepoints ??= DefaultCodepoints();
        var font = LoadFontEx(path, pixelSize, codepoints, codepoints.Length);
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }
}
