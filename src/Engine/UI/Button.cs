using System.Numerics;

namespace StackTide.Engine;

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
    internal Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);
    /// <summary>Multiplies the button's scale while it is held.</summary>
    internal float PressedScale { get; set; } = 0.94f;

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
