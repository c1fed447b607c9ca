using System.Numerics;

namespace StackTide.Engine;

/// <summary>A guess without a font: average glyph width 0.55 of the size, lines 1.2 of the size apart.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, string fontName, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        int lines = 1, longest = 0, current = 0;
        foreach (char ch in text)
        {
            if (ch == '\n') { lines++; longest = Math.Max(longest, current); current = 0; }
            else current++;
        }
        longest = Math.Max(longest, current);
        return new Vector2(longest * 0.55f * fontSize, lines * 1.2f * fontSize);
    }
}
