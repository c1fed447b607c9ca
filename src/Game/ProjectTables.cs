using StackTide.Engine;

namespace StackTide.Game;

/// <summary>The project's layers, sorting layers and tags: one place for the names the scenes and the physics share.</summary>
public static class ProjectTables
{
    public const string ShapesHolderTag = "ShapesHolder";

    /// <summary>Physics and culling layers by number.</summary>
    public static readonly string?[] LayerNames =
    [
        "Default",        // 0: retired pieces
        "TransparentFX",  // 1
        "Ignore Raycast", // 2
        null,             // 3
        "Water",          // 4
        "UI",             // 5
        "Shape",          // 6: placed pieces
        "Ground",         // 7
        "ShapeTray",      // 8: pieces waiting in the tray
        "NoCollide",      // 9: the carried piece
        "Tray",           // 10: what the tray camera draws
    ];

    // Layers whose bodies touch one another; the tray, the carried piece and the UI touch nothing.
    private static readonly string[] Solid = ["Default", "TransparentFX", "Ignore Raycast", "Water", "Shape", "Ground"];

    /// <summary>The layer collision table: each layer and the layers it collides with (pairs work both ways; unlisted pairs do not collide).</summary>
    public static readonly (string Layer, string[] CollidesWith)[] LayerCollisions =
    [
        ("Default", Solid),
        ("TransparentFX", Solid),
        ("Ignore Raycast", Solid),
        ("Water", Solid),
        ("Shape", Solid),
        ("Ground", Solid),
        ("UI", []),
        ("ShapeTray", []),
        ("NoCollide", []),
        ("Tray", []),
    ];

    /// <summary>Back to front.</summary>
    public static readonly string[] SortingLayerNames = ["Background", "Default", "Foreground", "UI"];

    public static void Apply()
    {
        Layers.Configure(LayerNames);
        Physics2D.ConfigureLayerCollisions(LayerCollisions);
        SortingLayers.Configure(SortingLayerNames);
    }
}
