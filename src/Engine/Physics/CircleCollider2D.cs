/*
 * Gives the base collider a single round part, made into a fixture at sync.
 */
namespace StackTide.Engine;

/// <summary>A circle in its object's local space.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    internal float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            // Negative input becomes 0, for which MakeShape returns no shape.
            _radius = Math.Max(0f, value);
            GeometryChanged();
        }
    }

    /// <summary>
    /// The null polygon selects MakeShape's circle branch.
    /// </summary>
    private protected override void BuildLocalParts(List<LocalPart> parts) => parts.Add(new LocalPart(null, Offset, _radius, false));
}
