using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace StackTide.Engine.Raylib;

/// <summary>
/// The label fonts: each loaded once, large, on first use, and scaled down when drawn. Measuring and drawing share one
/// layout, so a label sized from <see cref="Measure"/> holds exactly what is drawn. Lines sit
/// <see cref="LineAdvance"/> font sizes apart, each glyph row centred in its line.
/// </summary>
public sealed class RaylibText : ITextMeasurer, IDisposable
{
    /// <summary>Pixel size the fonts are rasterised at; labels scale from it.</summary>
    public const int BakeSize = 96;
    public const float LineAdvance = 1.2f;

    /// <summary>The label font names the game uses and their files; other names try "name.ttf".</summary>
    private static readonly Dictionary<string, string> Files = new(StringComparer.OrdinalIgnoreCase)
    {
        [TextLabel.DefaultFont] = RaylibFonts.Regular,
        ["DejaVuSans-Bold"] = RaylibFonts.Bold,
        ["Bold"] = RaylibFonts.Bold,
    };

    internal sealed class FontFace
    {
        public Font Font;
        public bool Owned;
        public float BaseSize;
        public float Padding;
        // Glyph index by codepoint, Latin-1 in the array, the rest in the dictionary.
        public readonly int[] Latin = new int[256];
        public readonly Dictionary<int, int> Other = [];
        public int Fallback;
        public GlyphMetric[] Glyphs = [];

        public int IndexOf(int codepoint)
        {
            if ((uint)codepoint < 256u) return Latin[codepoint];
            return Other.TryGetValue(codepoint, out int i) ? i : Fallback;
        }
    }

    /// <summary>One glyph at the baked size: where it sits in the line, how far it advances, where it is in the atlas.</summary>
    internal readonly record struct GlyphMetric(float OffsetX, float OffsetY, float Advance, Rectangle Atlas);

    private readonly Dictionary<string, FontFace> _faces = new(StringComparer.Ordinal);

