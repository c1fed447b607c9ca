namespace StackTide.Engine;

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
