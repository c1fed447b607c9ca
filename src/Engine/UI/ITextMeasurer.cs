using System.Numerics;

namespace StackTide.Engine;

/// <summary>Measures text for layout; the window fills in one that knows the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of <paramref name="text"/> (lines split at '\n') in the label's units.</summary>
    Vector2 Measure(string text, string fontName, float fontSize);
}

public static class TextMetrics
{
    public static ITextMeasurer Measurer { get; set; } = new EstimatedTextMeasurer();
}
