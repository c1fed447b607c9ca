using System.Diagnostics;
using System.Numerics;
using StackTide.Engine;
using StackTide.Engine.Testing;
using StackTide.Game;
using StackTide.Game.Scenes;

namespace StackTide.Bench;

/// <summary>
/// The whole game scene stepped in 60 fps frames with a tower standing on its platform: time per frame resting and
/// kept awake against bare Aether stepping the same bodies on the same schedule, and bytes per frame while a piece
/// is carried over the tower.
/// </summary>
public static class SceneBench
{
    private const float Frame = GameScene.Frame;

    /// <summary>Rows of three I pieces span 13 of the grid's columns, more than the scene's 6-wide platform holds.</summary>
    private const float GroundWidth = 14f;
    private const int PiecesPerRow = 3;
    private const int BandSettleFrames = 30;
    private const int SettleFrames = 240;
    private const int AwakeWarmupFrames = 60;
    private const int Block = 25;
    private const int MaxBareSettleSteps = 1500;
    private const int MaxSleepFrames = 1800;
    private const int DragWarmupFrames = 60;
    private const int DragFrames = 300;

    private static readonly (int Pieces, int Frames)[] Cases = [(50, 1200), (200, 600)];

    public readonly record struct FrameStats(double MedianMs, double P95Ms, double MeanMs, double BytesPerFrame);

    private readonly record struct Row(string State, FrameStats Ours, FrameStats Bare, int Awake, int BareAwake, float Top, int Fallen, int Steps, int Frames);

    public static void Run()
    {
        Console.WriteLine($"scene: the game scene ({MainScene.Name}) in frames of 1/60 s (fixed step {Clock.FixedStep} s, so 5 frames in 6 run a step)");
        Console.WriteLine($"  a brick wall of I pieces lying flat, {PiecesPerRow} a row, rows a cell apart sideways (13 grid columns; platform collider widened to {GroundWidth}),");
        Console.WriteLine($"  two rows at a time on the grid spot just above the tower, {BandSettleFrames} frames between drops, {SettleFrames} frames to settle;");
        Console.WriteLine($"  bare: the pieces' fixtures copied into a bare Aether world stepped as many fixed steps as each of our frames ran,");
        Console.WriteLine($"  timed in alternating blocks of {Block} frames; 'kept awake' turns sleeping off and waits {AwakeWarmupFrames} frames first.");

        // The first pass warms up the JIT (tiered compilation included) and is not printed.
        Measure(Cases[0].Pieces, 300);

        Console.WriteLine("  pieces  state        top    awake fallen frames steps  world  median ms  p95 ms  mean ms  B/frame  ours/bare median, mean");
        foreach (var (pieces, frames) in Cases)
            foreach (var r in Measure(pieces, frames))
            {
                Console.WriteLine($"  {pieces,6}  {r.State,-11} {r.Top,5:0.0}  {r.Awake,6} {r.Fallen,6} {r.Frames,6} {r.Steps,5}  ours  {r.Ours.MedianMs,9:0.000}  {r.Ours.P95Ms,6:0.000}  {r.Ours.MeanMs,7:0.000}  {r.Ours.BytesPerFrame,7:0}  {r.Ours.MedianMs / r.Bare.MedianMs,5:0.00}×, {r.Ours.MeanMs / r.Bare.MeanMs,5:0.00}×");
                Console.WriteLine($"  {"",6}  {"",-11} {"",5}  {r.BareAwake,6} {"",6} {"",6} {"",5}  bare  {r.Bare.MedianMs,9:0.000}  {r.Bare.P95Ms,6:0.000}  {r.Bare.MeanMs,7:0.000}  {r.Bare.BytesPerFrame,7:0}");
            }

        DragAllocations(200);
    }

    // ---- the tower ----

    /// <summary>
    /// Rows one cell high of three I pieces lying flat, each row a cell to the side of the one below, like bricks,
    /// dropped two rows at a time. Each drop goes on the lowest grid row whose probe squares (0.6 of a cell, centred
    /// on the blocks) clear the tower's top, which is where the drag and drop would let it land.
    /// </summary>
    private static void BuildTower(GameScene scene, int pieces)
    {
        int placed = 0, row = 0;
        while (placed < pieces)
        {
            float bottom = MathF.Floor(scene.TowerTop() - 0.2f) + 1f;
            for (int r = 0; r < 2; r++, row++)
            {
                float left = row % 2 == 0 ? -4.5f : -3.5f;
                for (int k = 0; k < PiecesPerRow && placed < pieces; k++, placed++)
                    scene.Place(TetrominoType.I, Rotation.R0, new Vector2(left + 4f * k, bottom + r + 0.5f));
            }
            scene.Release();
            scene.Frames(BandSettleFrames);
        }
        scene.Frames(SettleFrames);
    }

