namespace StackTide.Engine;

/// <summary>What an overlap query keeps: triggers or not, and which layers.</summary>
public struct ContactFilter2D
{
    public bool UseTriggers;
    internal bool UseLayerMask;
    internal int LayerMask;

    /// <summary>Everything: triggers included, all layers.</summary>
    internal static ContactFilter2D NoFilter => new() { UseTriggers = true };

    public void SetLayerMask(int mask)
    {
        LayerMask = mask;
        UseLayerMask = true;
    }

    internal readonly bool Accepts(Collider2D c) =>
        (UseTriggers || !c.IsTrigger) && (!UseLayerMask || (LayerMask & (1 << c.SceneObject.Layer)) != 0);
}
