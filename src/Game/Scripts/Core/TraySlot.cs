using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>The touch box of one tray slot.</summary>
[RequiresComponent(typeof(BoxCollider2D))]
public class TraySlot : Component
{
    public int slotIndex;
    public Vector2 colliderSize = new(1.8f, 1.8f);
    public bool isTrigger = true;

    /// <summary>Gives the slot's box its configured size, centred, as a trigger. Scene building calls it; play never does.</summary>
    internal void EnsureCollider()
    {
        var box = GetComponent<BoxCollider2D>()!;
        box.Size = colliderSize;
        box.Offset = Vector2.Zero;
        box.IsTrigger = isTrigger;
    }
}
