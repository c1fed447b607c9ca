using System.Numerics;
using StackTide.Engine;
using StackTide.Game.Art;
using Tidemark.WaterSystem;

namespace StackTide.Game.Scenes;

/// <summary>
/// The game scene: the platform above the water, the tower camera with sky and clouds, the tray under a camera of
/// its own, the drag and drop with its probe and grid, the run rules, the loss zones and the in-game display.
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

    public const int GridRows = 301;
    public const int GridColumns = 25;

    public static void Build()
    {
        var kit = new SceneKit();
        SceneKit.Sound();
        new SceneObject("ShapesHolder") { Tag = ProjectTables.ShapesHolderTag };

        // ---- cameras and backdrop ----
        var mainCam = SceneKit.MainCamera(new Vector3(0, CameraStartY, -10), MainCameraSize);
        mainCam.CullingMask = Layers.Everything & ~Layers.GetMask("ShapeTray", "Tray", "UI");
        var towerCam = mainCam.SceneObject.AddComponent<CameraTowerFollow2D>();
        towerCam.trackedLayers = Layers.GetMask("Shape");
        // The view's bottom stays low enough that the platform stands above the tray, over the water.
        towerCam.bottomClipY = CameraStartY - MainCameraSize;
        towerCam.minCenterYFloor = CameraStartY;
        towerCam.maxOrthoSize = 24f;

        var trayCamObject = SceneKit.Make("Tray Camera", TrayCameraPosition);
        var trayCam = trayCamObject.AddComponent<Camera>();
        trayCam.OrthographicSize = MainCameraSize;
        trayCam.Depth = 1;
        trayCam.Clear = CameraClear.Nothing;
        trayCam.CullingMask = Layers.GetMask("ShapeTray", "Tray");

        var sky = SceneKit.Make("Background", Vector3.Zero);
        var skyRenderer = sky.AddComponent<SpriteRenderer>();
        skyRenderer.Sprite = SkyArt.CreateSkyGradient();
        skyRenderer.SortingLayerName = "Background";
        skyRenderer.SortingOrder = -100;
        sky.AddComponent<BackgroundFitOrthoCam>().cam = mainCam;

        var clouds = SceneKit.Make("Clouds", Vector3.Zero).AddComponent<SimpleCloudParallax2D>();
        clouds.targetCamera = mainCam;
        clouds.cloudSprites = CloudArt.CreateAll();
        clouds.targetCloudCount = 7;
        clouds.sizeRange = new Vector2(0.45f, 0.9f);
        clouds.tint = new Color(1f, 1f, 1f, 0.9f);
        clouds.useSpawnMinY = true;
        clouds.spawnMinY = 3f;

        // ---- the play field ----
        kit.Ground(GroundTop);
        kit.SpriteObject("Pillar", kit.Solid, new Vector3(0, GroundTop - 4.5f, 0), new Vector2(3f, 8f), new Color(0.36f, 0.33f, 0.31f), order: 0);

        Water();

        var livesZone = SceneKit.Make("LivesZone", new Vector3(0, WaterLine - 1.5f, 0), layer: "Water");
        var livesBox = livesZone.AddComponent<BoxCollider2D>();
        livesBox.Size = new Vector2(200f, 2.6f);
        livesBox.IsTrigger = true;
        var lives = livesZone.AddComponent<LivesDeductor>();

        var floor = SceneKit.Make("ShapeDestroyer", new Vector3(0, -40f, 0), layer: "Water");
        var floorBox = floor.AddComponent<BoxCollider2D>();
        floorBox.Size = new Vector2(600f, 6f);
        floorBox.IsTrigger = true;
        floor.AddComponent<ShapeDestoyer>();

        // ---- the tray ----
        var tray = SceneKit.Make("ShapeTray", TrayCameraPosition with { Z = 0, Y = -6.4f }, layer: "Tray");
        var follow = tray.AddComponent<TrayFollowCamera>();
        follow.cam = trayCam;
        follow.bottomMargin = 1.6f;
        var slots = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            var slot = SceneKit.Make($"Slot_{i}", Vector3.Zero, tray.Transform, layer: "Tray");
            slot.Transform.LocalPosition = new Vector3(-2.9f + 2.9f * i, 0, 0);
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

        var gridObject = SceneKit.Make("Grid", new Vector3(0, GroundTop + 0.5f + (GridRows - 1) * 0.5f, 0));
        var grid = gridObject.AddComponent<Grid>();
        grid.shapeGenerator = generator;
        grid.numRows = GridRows;
        grid.numCols = GridColumns;

        // ---- the screens' side ----
        Display(out var inGame, out var combo);
        var screens = SceneKit.Make("UIManager", Vector3.Zero).AddComponent<UIManager>();
        screens.InGameUI = inGame;
        screens.ScoreText = inGame.ScoreText;

        // ---- the rules ----
        var rules = SceneKit.Make("GameManager", Vector3.Zero).AddComponent<GameManager>();
        rules.uiManager = screens;
        rules.comboManager = combo;
        rules.cameraTowerFollow = towerCam;
        screens.gameManager = rules;
        lives.gameManager = rules;

        var meter = SceneKit.Make("TowerHeightManager", Vector3.Zero).AddComponent<TowerHeightManager>();
        meter.GameManager = rules;
        meter.shapesLayer = Layers.GetMask("Shape");
        meter.baselineY = GroundTop;
        meter.scanCenter = mainCam.Transform;
        towerCam.heightSource = meter;

        var dragObject = SceneKit.Make("ShapeDragManager", Vector3.Zero);
        var snapper = dragObject.AddComponent<MoveSnapper>();
        snapper.BlockPrefab = generator.blockPrefab;
        snapper.grid = grid;
        var drag = dragObject.AddComponent<ShapDragManager>();
        drag.trayCam = trayCam;
        drag.mainCam = mainCam;
        drag.shapeSlots = slots;
        drag.slotMask = Layers.GetMask("Tray");
        drag.shapeGenerator = generator;
        drag.gameManager = rules;
        // With a mouse the piece keeps close to the pointer; a little more travel upwards reaches a tall tower's top.
        drag.dragSensitivityHorizontal = 1.0f;
        drag.dragSensitivityVertical = 1.15f;

        ServiceObjects.AddTo();
    }

    private static void Water()
    {
        const int springs = 81;
        const float width = 48f, depth = 8f;
        var water = SceneKit.Make("Water", new Vector3(-width / 2, WaterLine - depth, 0), layer: "Water");
        water.Transform.LocalScale = new Vector3(width / (springs - 1), depth, 1f);
        var trigger = water.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        trigger.Offset = new Vector2((springs - 1) / 2f, 0.5f);
        trigger.Size = new Vector2(springs - 1, 1f);
        var surface = water.AddComponent<Water>();
        surface.numSprings = springs;
        // The strip is scaled by its depth, so the waves are given in fractions of it.
        surface.waveAmplitude = 0.012f;
        surface.waveSpeed = 1.6f;
        surface.waveHeight = 0.05f;
        surface.splashParticle = WaterArt.CreateSplashTemplate();
        var renderer = water.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = WaterArt.CreateWaterMaterial();
        renderer.SortingOrder = 8;
    }

    /// <summary>The overlay canvas with the in-game display and the combo counter.</summary>
    private static void Display(out InGameUI inGame, out ComboManager combo)
    {
        var canvas = SceneKit.Make("Canvas", Vector3.Zero, layer: "UI").AddComponent<Canvas>();
        var panel = Ui<UIRect>("InGameUI", canvas.Transform, new Vector2(0, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        inGame = panel.SceneObject.AddComponent<InGameUI>();

        var score = Ui<TextLabel>("Score", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(700, 150));
        score.Text = "0";
        score.FontSize = 120f;
        score.Color = UiArt.Ink;
        score.RaycastTarget = false;
        inGame.ScoreText = score;

        var height = Ui<TextLabel>("TowerHeight", panel.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(60, -70), new Vector2(360, 90));
        height.Rect.Pivot = new Vector2(0f, 1f);
        height.Text = "0m";
        height.FontSize = 64f;
        height.Alignment = TextAlignment.TopLeft;
        height.Color = UiArt.Ink;
        height.RaycastTarget = false;
        inGame.TowerHeightText = height;

        var heart = UiArt.CreateHeart();
        var icons = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            var icon = Ui<UIImage>($"Life_{i}", panel.Transform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-80 - 105 * (2 - i), -80), new Vector2(90, 90));
            icon.Sprite = heart;
            icon.RaycastTarget = false;
            icon.SceneObject.AddComponent<SpriteFlicker>();
            icons[i] = icon.SceneObject;
        }
        inGame.LivesUI = icons;
        inGame.LifeLostPopFx = UiArt.CreateBurstTemplate("LifeLostPop", UiArt.HeartRed, WaterArt.CreateDroplet("spark")).GetComponent<ParticleEffect>();

        var passed = Ui<TextLabel>("TutorialPassed", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 380), new Vector2(900, 200));
        passed.Text = "Nice drop!\nKeep stacking, as high as you can.";
        passed.FontSize = 54f;
        passed.Color = UiArt.Ink;
        passed.RaycastTarget = false;
        passed.SceneObject.SetActive(false);
        inGame.TutorialPassedStrings = passed.SceneObject;

        // The combo counter: the count, with a bar under it that drains over the streak window.
        var comboLabel = Ui<TextLabel>("Combo", canvas.Transform, new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, new Vector2(260, 120));
        comboLabel.FontSize = 112f;
        comboLabel.Color = Color.White;
        comboLabel.RaycastTarget = false;
        var pill = UiArt.CreatePill();
        var barBack = Ui<UIImage>("ComboBarBack", comboLabel.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, -4), new Vector2(190, 30));
        barBack.Rect.Pivot = new Vector2(0.5f, 1f);
        barBack.Sprite = pill;
        barBack.Color = new Color(0.09f, 0.17f, 0.3f, 0.7f);
        barBack.RaycastTarget = false;
        var bar = Ui<UIImage>("ComboBar", barBack.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(178, 20));
        bar.Sprite = pill;
        bar.Color = new Color(1f, 0.82f, 0.25f);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.Left;
        bar.RaycastTarget = false;
        combo = comboLabel.SceneObject.AddComponent<ComboManager>();
        combo.labelTMP = comboLabel;
        combo._img = bar;
        combo.popEffect = UiArt.CreateBurstTemplate("ComboPop", new Color(1f, 0.82f, 0.25f), WaterArt.CreateDroplet("spark")).GetComponent<ParticleEffect>();
        comboLabel.SceneObject.SetActive(false);
    }

    private static T Ui<T>(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size) where T : Component, new()
    {
        var obj = new SceneObject(name) { Layer = Layers.NameToLayer("UI") };
        obj.Transform.SetParent(parent, keepWorldValues: false);
        var rect = obj.GetComponent<UIRect>() ?? obj.AddComponent<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return typeof(T) == typeof(UIRect) ? (T)(Component)rect : obj.AddComponent<T>();
    }
}
