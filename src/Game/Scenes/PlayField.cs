/*
 * Creates the world objects of the game scene in one pass and returns the three components that
 * still need wiring. Build sets up the camera first, because the sky and the clouds are given a
 * reference to it, then adds platform, pillar, water and two trigger zones. Heights are derived
 * from MainScene's GroundTop, WaterLine and camera constants, apart from the deep zone at y -40
 * and the clouds' lower limit. MainScene must afterwards give the tower camera its height source
 * and the lives zone its game manager.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Game.Art;
using Tidemark.WaterSystem;

namespace StackTide.Game.Scenes;

/// <summary>The world the tower stands in: the tower camera over sky and clouds, the platform, the water and the loss zones.</summary>
internal static class PlayField
{
    public sealed record Parts(Camera MainCamera, CameraTowerFollow2D TowerCamera, LivesDeductor LivesZone);

    public static Parts Build(SceneKit kit)
    {
        // No reference is kept, so the tag is what other code can find this object by.
        new SceneObject("ShapesHolder") { Tag = ProjectTables.ShapesHolderTag };

        var mainCam = SceneKit.MainCamera(new Vector3(0, MainScene.CameraStartY, -10), MainScene.MainCameraSize);
        // The complement of the three-layer mask clears just those bits, leaving the camera the
        // remaining layers.
        mainCam.CullingMask = Layers.Everything & ~Layers.GetMask("ShapeTray", "Tray", "UI");
        var towerCam = mainCam.SceneObject.AddComponent<CameraTowerFollow2D>();
        towerCam.trackedLayers = Layers.GetMask("Shape");
        // The view's bottom stays low enough that the platform stands above the tray, over the water.
        towerCam.bottomClipY = MainScene.CameraStartY - MainScene.MainCameraSize;
        // The lowest centre equals the starting one, 2.5. With size 8 the clip value above is 2.5
        // - 8 = -5.5, the bottom edge of the first view.
        towerCam.minCenterYFloor = MainScene.CameraStartY;
        towerCam.maxOrthoSize = 24f;

        var sky = SceneKit.Make("Background", Vector3.Zero);
        var skyRenderer = sky.AddComponent<SpriteRenderer>();
        skyRenderer.Sprite = SceneArt.Sky;
        skyRenderer.SortingLayerName = "Background";
        skyRenderer.SortingOrder = -100;
        sky.AddComponent<BackgroundFitOrthoCam>().cam = mainCam;

        var clouds = SceneKit.Make("Clouds", Vector3.Zero).AddComponent<SimpleCloudParallax2D>();
        clouds.targetCamera = mainCam;
        clouds.cloudSprites = SceneArt.Clouds;
        clouds.targetCloudCount = 7;
        clouds.sizeRange = new Vector2(0.45f, 0.9f);
        clouds.tint = new Color(1f, 1f, 1f, 0.9f);
        clouds.useSpawnMinY = true;
        clouds.spawnMinY = 3f;

        kit.Ground(MainScene.GroundTop);
        kit.SpriteObject("Pillar", kit.Solid, new Vector3(0, MainScene.GroundTop - 4.5f, 0), new Vector2(3f, 8f), new Color(0.36f, 0.33f, 0.31f), order: 0);

        Water();

        // Centred at -1.6 - 1.5 = -3.1 and 2.6 high, the zone spans y -4.4 to -1.8, so a piece
        // must sink 0.2 below the water line to touch it. Its half width of 100 ends well short of
        // the tray at x 200.
        var livesZone = SceneKit.Make("LivesZone", new Vector3(0, MainScene.WaterLine - 1.5f, 0), layer: "Water");
        var livesBox = livesZone.AddComponent<BoxCollider2D>();
        livesBox.Size = new Vector2(200f, 2.6f);
        livesBox.IsTrigger = true;
        var lives = livesZone.AddComponent<LivesDeductor>();

        // At 600 wide this zone reaches x 300, so it also runs beneath the tray at x 200.
        var floor = SceneKit.Make("ShapeDestroyer", new Vector3(0, -40f, 0), layer: "Water");
        var floorBox = floor.AddComponent<BoxCollider2D>();
        floorBox.Size = new Vector2(600f, 6f);
        floorBox.IsTrigger = true;
        floor.AddComponent<ShapeDestoyer>();

        return new Parts(mainCam, towerCam, lives);
    }

    private static void Water()
    {
        const int springs = 81;
        const float width = 48f, depth = 8f;
        // The object's origin is the strip's lower left corner: x -24 and y -1.6 - 8 = -9.6, which
        // puts the top on the water line.
        var water = SceneKit.Make("Water", new Vector3(-width / 2, MainScene.WaterLine - depth, 0), layer: "Water");
        // 81 springs one local unit apart make 80 gaps, so a scale of 48 / 80 = 0.6 gives the full
        // width. The trigger below is in the same local units: 80 by 1 becomes 48 by 8 in the
        // world, centred on x 0.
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
        // Scaled by the depth of 8, this is 0.05 * 8 = 0.4 world units; changing the depth changes
        // the waves too.
        surface.waveHeight = 0.05f;
        surface.splashParticle = WaterArt.CreateSplashTemplate();
        // No renderer is added here: the lookup relies on one coming with the Water component, so
        // it must stay after that is added.
        var renderer = water.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = WaterArt.CreateWaterMaterial();
        renderer.SortingOrder = 8;
    }
}
