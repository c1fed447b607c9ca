/*
 * Runs the same tower of boxes in two separate hosts, one without and one with the camera follow,
 * background, clouds and water, and prints both costs and their difference. Each measurement
 * builds its scene, runs untimed frames, then times a plain loop of frames. The difference is
 * meaningful only while both hosts share everything outside the presentation branch, so anything
 * added there is charged to the presentation.
 */
using System.Diagnostics;
using System.Numerics;
using StackTide.Engine;
using StackTide.Game;
using StackTide.Game.Art;
using Tidemark.WaterSystem;

namespace StackTide.Bench;

/// <summary>
/// Cost of the scene's presentation per frame: the tower camera scanning a tower of boxes, the background fit,
/// a cloud field and the water surface (which rebuilds its mesh every physics step). Time and bytes per frame,
/// against the same host with the presentation objects left out.
/// </summary>
public static class PresentationBench
{
    public static void Run(int frames = 3000, int towerBoxes = 50)
    {
        double bare = Measure(frames, towerBoxes, withPresentation: false, out long bareBytes);
        double full = Measure(frames, towerBoxes, withPresentation: true, out long fullBytes);
        Console.WriteLine($"presentation: {frames} frames, a tower of {towerBoxes} boxes");
        Console.WriteLine($"  bare host    {bare * 1e6 / frames,8:0.0} µs/frame {bareBytes / (double)frames,8:0} B/frame");
        // Measure returns seconds for the whole loop: 0.3 s over 3000 frames prints as 100 µs per
        // frame.
        Console.WriteLine($"  presentation {full * 1e6 / frames,8:0.0} µs/frame {fullBytes / (double)frames,8:0} B/frame");
        Console.WriteLine($"  extra        {(full - bare) * 1e6 / frames,8:0.0} µs/frame {(fullBytes - bareBytes) / (double)frames,8:0} B/frame");
    }

    private static double Measure(int frames, int towerBoxes, bool withPresentation, out long bytes)
    {
        using var host = new GameHost(new HostOptions { Seed = 1 });
        ProjectTables.Apply();
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 0.5f, -10);
        var cam = camObj.AddComponent<Camera>();
        for (int i = 0; i < towerBoxes; i++)
        {
            var o = new SceneObject("Piece") { Layer = Layers.NameToLayer("Shape") };
            // Three columns at x -1, 0 and 1, filled row by row through integer division: box 7
            // lands at x 0, y 2.5. The default 50 boxes reach a top edge of 17.
            o.Transform.Position = new Vector3((i % 3) - 1f, i / 3 + 0.5f, 0);
            o.AddComponent<BoxCollider2D>().Size = Vector2.One;
        }
        if (withPresentation)
        {
            var follow = camObj.AddComponent<CameraTowerFollow2D>();
            // The mask must name the layer the boxes were put on, or the camera would have no
            // tower to scan.
            follow.trackedLayers = Layers.GetMask("Shape");
            var bg = new SceneObject("Background");
            bg.AddComponent<BackgroundFitOrthoCam>();
            // Relies on the object having a SpriteRenderer once BackgroundFitOrthoCam is added, as
            // nothing here adds one explicitly.
            bg.GetComponent<SpriteRenderer>()!.Sprite = SkyArt.CreateSkyGradient();
            var clouds = new SceneObject("Clouds").AddComponent<SimpleCloudParallax2D>();
            clouds.cloudSprites = CloudArt.CreateAll();
            var water = new SceneObject("Water");
            water.Transform.Position = new Vector3(-5, -3, 0);
            water.AddComponent<Water>().splashParticle = WaterArt.CreateSplashTemplate();
        }
        // These frames run before either counter is read, so first-frame set-up does not count
        // towards the result.
        host.RunFrames(120);

        // Counts this thread's allocations only; work done on other threads would not show in the
        // bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.RunFrame(1f / 60f);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return sw.Elapsed.TotalSeconds;
    }
}
