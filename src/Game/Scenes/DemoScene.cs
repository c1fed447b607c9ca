/*
 * Builds the whole demo scene in one static pass. Build sets up the camera, sound and pieces'
 * holder, then the legend, water, ground and tray, and last the generator and the dropper that
 * asks it for pieces. The slots must be filled before the generator is given them, and the dropper
 * does nothing until it has its generator. The legend is made of bare sprites without bodies or
 * colliders, so falling pieces cannot touch it.
 */
using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game.Scenes;

/// <summary>
/// The seven piece kinds across the top, and below them a platform above the water with the tray, while a piece
/// drops onto the platform every second.
/// </summary>
public static class DemoScene
{
    public const string Name = "DemoScene";
    /// <summary>
    /// The dropper's default spawn height of 6.5 leaves a piece 9 units to fall to this level.
    /// </summary>
    public const float GroundTop = -2.5f;

    public static void Build()
    {
        var kit = new SceneKit();
        var camera = SceneKit.MainCamera(new Vector3(0, 3, -10), 9f);
        SceneKit.Sound();
        new SceneObject("ShapesHolder") { Tag = ProjectTables.ShapesHolderTag };

        Legend(kit);

        // Centred at -6 and 4.4 high, the water's top edge lies at -3.8, which is 1.3 below
        // GroundTop.
        kit.SpriteObject("Water", kit.Solid, new Vector3(0, -6f, 0), new Vector2(40, 4.4f), SceneKit.WaterTint, order: 4);
        kit.Ground(GroundTop);

        var tray = SceneKit.Make("Tray", new Vector3(0, -5f, 0));
        var follow = tray.AddComponent<TrayFollowCamera>();
        follow.cam = camera;
        follow.bottomMargin = 1.3f;
        var slots = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            var slot = SceneKit.Make($"Slot_{i}", new Vector3(-3f + 3f * i, -4.7f, 0), tray.Transform);
            var graphic = slot.AddComponent<SpriteRenderer>();
            graphic.Sprite = kit.Slot;
            graphic.Color = new Color(1f, 1f, 1f, 0.6f);
            // One above the water's order of 4, because the slots at y = -4.7 overlap it.
            graphic.SortingOrder = 5;
            var traySlot = slot.AddComponent<TraySlot>();
            traySlot.slotIndex = i;
            traySlot.EnsureCollider();
            slots[i] = slot;
        }

        var generatorObject = SceneKit.Make("ShapeGenerator", new Vector3(0, 8, 0));
        var generator = generatorObject.AddComponent<ShapeGenerator>();
        generator.blockPrefab = kit.BlockTemplate();
        generator.blockSprites = [kit.Block];
        generator._sticky = kit.Sticky;
        generator.shapeSlots = slots;

        var dropper = SceneKit.Make("PieceDropper", Vector3.Zero).AddComponent<DemoPieceDropper>();
        dropper.generator = generator;
    }

    /// <summary>The seven kinds in R0, small, in the palette's colours (the seventh repeats the first).</summary>
    private static void Legend(SceneKit kit)
    {
        // Used for both the spacing and the block scale, so changing it resizes the legend without
        // opening gaps.
        const float cell = 0.6f;
        (float x, float y)[] places = [(-3.6f, 10.6f), (-1.0f, 10.6f), (1.1f, 10.6f), (3.4f, 10.6f), (-2.6f, 8.2f), (0.2f, 8.2f), (2.8f, 8.2f)];
        var kinds = Enum.GetValues<TetrominoType>();
        for (int k = 0; k < kinds.Length; k++)
        {
            // One place exists per kind, so an added kind needs another entry or this index runs
            // out of range.
            var piece = SceneKit.Make($"Legend_{kinds[k]}", new Vector3(places[k].x, places[k].y, 0));
            var color = BlockColorPalette.Colors[k % BlockColorPalette.Colors.Length];
            var cells = TetrominoLibrary.GetCells(kinds[k], Rotation.R0, normalizeToTopLeft: true);
            // Half the largest index is the middle only when cells count from 0, hence the
            // normalising: X from 0 to 3 gives a centre of 1.5 and block offsets of -0.9, -0.3,
            // 0.3 and 0.9.
            var centre = new Vector2(cells.Max(c => c.X), cells.Max(c => c.Y)) * 0.5f;
            foreach (var c in cells)
            {
                var block = SceneKit.Make($"Block_{c.X}_{c.Y}", Vector3.Zero, piece.Transform);
                block.Transform.LocalPosition = new Vector3((c.X - centre.X) * cell, (c.Y - centre.Y) * cell, 0);
                block.Transform.LocalScale = new Vector3(cell);
                var sr = block.AddComponent<SpriteRenderer>();
                sr.Sprite = kit.Block;
                sr.Color = color;
            }
        }
    }
}