    /// <summary>Codepoints baked into every font: Latin-1 and the typographic marks a label may carry.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(RaylibFonts.DefaultCodepoints());
        foreach (char c in "–—‘’“”•…€−×") list.Add(c);
        return [.. list];
    }

    internal unsafe FontFace Face(string fontName)
    {
        if (_faces.TryGetValue(fontName, out var face)) return face;
        face = new FontFace();
        string file = Files.TryGetValue(fontName, out var f) ? f : fontName + ".ttf";
        if (!File.Exists(RaylibFonts.PathOf(file)))
        {
            if (!string.Equals(file, RaylibFonts.Regular, StringComparison.Ordinal))
                Log.Warning($"No font file for the label font {fontName}; using {TextLabel.DefaultFont}");
            file = RaylibFonts.Regular;
        }
        if (TakeBaked(file) is { } baked)
        {
            face.Font = baked;
            face.Owned = true;
            SetTextureFilter(face.Font.Texture, TextureFilter.Trilinear);
        }
        else
        {
            face.Font = RaylibFonts.Load(file, BakeSize, Codepoints());
            face.Owned = face.Font.Texture.Id != GetFontDefault().Texture.Id;
            if (face.Owned)
            {
                // Mipmaps keep small labels smooth when the large glyphs are scaled far down.
                GenTextureMipmaps(ref face.Font.Texture);
                SetTextureFilter(face.Font.Texture, TextureFilter.Trilinear);
            }
        }
        face.BaseSize = Math.Max(1, face.Font.BaseSize);
        face.Padding = face.Font.GlyphPadding;
        face.Glyphs = new GlyphMetric[face.Font.GlyphCount];
        Array.Fill(face.Latin, -1);
        for (int i = 0; i < face.Font.GlyphCount; i++)
        {
            var g = face.Font.Glyphs[i];
            var rec = face.Font.Recs[i];
            face.Glyphs[i] = new GlyphMetric(g.OffsetX, g.OffsetY, g.AdvanceX != 0 ? g.AdvanceX : rec.Width, rec);
            if ((uint)g.Value < 256u) face.Latin[g.Value] = i;
            else face.Other[g.Value] = i;
        }
        // A character the font lacks shows as '?'.
        face.Fallback = Math.Max(0, face.Latin['?']);
        for (int c = 0; c < 256; c++)
            if (face.Latin[c] < 0) face.Latin[c] = face.Fallback;
        _faces[fontName] = face;
        return face;
    }

    public Vector2 Measure(string text, string fontName, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        var face = Face(fontName);
        float widest = 0f;
        int lines = 0;
        foreach (var line in new LineEnumerator(text))
        {
            lines++;
            widest = Math.Max(widest, LineWidth(face, line, fontSize));
        }
        return new Vector2(widest, lines * LineAdvance * fontSize);
    }

    /// <summary>Width of one line at <paramref name="fontSize"/>.</summary>
    internal static float LineWidth(FontFace face, ReadOnlySpan<char> line, float fontSize)
    {
        float scale = fontSize / face.BaseSize, width = 0f;
        for (int i = 0; i < line.Length;)
        {
            int cp = NextCodepoint(line, ref i);
            width += face.Glyphs.Length == 0 ? 0f : face.Glyphs[face.IndexOf(cp)].Advance * scale;
        }
        return width;
    }

    internal static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        if (Rune.DecodeFromUtf16(s[i..], out var rune, out int used) != System.Buffers.OperationStatus.Done) used = Math.Max(1, used);
        i += used;
        return rune.Value;
    }

    /// <summary>The lines of a text, split at '\n' (a '\r' before it is dropped), without allocating.</summary>
    internal ref struct LineEnumerator(string text)
    {
        private readonly ReadOnlySpan<char> _text = text;
        private int _next = 0;
        private bool _done = false;

        public ReadOnlySpan<char> Current { get; private set; }
        public readonly LineEnumerator GetEnumerator() => this;

        public bool MoveNext()
        {
            if (_done) return false;
            var rest = _text[_next..];
            int nl = rest.IndexOf('\n');
            if (nl < 0)
            {
                Current = rest;
                _done = true;
            }
            else
            {
                Current = rest[..nl];
                _next += nl + 1;
            }
            if (Current.Length > 0 && Current[^1] == '\r') Current = Current[..^1];
            return true;
        }
    }

    public unsafe void Dispose()
    {
        foreach (var face in _faces.Values)
            if (face.Owned) UnloadFont(face.Font);
        _faces.Clear();
        foreach (var (_, task) in _baking)
        {
            // Baked but never shown: its CPU side is all there is to free.
            if (task.Wait(TimeSpan.FromSeconds(5)) && task.Result is { } b)
            {
                UnloadFontData(b.Glyphs, b.Count);
                MemFree(b.Recs);
                UnloadImage(b.Atlas);
            }
        }
        _baking.Clear();
    }

    // ---- baking ahead ----

    /// <summary>A font rasterised into its atlas, mip levels and all, by the CPU alone: what the first label needs.</summary>
    private sealed unsafe class BakedAtlas(Image atlas, GlyphInfo* glyphs, Rectangle* recs, int count, int padding)
    {
        public readonly Image Atlas = atlas;
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly int Count = count;
        public readonly int Padding = padding;
    }

    private readonly Dictionary<string, Task<BakedAtlas?>> _baking = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts rasterising the label fonts on a worker thread, so the first frame only uploads them. The mip levels are
    /// made there too: the software OpenGL driver took about 90 ms of the first frame to make them from the texture.
    /// </summary>
    public void BakeAhead()
    {
        foreach (var file in Files.Values.Distinct())
            if (!_baking.ContainsKey(file) && File.Exists(RaylibFonts.PathOf(file)))
                _baking[file] = Task.Run(() => Bake(RaylibFonts.PathOf(file)));
    }

    private static unsafe BakedAtlas? Bake(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            var codepoints = Codepoints();
            // As raylib's LoadFontEx makes it: its glyph padding, its default rasteriser, its atlas packing.
            const int padding = 4;
            GlyphInfo* glyphs;
            fixed (byte* data = bytes)
            fixed (int* cps = codepoints)
                glyphs = LoadFontData(data, bytes.Length, BakeSize, cps, codepoints.Length, FontType.Default);
            if (glyphs is null) return null;
            Rectangle* recs = null;
            var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, BakeSize, padding, 0);
            ImageMipmaps(&atlas);
            return new BakedAtlas(atlas, glyphs, recs, codepoints.Length, padding);
        }
        catch (Exception e)
        {
            // A worker thread: anything it threw would end the process. The font is then loaded as before, when drawn.
            Log.Warning($"Could not rasterise the font {Path.GetFileName(path)} ahead ({e.Message}); it is loaded when first drawn");
            return null;
        }
    }

    /// <summary>The font baked ahead from <paramref name="file"/>, uploaded now; null when none was (or it failed).</summary>
    private unsafe Font? TakeBaked(string file)
    {
        if (!_baking.Remove(file, out var task) || task.Result is not { } b) return null;
        var font = new Font
        {
            BaseSize = BakeSize,
            GlyphCount = b.Count,
            GlyphPadding = b.Padding,
            Texture = LoadTextureFromImage(b.Atlas),
            Recs = b.Recs,
            Glyphs = b.Glyphs,
        };
        UnloadImage(b.Atlas);
        return font;
    }
}
