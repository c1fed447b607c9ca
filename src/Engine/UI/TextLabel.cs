using System.Numerics;

namespace StackTide.Engine;

public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A line or lines of text drawn in its rectangle.</summary>
public sealed class TextLabel : UIGraphic
{
    public const string DefaultFont = "DejaVuSans";
    private string _text = "";

    public string Text { get => _text; set => _text = value ?? ""; }
    public float FontSize { get; set; } = 36f;
    public string FontName { get; set; } = DefaultFont;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Size the text needs at its font size.</summary>
    public Vector2 PreferredSize => TextMetrics.Measurer.Measure(_text, FontName, FontSize);
}