    private static GameScene Tower(int pieces)
    {
        var scene = new GameScene(seed: 1, GroundWidth);
        BuildTower(scene, pieces);
        // The last rows take a while to come to rest; 'resting' means every piece asleep.
        for (int i = 0; i < MaxSleepFrames / 60 && scene.Awake() > 0; i++) scene.Frames(60);
        if (scene.Awake() > 0) throw new InvalidOperationException($"{scene.Awake()} pieces still awake after {MaxSleepFrames} frames");
        if (scene.Fallen() > 0) throw new InvalidOperationException($"{scene.Fallen()} pieces fell while the tower was built");
        if (scene.Pieces.Count != pieces) throw new InvalidOperationException($"the tower has {scene.Pieces.Count} pieces, not {pieces}");
        return scene;
    }

    // ---- time per frame ----

    private static Row[] Measure(int pieces, int frames)
    {
        using var scene = Tower(pieces);
        var bare = new BareWorld(scene.Pieces.Select(BodyCopy.Of).ToList(), MainScene.GroundTop, GroundWidth);
        // The copy starts from our settled poses but must fall asleep on its own.
        for (int i = 0; i < MaxBareSettleSteps / 50 && bare.Counts().Awake > 0; i++) bare.Step(50);

        var rest = Time(scene, bare, frames, "resting");

        scene.KeepAwake();
        bare.KeepAwake();
        scene.Frames(AwakeWarmupFrames);
        bare.Step((int)MathF.Round(AwakeWarmupFrames * Frame / Clock.FixedStep));
        var awake = Time(scene, bare, frames, "kept awake");
        return [rest, awake];
    }

    /// <summary>Our frames, and bare stepping as many fixed steps as each of them ran, in alternating blocks.</summary>
    private static Row Time(GameScene scene, BareWorld bare, int frames, string state)
    {
        var host = scene.Host;
        var ours = new long[frames];
        var theirs = new long[frames];
        var steps = new int[frames];
        long oursBytes = 0, bareBytes = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (int start = 0; start < frames; start += Block)
        {
            int end = Math.Min(frames, start + Block);
            for (int i = start; i < end; i++)
            {
                double before = host.Clock.FixedTime;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.RunFrame(Frame);
                long t1 = Stopwatch.GetTimestamp();
                oursBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                ours[i] = t1 - t0;
                steps[i] = (int)Math.Round((host.Clock.FixedTime - before) / Clock.FixedStep);
            }
            for (int i = start; i < end; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                bare.Step(steps[i]);
                long t1 = Stopwatch.GetTimestamp();
                bareBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                theirs[i] = t1 - t0;
            }
        }
        return new Row(state, Summary(ours, oursBytes), Summary(theirs, bareBytes), scene.Awake(), bare.Counts().Awake, scene.TowerTop(), scene.Fallen(), steps.Sum(), frames);
    }

    private static FrameStats Summary(long[] ticks, long bytes)
    {
        double mean = ticks.Average();
        Array.Sort(ticks);
        int n = ticks.Length;
        return new FrameStats(
            Ms(ticks[n / 2]),
            Ms(ticks[(int)Math.Min(n - 1, Math.Ceiling(n * 0.95) - 1)]),
            mean * 1000.0 / Stopwatch.Frequency,
            bytes / (double)n);

        static double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
    }

    // ---- bytes while dragging ----

    /// <summary>
    /// A tray piece picked with the scripted finger, carried above the tower and swayed over its top a little every
    /// frame, so the probe runs each frame and the landing ghost comes and goes; bytes per frame against the same
    /// resting scene with no finger down, then what the drag path's own calls allocate one by one.
    /// </summary>
    private static void DragAllocations(int pieces)
    {
        using var scene = Tower(pieces);
        var host = scene.Host;
        float top = scene.TowerTop();
        const int slot = 0;
        var piece = scene.Generator.GetShapeAtSlotIndex(slot) ?? throw new InvalidOperationException("slot 0 is empty");

        Bytes(host, DragWarmupFrames, _ => { });
        long idle = Bytes(host, DragFrames, _ => { });

        scene.Touches.Press(0, scene.SlotOnScreen(slot));
        scene.Frames(1);
        if (scene.Drag.CurrentShape != piece) throw new InvalidOperationException("the press did not pick the slot's piece");
        var finger = scene.SlotOnScreen(slot);
        foreach (var target in new[] { new Vector2(6.5f, -1f), new Vector2(6.5f, top + 4f), new Vector2(0f, top + 4f) })
        {
            var end = scene.FingerFor(slot, target);
            for (int i = 1; i <= 10; i++)
            {
                scene.Touches.Move(0, Vector2.Lerp(finger, end, i / 10f));
                scene.Frames(1);
            }
            finger = end;
        }

        int frame = 0, ghostFrames = 0, ghostToggles = 0;
        bool ghostWasOn = false;
        void Sway(int _)
        {
            // Side to side over the middle of the top, and from touching it to two cells above.
            frame++;
            var at = new Vector2(3f * MathF.Sin(frame * 0.05f), top + 1.6f + 1.0f * MathF.Sin(frame * 0.13f));
            scene.Touches.Move(0, scene.FingerFor(slot, at));
        }
        Bytes(host, DragWarmupFrames, Sway);
        long dragging = Bytes(host, DragFrames, i =>
        {
            Sway(i);
            bool on = scene.Snapper.ShapeShadowGhost is { ActiveSelf: true };
            if (on) ghostFrames++;
            if (on != ghostWasOn) ghostToggles++;
            ghostWasOn = on;
        });
        if (scene.Drag.CurrentShape != piece) throw new InvalidOperationException("the piece was dropped during the sway");

        Console.WriteLine($"drag: bytes a frame with a tower of {pieces} pieces (top {top:0.0}), {DragFrames} frames each, after {DragWarmupFrames} of warm-up");
        Console.WriteLine($"  resting, no finger down      {idle / (double)DragFrames,8:0.0} B/frame");
        Console.WriteLine($"  carrying {piece.Name,-18} {dragging / (double)DragFrames,8:0.0} B/frame  (finger moved every frame; ghost shown {ghostFrames} of {DragFrames} frames, turned on or off {ghostToggles} times)");
        Breakdown(scene, piece);

        using (var sampler = new AllocationSampler())
        {
            const int sampled = 6000;
            sampler.Enabled = true;
            long b = Bytes(host, sampled, Sway);
            Thread.Sleep(1500);
            sampler.Enabled = false;
            var types = sampler.TakeAll();
            Console.WriteLine($"  the runtime's allocation samples over {sampled} more drag frames ({b / (double)sampled:0.0} B/frame; one sample about every 100 KB):");
            foreach (var (type, bytes) in types.Take(8)) Console.WriteLine($"    {bytes * 100.0 / Math.Max(1, types.Sum(t => t.Bytes)),5:0}%  {type}");
            if (types.Count == 0) Console.WriteLine("    none");
        }
        scene.Touches.Cancel(0);
        scene.Frames(2);
    }

