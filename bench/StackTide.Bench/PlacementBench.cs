/*
 * Builds a settled tower in the real game scene, picks up a tray piece with the scripted finger,
 * then drives the snapper directly over a grid of spots above the tower. The whole measurement
 * runs twice, each time in its own scene, and only the second run prints. The order inside
 * matters: the tower must be at rest before its top is read, and the piece must be held before the
 * snapper is called.
 */
using System.Diagnostics;
using System.Numerics;
using StackTide.Engine;
using StackTide.Game;

namespace StackTide.Bench;

/// <summary>
/// What the landing test costs per drag frame with the clearing of the snapped spot: the probe, the snap and the
/// clearing, each called on its own at spots all over the top of a packed tower, where most spots need moving.
/// </summary>
public static class PlacementBench
{
    private const int Rows = 30;
    private const int Repeats = 20;

    public static void Run()
    {
        Console.WriteLine($"placement: the landing test's steps, per call, over the top of a packed tower of O pieces ({Rows} rows of three)");
        Measure(print: false);   // JIT warm-up
        Measure(print: true);
    }

    private static void Measure(bool print)
    {
        using var scene = new GameScene(seed: 1, groundWidth: 6f);
        // TowerTop sees a row only once Release has moved it into the scene's piece list, so each
        // row is released and given 40 frames before the next one is placed.
        for (int row = 0; row < Rows; row++)
        {
            // The lattice row just above the tower's top: the pieces fall a little and settle.
            float bottom = MathF.Ceiling(scene.TowerTop() - 0.2f);
            // O pieces are two cells wide, so three of them two units apart fill the platform's
            // width of 6.
            foreach (float x in (ReadOnlySpan<float>)[-2f, 0f, 2f])
                scene.Place(TetrominoType.O, Rotation.R0, new Vector2(x - 0.5f, bottom + 0.5f));
            scene.Release();
            scene.Frames(40);
        }
        scene.Frames(240);
        float top = scene.TowerTop();

        var piece = scene.Generator.GetShapeAtSlotIndex(1) ?? throw new InvalidOperationException("slot 1 is empty");
        scene.Touches.Press(0, scene.SlotOnScreen(1));
        scene.Frames(1);
        // Stops the run if the press missed, since the timings are meant for this piece while it
        // is carried.
        if (scene.Drag.CurrentShape != piece) throw new InvalidOperationException("the press did not pick the slot's piece");
        var snapper = scene.Snapper;

        var spots = new List<Vector2>();
        for (float y = top + 0.6f; y < top + 2.2f; y += 0.1f)
            for (float x = -3f; x <= 3f; x += 0.25f) spots.Add(new Vector2(x, y));

        long probeTicks = 0, snapTicks = 0, clearTicks = 0, clearBytes = 0;
        int calls = 0, moved = 0, refused = 0;
        float longest = 0f;
        for (int r = 0; r < Repeats; r++)
        {
            foreach (var at in spots)
            {
                // Moving the shadow comes before the first timestamp, so its cost is in none of
                // the three figures.
                snapper.MoveShadowWithShape(at);
                long t0 = Stopwatch.GetTimestamp();
                bool overlapping = snapper.IsShadowOverlapping(out _, 0f);
                long t1 = Stopwatch.GetTimestamp();
                snapper.TryShapeSnapToNearestValidPlace(piece, out var spot);
                long t2 = Stopwatch.GetTimestamp();
                // TryClearOfTower changes its argument, so it gets a copy and the snapped spot
                // stays available for the comparison below.
                var cleared = spot;
                // The byte counter is read outside t3 and t4, which keeps its own cost out of the
                // clearing time.
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t3 = Stopwatch.GetTimestamp();
                bool ok = snapper.TryClearOfTower(ref cleared);
                long t4 = Stopwatch.GetTimestamp();
                clearBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                probeTicks += t1 - t0;
                snapTicks += t2 - t1;
                clearTicks += t4 - t3;
                calls++;
                // Each repeat visits the same spots, so outcomes are tallied in the first pass
                // only, while times and bytes add up over all passes.
                if (r > 0 || overlapping) continue;
                if (!ok) refused++;
                else if (cleared != spot)
                {
                    moved++;
                    longest = MathF.Max(longest, Vector3.Distance(cleared, spot));
                }
            }
        }
        if (!print) return;
        Console.WriteLine($"  tower top {top:0.00}; {spots.Count} spots x {Repeats}; of the spots the probe finds clear: {moved} moved (at most {longest:0.000}), {refused} refused");
        Console.WriteLine($"    MoveSnapper.IsShadowOverlapping                {Us(probeTicks, calls),8:0.0} µs/call");
        Console.WriteLine($"    MoveSnapper.TryShapeSnapToNearestValidPlace    {Us(snapTicks, calls),8:0.0} µs/call");
        Console.WriteLine($"    MoveSnapper.TryClearOfTower                    {Us(clearTicks, calls),8:0.0} µs/call  {clearBytes / (double)calls,6:0.0} B/call");

        // With 10,000,000 ticks a second, 80,000 ticks over 8,000 calls give 1 µs per call.
        static double Us(long ticks, int n) => ticks * 1e6 / Stopwatch.Frequency / n;
    }
}
