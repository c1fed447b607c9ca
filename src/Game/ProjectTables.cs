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

    /// <summary>Back to front.</summary>
    public static readonly string[] SortingLayerNames = ["Background", "Default", "Foreground", "UI"];

    public static void Apply()
    {
        Layers.Configure(LayerNames);
        SortingLayers.Configure(SortingLayerNames);
    }
}