    /// <summary>Bytes allocated over <paramref name="frames"/> frames, <paramref name="before"/> run before each.</summary>
    private static long Bytes(GameHost host, int frames, Action<int> before)
    {
        long total = 0;
        for (int i = 0; i < frames; i++)
        {
            before(i);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame(Frame);
            total += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        return total;
    }

    /// <summary>Bytes a call of each step of a drag frame, called on their own against the same tower and shadow.</summary>
    private static void Breakdown(GameScene scene, SceneObject piece)
    {
        const int calls = 1000;
        var snapper = scene.Snapper;
        var own = snapper.ShapeShadow!.GetComponent<Collider2D>()!;
        var bounds = own.Bounds;
        var center = new Vector2(bounds.Center.X, bounds.Center.Y);
        float radius = 4f * MathF.Max(bounds.Extents.X, bounds.Extents.Y);
        var filter = new ContactFilter2D { UseTriggers = true };
        filter.SetLayerMask(Layers.GetMask("Shape", "Ground"));
        var hits = new Collider2D[64];
        int n = Physics2D.OverlapCircle(center, radius, filter, hits);
        var slotTransform = scene.Drag.shapeSlots![0]!.Transform;
        var touches = new ScriptedTouches();
        touches.Press(0, Vector2.Zero);
        var polled = new List<Touch>();
        var meter = scene.Host.FindFirst<TowerHeightManager>()!;

        Console.WriteLine($"  a call of each step on its own ({calls} calls each; the probe's circle finds {n} colliders):");
        Line("Physics2D.OverlapCircle, the probe's query", () => Physics2D.OverlapCircle(center, radius, filter, hits));
        Line("Physics2D.Distance, shadow to one hit", () => Physics2D.Distance(own, hits[0]));
        Line("MoveSnapper.IsShadowOverlapping", () => snapper.IsShadowOverlapping(out _, 0f));
        Line("MoveSnapper.TryShapeSnapToNearestValidPlace", () => snapper.TryShapeSnapToNearestValidPlace(piece, out _));
        Line("Grid.FindNearestCellIndex", () => scene.Grid.FindNearestCellIndex(piece.Transform.Position, out _, out _));
        Line("ShapDragManager.ReprojectToWorldCam", () => ShapDragManager.ReprojectToWorldCam(slotTransform, scene.Drag.trayCam, scene.Drag.mainCam, 0f));
        Line("MoveSnapper.ToggleShadowOnFlag, ghost off then on", () =>
        {
            snapper.ToggleShadowOnFlag(false, piece.Transform.Position);
            snapper.ToggleShadowOnFlag(true, piece.Transform.Position);
            Physics2D.SyncTransforms();
        });
        Line("TowerHeightManager.RecalculateNow (10 a second)", meter.RecalculateNow);
        Line("ScriptedTouches.Poll, one finger (the bench's input)", () =>
        {
            polled.Clear();
            touches.Move(0, new Vector2(polled.Count, 1f));
            touches.Poll(polled);
        });

        static void Line(string what, Action call)
        {
            call();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < calls; i++) call();
            double perCall = (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)calls;
            Console.WriteLine($"    {what,-54} {perCall,8:0.0} B/call");
        }
    }
}
