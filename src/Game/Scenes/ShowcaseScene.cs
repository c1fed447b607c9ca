/*
 * Lays out one piece per TetrominoType value for viewing, with a fixed camera and no game rules.
 * Build makes a parent object for each kind and attaches one sprite object per cell, sharing a
 * single square picture and colouring it through the renderer.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Game.Art;

namespace StackTide.Game.Scenes;

/// <summary>The seven piece kinds laid out in the palette's colours.</summary>
public static class ShowcaseScene
{
    public const string Name = "ShowcaseScene";

    public static void Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 9f;
        camera.BackgroundColor = new Color(0.55f, 0.78f, 0.93f);

        var sprite = BlockArt.CreateBevelledSquare();
        var kinds = Enum.GetValues<TetrominoType>();
        for (int k = 0; k < kinds.Length; k++)
        {
            var piece = new SceneObject($"Piece_{kinds[k]}_R0");
            // Even indexes go left, odd ones right, and k / 2 is whole-number division, giving the
            // row. Index 5 lands at x 2.4, y 6.5 - 4.2 * 2 = -1.9; index 6 at y -6.1, still inside
            // the view's -9 to 9.
            piece.Transform.Position = new Vector3(k % 2 == 0 ? -2.4f : 2.4f, 6.5f - 4.2f * (k / 2), 0);
            // The remainder wraps round, so colours repeat if there are more kinds than palette
            // entries; the palette must not be empty.
            var color = BlockColorPalette.Colors[k % BlockColorPalette.Colors.Length];
            var cells = TetrominoLibrary.GetCells(kinds[k], Rotation.R0, normalizeToTopLeft: true);
            foreach (var cell in cells)
            {
                var block = new SceneObject($"Block_{cell.X}_{cell.Y}");
                block.Transform.SetParent(piece.Transform, keepWorldValues: false);
                // Relative to the piece: columns 0 to 2 become x -1 to 1, centring a piece three
                // cells wide on its parent.
                block.Transform.LocalPosition = new Vector3(cell.X - 1f, cell.Y - 0.5f, 0);
                var r = block.AddComponent<SpriteRenderer>();
                r.Sprite = sprite;
                r.Color = color;
            }
        }
    }
}
