using System.Numerics;
using StackTide.Engine;
using StackTide.Game.Art;

namespace StackTide.Game.Scenes;

/// <summary>
/// The first-game hint: an O block that rises from the middle tray slot onto the platform and back, the hand that
/// follows it on screen, and a faint shadow on the platform while the block is above it. Hidden until the screens show it.
/// </summary>
internal static class TutorialDemo
{
    // The middle slot as the main camera sees it at the start (both cameras share a size), and a spot over the platform.
    private static readonly Vector3 Start = new(0f, MainScene.CameraStartY - MainScene.MainCameraSize + MainScene.TrayBottomMargin, 0f);
    private static readonly Vector3 End = new(0f, MainScene.GroundTop + 3.2f, 0f);
    private static readonly Vector3 ShadowSpot = new(0f, MainScene.GroundTop + 1f, 0f);
    private const float ShowShadowAbove = MainScene.GroundTop + 1.6f;
    private static readonly Color BlockColor = new(0.93f, 0.73f, 0.29f);
    private static readonly Layout Hand = Layout.At(Layout.Center, 0, 0, 170, 170, pivot: new Vector2(0.46f, 0.97f));
    private static readonly Vector2 FingertipBelowCentre = new(0f, -10f);

    public static Tutorial Build(SceneKit kit, int canvasOrder)
    {
        var root = SceneKit.Make("Tutorial", Vector3.Zero);
        var tutorial = root.AddComponent<Tutorial>();

        var block = OPiece("O2_Block", root.Transform, Start, BlockColor, kit.Block, "Foreground", 20);
        var shadow = OPiece("O2_BlockShadow", root.Transform, ShadowSpot, Color.White.WithAlpha(0.35f), kit.Solid, "Default", 3);
        var canvas = UiKit.Canvas("TutorialCanvas", canvasOrder, root.Transform);
        var hand = UiKit.Image("UI_HandHolder", canvas.Transform, Hand, SceneArt.Hand, Color.White);

        tutorial.O2_Block = block;
        tutorial.O2_BlockShadow = shadow;
        tutorial.UI_HandHolder = hand.SceneObject;
        tutorial.startPoint = SceneKit.Make("StartPoint", Start, root.Transform).Transform;
        tutorial.endPoint = SceneKit.Make("EndPoint", End, root.Transform).Transform;
        tutorial.canvas = canvas;
        tutorial.handScreenOffset = FingertipBelowCentre;
        tutorial.yThreshold = ShowShadowAbove;
        root.SetActive(false);
        return tutorial;
    }

    private static SceneObject OPiece(string name, Transform parent, Vector3 at, Color color, Sprite cell, string sortingLayer, int order)
    {
        var piece = SceneKit.Make(name, at, parent);
        for (int i = 0; i < 4; i++)
        {
            var c = SceneKit.Make($"Cell_{i}", Vector3.Zero, piece.Transform);
            c.Transform.LocalPosition = new Vector3(i % 2 - 0.5f, i / 2 - 0.5f, 0f);
            var sr = c.AddComponent<SpriteRenderer>();
            sr.Sprite = cell;
            sr.Color = color;
            sr.SortingLayerName = sortingLayer;
            sr.SortingOrder = order;
        }
        return piece;
    }
}
