using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game.Scenes;

/// <summary>
/// The tray of three slots under its own camera, with the piece generator and the placement grid. The follower holds
/// an anchor at the camera's bottom edge and the tray hangs under it, so the screens can slide the tray itself out of
/// view and back without the follower undoing the slide.
/// </summary>
internal static class TraySetup
{
    public sealed record Parts(Camera Camera, SceneObject Tray, SceneObject[] Slots, ShapeGenerator Generator, Grid Grid);

    private const float SlotSpacing = 2.9f;

    public static Parts Build(SceneKit kit)
    {
        var trayCamObject = SceneKit.Make("Tray Camera", MainScene.TrayCameraPosition);
        var trayCam = trayCamObject.AddComponent<Camera>();
        trayCam.OrthographicSize = MainScene.MainCameraSize;
        trayCam.Depth = 1;
        trayCam.Clear = CameraClear.Nothing;
        trayCam.CullingMask = Layers.GetMask("ShapeTray", "Tray");

        var home = MainScene.TrayCameraPosition with { Z = 0, Y = MainScene.TrayCameraPosition.Y - MainScene.MainCameraSize + MainScene.TrayBottomMargin };
        var anchor = SceneKit.Make("TrayAnchor", home, layer: "Tray");
        var follow = anchor.AddComponent<TrayFollowCamera>();
        follow.cam = trayCam;
        follow.bottomMargin = MainScene.TrayBottomMargin;
        var tray = SceneKit.Make("ShapeTray", home, anchor.Transform, layer: "Tray");

        var slots = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            var slot = SceneKit.Make($"Slot_{i}", Vector3.Zero, tray.Transform, layer: "Tray");
            slot.Transform.LocalPosition = new Vector3(SlotSpacing * (i - 1), 0, 0);
            var graphic = slot.AddComponent<SpriteRenderer>();
            graphic.Sprite = kit.Slot;
            graphic.Color = Color.White;
            graphic.SortingOrder = 5;
            var traySlot = slot.AddComponent<TraySlot>();
            traySlot.slotIndex = i;
            traySlot.EnsureCollider();
            slots[i] = slot;
        }

        var generator = SceneKit.Make("ShapeGenerator", new Vector3(0, 6, 0)).AddComponent<ShapeGenerator>();
        generator.blockPrefab = kit.BlockTemplate();
        generator.blockSprites = [kit.Block];
        generator._sticky = kit.Sticky;
        generator.shapeSlots = slots;

        var gridObject = SceneKit.Make("Grid", new Vector3(0, MainScene.GroundTop + 0.5f + (MainScene.GridRows - 1) * 0.5f, 0));
        var grid = gridObject.AddComponent<Grid>();
        grid.shapeGenerator = generator;
        grid.numRows = MainScene.GridRows;
        grid.numCols = MainScene.GridColumns;

        return new Parts(trayCam, tray, slots, generator, grid);
    }
}
