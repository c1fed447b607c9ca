using System.Numerics;

namespace StackTide.Engine;

/// <summary>Something a canvas draws in its object's rectangle: an image or a text label.</summary>
[RequiresComponent(typeof(UIRect))]
public abstract class UIGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether touches stop here (the topmost such graphic under a point takes the touch).</summary>
    public bool RaycastTarget { get; set; } = true;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public UIRect Rect => SceneObject.GetComponent<UIRect>()!;
}

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: left or right for a horizontal fill, bottom or top for a vertical one, any side for a radial one.</summary>
public enum FillOrigin { Bottom, Right, Top, Left }

/// <summary>A sprite stretched over its rectangle, tinted by its colour; a filled image shows only <see cref="FillAmount"/> of it.</summary>
public sealed class UIImage : UIGraphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    /// <summary>For radial fills: the filled part grows clockwise from the origin.</summary>
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }

    /// <summary>Share shown by a filled image, 0 to 1 (other values are clamped; not-a-number reads as 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>Measures text for layout; the window fills in one that knows the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of <paramref name="text"/> (lines split at '\n') in the label's units.</summary>
    Vector2 Measure(string text, string fontName, float fontSize);
}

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

public static class TextMetrics
{
    public static ITextMeasurer Measurer { get; set; } = new EstimatedTextMeasurer();
}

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

/// <summary>Calls its handlers when clicked, while interactable and active.</summary>
[RequiresComponent(typeof(UIRect))]
public sealed class Button : Component
{
    /// <summary>Handlers run in order on a click. Copies of a button share the handlers of the original.</summary>
    public List<Action> OnClick { get; } = [];
    public bool Interactable { get; set; } = true;

    public UIRect Rect => SceneObject.GetComponent<UIRect>()!;

    public bool CanClick => Interactable && IsActiveAndEnabled;

    /// <summary>The graphic that shows a press; none: the first image or label on the button's own object.</summary>
    public UIGraphic? TargetGraphic { get; set; }
    /// <summary>Multiplies the graphic's colour while the button is held.</summary>
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);
    /// <summary>Multiplies the button's scale while it is held.</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>Held down by a pointer that may still click it.</summary>
    public bool IsPressed { get; private set; }

    [NotCloned] private Color _releasedColor;
    [NotCloned] private Vector3 _releasedScale;
    [NotCloned] private UIGraphic? _tinted;

    /// <summary>Shows the button held (darker and a little smaller) or lets it go back to how it stood before the press.</summary>
    public void SetPressed(bool pressed)
    {
        if (pressed == IsPressed) return;
        IsPressed = pressed;
        if (pressed)
        {
            _tinted = TargetGraphic ?? SceneObject.GetComponent<UIGraphic>();
            if (_tinted is not null)
            {
                _releasedColor = _tinted.Color;
                _tinted.Color = _releasedColor * PressedTint;
            }
            _releasedScale = Transform.LocalScale;
            Transform.LocalScale = _releasedScale * new Vector3(PressedScale, PressedScale, 1f);
            return;
        }
        if (_tinted is { IsDestroyed: false }) _tinted.Color = _releasedColor;
        _tinted = null;
        if (!IsDestroyed) Transform.LocalScale = _releasedScale;
    }

    /// <summary>Runs the handlers when the button can be clicked; returns whether it ran them.</summary>
    public bool Click()
    {
        if (!CanClick) return false;
        // A handler may change the list (or the scene); run the ones bound at the time of the click.
        var handlers = OnClick.Count == 1 ? null : OnClick.ToArray();
        if (handlers is null) OnClick[0]();
        else foreach (var h in handlers) h();
        return true;
    }
}
