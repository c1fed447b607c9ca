using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game.Scenes;

/// <summary>
/// The game scene: the play field above the water with its cameras, the tray under a camera of its own, the rules,
/// and the screens over them (in-game display, main menu, pause, revive offer, results, tutorial hand, frame rate).
/// Each part is built in its own file; this one wires them together.
/// </summary>
public static class MainScene
{
    public const string Name = "MainScene";

    /// <summary>World y of the platform's top: height 0 of the tower.</summary>
    public const float GroundTop = 0f;
    public const float WaterLine = -1.6f;
    public const float MainCameraSize = 8f;
    public const float CameraStartY = 2.5f;

    /// <summary>The tray lives far to the side of the play field, seen only by its own camera.</summary>
    public static readonly Vector3 TrayCameraPosition = new(200f, 0f, -10f);
    /// <summary>
    /// The banner strip's height in tray-camera units at most: a twelfth of the screen (160 of 1920 reference pixels)
    /// over the 16 units the camera shows.
    /// </summary>
    public const float BannerClearance = 16f / 12f;
    /// <summary>Height of the tray's slots above the tray camera's bottom edge: slots and pieces clear of the banner.</summary>
    public const float TrayBottomMargin = 1.6f + BannerClearance;

    public const int GridRows = 301;
    public const int GridColumns = 25;

    // Canvases draw by these, lowest first: the tutorial's hand over the display, the screens over both.
    private const int DisplayCanvasOrder = 0, TutorialCanvasOrder = 1, ScreensCanvasOrder = 2, ReadoutCanvasOrder = 3;

    public static void Build()
    {
        var kit = new SceneKit();
        SceneKit.Sound();
        var field = PlayField.Build(kit);
        var tray = TraySetup.Build(kit);

        var screens = SceneKit.Make("UIManager", Vector3.Zero).AddComponent<UIManager>();
        var display = InGameDisplay.Build(UiKit.Canvas("Canvas", DisplayCanvasOrder));
        var tutorial = TutorialDemo.Build(kit, TutorialCanvasOrder);
        var screensCanvas = UiKit.Canvas("ScreensCanvas", ScreensCanvasOrder);
        var menu = MainMenuPanel.Build(screensCanvas.Transform, screens);
        var revive = RevivePanel.Build(screensCanvas.Transform);
        var results = ResultsPanel.Build(screensCanvas.Transform);
        var pause = PausePanel.Build(screensCanvas.Transform);
        FpsReadout.Build(UiKit.Canvas("ReadoutCanvas", ReadoutCanvasOrder));

        screens.trayCam = tray.Camera;
        screens.ShapeTray = tray.Tray;
        screens.InGameUI = display.Display;
        screens.GameOverUI = results;
        screens.MainMenuUI = menu;
        screens.PauseMenuUI = pause;
        screens.ReviveUI = revive;
        screens.TowerHeightText = display.Display.TowerHeightText;
        screens.ScoreText = display.Display.ScoreText!;
        screens.LivesUI = display.Display.LivesUI;
        screens.tutorial = tutorial;

        // ---- the rules ----
        var rules = SceneKit.Make("GameManager", Vector3.Zero).AddComponent<GameManager>();
        rules.uiManager = screens;
        rules.comboManager = display.Combo;
        rules.cameraTowerFollow = field.TowerCamera;
        screens.gameManager = rules;
        field.LivesZone.gameManager = rules;

        var meter = SceneKit.Make("TowerHeightManager", Vector3.Zero).AddComponent<TowerHeightManager>();
        meter.GameManager = rules;
        meter.shapesLayer = Layers.GetMask("Shape");
        meter.baselineY = GroundTop;
        meter.scanCenter = field.MainCamera.Transform;
        field.TowerCamera.heightSource = meter;

        var dragObject = SceneKit.Make("ShapeDragManager", Vector3.Zero);
        var snapper = dragObject.AddComponent<MoveSnapper>();
        snapper.BlockPrefab = tray.Generator.blockPrefab;
        snapper.grid = tray.Grid;
        var drag = dragObject.AddComponent<ShapDragManager>();
        drag.trayCam = tray.Camera;
        drag.mainCam = field.MainCamera;
        drag.shapeSlots = tray.Slots;
        drag.slotMask = Layers.GetMask("Tray");
        drag.shapeGenerator = tray.Generator;
        drag.gameManager = rules;
        // With a mouse the piece keeps close to the pointer; a little more travel upwards reaches a tall tower's top.
        drag.dragSensitivityHorizontal = 1.0f;
        drag.dragSensitivityVertical = 1.15f;

        ServiceObjects.AddTo();
    }
}
