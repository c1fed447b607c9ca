/*
 * Measures the game scene in one uncapped window that Run opens and hands to each part in turn,
 * closing it before StartUp launches processes of their own. Towers grows a single scene through
 * the sizes with Tower, and Measure times it against a BareWorld holding copies of the same
 * bodies. Bytes and its helper PhaseBytes count managed allocations instead of time. Both kinds of
 * measurement split a frame the same way: RunFrame is the update, BeginFrame and Draw are the
 * drawing, and EndFrame is the swap. ScreenBytes and Reloads pass a frame callback to ScreenBench,
 * which drives the screens.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using StackTide.Engine;
using StackTide.Engine.Raylib;
using StackTide.Game;
using StackTide.Game.Scenes;

namespace StackTide.Bench;

/// <summary>
/// The game scene drawn in the real window (run it under Xvfb): per tower size, resting and kept awake, the update,
/// the drawing and the swap of a frame against bare Aether stepping the same bodies; bytes a frame while a piece is
/// carried over the tower, by phase; then the real executable started afresh, its first ten seconds played with the
/// mouse, against a bare raylib window opened the same way.
/// </summary>
public static class WindowBench
{
    private const float Frame = GameScene.Frame;
    /// <summary>
    /// Given to both GameScene and BareWorld, so the two simulations rest on equally wide ground.
    /// </summary>
    private const float GroundWidth = 14f;
    /// <summary>
    /// Frames per turn before Measure switches sides. A count need not be a multiple: 120 frames
    /// run as four blocks of 25 and one of 20.
    /// </summary>
    private const int Block = 25;
    /// <summary>
    /// Must ascend, because one scene is grown through them and GrowTo only adds pieces. Towers
    /// also looks up 25 and 400 by value for its closing line, and First throws if either is
    /// missing.
    /// </summary>
    private static readonly int[] Sizes = [25, 50, 100, 200, 400];

    public static int Run()
    {
        if (!Display.IsAvailable)
        {
            Console.Error.WriteLine("window: needs a display; run it under xvfb-run -a -s '-screen 0 720x1280x24'");
            return 1;
        }
        Console.WriteLine("window: the game scene in the real window (540 x 960, no vsync, no frame-rate cap), frames of 1/60 s of game time");
        Console.WriteLine($"  renderer: {GlRenderer()}");
        using (var window = RaylibWindow.Open(RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight, vsync: false))
        {
            window.SetFrameRate(0, vsync: false);
            Towers(window);
            Bytes(window);
            ScreenBytes(window);
            Reloads(window);
        }
        // Runs after the using block has closed the window, so this process no longer draws beside
        // the ones being timed.
        StartUp();
        return 0;
    }

    /// <summary>The screens' bytes alone, when working on them.</summary>
    public static int ScreensOnly()
    {
        // Run meets the same condition first, prints the message and returns 1, so the text is
        // kept in one place.
        if (!Display.IsAvailable) return Run();
        using var window = RaylibWindow.Open(RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight, vsync: false);
        window.SetFrameRate(0, vsync: false);
        ScreenBytes(window);
        Reloads(window);
        return 0;
    }

    private static string GlRenderer()
    {
        try
        {
            var p = Process.Start(new ProcessStartInfo("sh", ["-c", "glxinfo -B 2>/dev/null | grep 'renderer string'"]) { RedirectStandardOutput = true });
            // Read to the end before waiting: a child blocked on a full pipe would never exit.
            // Errors go to /dev/null, so a missing glxinfo shows up as empty output, while the
            // catch below covers a shell that cannot start.
            string s = p!.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            return s.Length > 0 ? s : "unknown (glxinfo not installed)";
        }
        catch (System.ComponentModel.Win32Exception) { return "unknown"; }
    }

    // ---- the tower, grown in steps ----

    private sealed class Tower(GameScene scene)
    {
        public readonly GameScene Scene = scene;
        /// <summary>
        /// _rows runs on across GrowTo calls and is not lowered when pieces fall, as only its
        /// parity is used. _placed is counted again from the scene's list.
        /// </summary>
        private int _rows, _placed;

        /// <summary>Brick rows of three flat I pieces, two rows a drop (as the scene bench builds them), then asleep.</summary>
        public void GrowTo(int pieces)
        {
            _placed = Scene.Pieces.Count;
            while (_placed < pieces)
            {
                // Snaps the next row to a whole height while forgiving 0.2 of settling error: tops
                // of 1.98 and 2.02 both give 2, whereas 2.3 gives 3.
                float bottom = MathF.Floor(Scene.TowerTop() - 0.2f) + 1f;
                for (int r = 0; r < 2; r++, _rows++)
                {
                    // Centres lie at -4.5, -0.5, 3.5 in even rows and -3.5, 0.5, 4.5 in odd ones.
                    // The shift of one unit keeps the joints from lining up, as in a brick wall.
                    float left = _rows % 2 == 0 ? -4.5f : -3.5f;
                    for (int k = 0; k < 3 && _placed < pieces; k++, _placed++)
                        Scene.Place(TetrominoType.I, Rotation.R0, new Vector2(left + 4f * k, bottom + r + 0.5f));
                }
                Scene.Release();
                // Lets the two rows settle before TowerTop is read for the next pair.
                Scene.Frames(30);
            }
            Sleep();
        }

        /// <summary>Pieces that fell while kept awake are let go; the tower is grown back to its count.</summary>
        public void Sleep()
        {
            // A body that may not sleep would keep the wait below from ending, so permission is
            // restored before any frame runs.
            foreach (var rb in Scene.Pieces)
                if (rb.Body is { } b) b.SleepingAllowed = true;
            Scene.Frames(240);
            // Waits at most 240 + 40 x 60 = 2640 frames. A tower still awake after that throws
            // below, since its figures could not be called resting.
            for (int i = 0; i < 40 && Scene.Awake() > 0; i++) Scene.Frames(60);
            // The Alive test comes first so that a destroyed piece's body and transform are not
            // read. Removing the lost pieces lowers the count that the next GrowTo fills up from.
            Fallen += Scene.Pieces.RemoveAll(rb => !EngineObject.Alive(rb) || rb.Body is null || rb.Transform.Position.Y < MainScene.GroundTop);
            _placed = Scene.Pieces.Count;
            if (Scene.Awake() > 0) throw new InvalidOperationException($"{Scene.Awake()} pieces still awake");
        }

        /// <summary>
        /// Running total over all Sleep calls, so it spans every tower size.
        /// </summary>
        public int Fallen;
    }

    /// <summary>
    /// Medians in milliseconds. Flush is a part of Draw, while Collect is timed separately and
    /// belongs to no sum. Bare is NaN when no bare world was stepped, and so are the ratios made
    /// from it.
    /// </summary>
    public readonly record struct Phases(double Update, double Draw, double Swap, double Bare, double Flush, double Collect)
    {
        /// <summary>
        /// A sum of two medians, not the median of whole frames. The swap is left out.
        /// </summary>
        public double Frame => Update + Draw;
        /// <summary>The frame less the drawing's hand-over to the GL driver.</summary>
        public double OursOnly => Update + Draw - Flush;
    }

    private static void Towers(RaylibWindow window)
    {
        Console.WriteLine($"  a brick wall of flat I pieces (platform collider widened to {GroundWidth}), grown 25 -> 400; per size and state the median of");
        Console.WriteLine($"  timed frames in alternating blocks of {Block} with bare Aether stepping the same bodies as many fixed steps as each frame ran.");
        Console.WriteLine("  update: host.RunFrame; drawing: SceneDrawer.Draw (our calls and raylib's batch handed to GL); swap: EndDrawing");
        using var scene = new GameScene(seed: 1, GroundWidth);
        var tower = new Tower(scene);
        // Warm-up pass, not printed: the JIT and the driver's first uploads.
        tower.GrowTo(Sizes[0]);
        Measure(window, scene, null, 120);

        Console.WriteLine("  pieces on-screen state       update ms  drawing ms  swap ms  frame ms  bare ms  frame/bare  update/bare  (frame - GL flush)/bare  drawing us/piece on screen  (of drawing: GL flush, sorting)  fell");
        var rows = new List<(int Pieces, string State, Phases P)>();
        int shown25 = 0, shown400 = 0;
        foreach (int n in Sizes)
        {
            tower.GrowTo(n);
            // Copied once GrowTo has put the tower to sleep, so both sides start from the same
            // poses. The copies then get up to 1500 steps to fall asleep themselves.
            var bare = new BareWorld(scene.Pieces.Select(BodyCopy.Of).ToList(), MainScene.GroundTop, GroundWidth);
            for (int i = 0; i < 30 && bare.Counts().Awake > 0; i++) bare.Step(50);
            // Both counts divide evenly by Block, giving 12 blocks for the smaller towers and 6
            // for the larger.
            int frames = n <= 100 ? 300 : 150;
            int shown = OnScreen(scene);
            if (n == 25) shown25 = shown;
            if (n == 400) shown400 = shown;
            var rest = Measure(window, scene, bare, frames);
            Print(n, shown, "resting", rest, 0);
            // Both worlds are switched together and run on untimed before measuring. The resting
            // row must be taken first, as nothing puts the tower back to sleep until the next
            // GrowTo.
            scene.KeepAwake();
            bare.KeepAwake();
            scene.Frames(60);
            bare.Step(50);
            var awake = Measure(window, scene, bare, frames);
            Print(n, shown, "kept awake", awake, scene.Fallen());
            rows.Add((n, "resting", rest));
            rows.Add((n, "awake", awake));
        }
        var r25 = rows.First(r => r.Pieces == 25 && r.State == "resting").P;
        var r400 = rows.First(r => r.Pieces == 400 && r.State == "resting").P;
        // At least 1, so the division holds when the taller tower shows no more pieces. If 95 more
        // are in view and drawing rises from 0.20 to 0.39 ms, the line gives 0.19 x 1000 / 95 =
        // 2.00 us.
        double more = Math.Max(1, shown400 - shown25);
        Console.WriteLine($"  drawing: {(r400.Draw - r25.Draw) * 1000 / more:0.00} us per more piece on screen from 25 to 400 resting pieces: GL flush {(r400.Flush - r25.Flush) * 1000 / more:0.00}, ours {((r400.Draw - r400.Flush) - (r25.Draw - r25.Flush)) * 1000 / more:0.00}");
        Console.WriteLine($"  {tower.Fallen} pieces fell in the settling after kept-awake rows (sleeping allowed again) and were built again before the next size");

        static void Print(int n, int shown, string state, Phases p, int fell) =>
            Console.WriteLine($"  {n,6} {shown,9} {state,-11} {p.Update,9:0.000}  {p.Draw,10:0.000}  {p.Swap,7:0.000}  {p.Frame,8:0.000}  {p.Bare,7:0.000}  {p.Frame / p.Bare,9:0.00}x  {p.Update / p.Bare,10:0.00}x  {p.OursOnly / p.Bare,22:0.00}x  {p.Draw * 1000 / shown,8:0.0}  ({p.Flush:0.000}, {p.Collect:0.000})  {fell,4}");
    }

    private static int OnScreen(GameScene scene)
    {
        var cam = scene.Drag.mainCam!;
        int n = 0;
        foreach (var rb in scene.Pieces)
        {
            var v = cam.WorldToViewportPoint(rb.Transform.Position);
            // Tests only the piece's position, edges included, so a piece that reaches into view
            // from a position outside is not counted.
            if (v.X is >= 0 and <= 1 && v.Y is >= 0 and <= 1) n++;
        }
        return n;
    }

    /// <summary>Medians of each phase over <paramref name="frames"/> frames; bare alternates with ours in blocks.</summary>
    private static Phases Measure(RaylibWindow window, GameScene scene, BareWorld? bare, int frames)
    {
        var host = scene.Host;
        var update = new double[frames];
        var draw = new double[frames];
        var swap = new double[frames];
        var theirs = new double[frames];
        var flush = new double[frames];
        var collect = new double[frames];
        var list = new List<Renderer>();
        var steps = new int[frames];
        // Clears the garbage left by building the tower, so that its collection is less likely to
        // land in a timed frame.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (int start = 0; start < frames; start += Block)
        {
            int end = Math.Min(frames, start + Block);
            for (int i = start; i < end; i++)
            {
                double before = host.Clock.FixedTime;
                var (u, d, s) = OneFrame(window, host);
                update[i] = u;
                draw[i] = d;
                swap[i] = s;
                flush[i] = window.Drawer.LastFlushMs;
                long c0 = Stopwatch.GetTimestamp();
                // Repeats the collecting of renderers after the frame has ended, purely to time
                // it. It adds nothing to the update, draw or swap figures.
                foreach (var cam in host.Rendering.Cameras) host.Rendering.Collect(cam, list);
                collect[i] = Stopwatch.GetElapsedTime(c0).TotalMilliseconds;
                // Recovers how many fixed steps this frame ran, so the bare world can repeat
                // exactly that number. Rounding absorbs floating-point error: 1.9999 becomes 2,
                // where a plain cast would give 1.
                steps[i] = (int)Math.Round((host.Clock.FixedTime - before) / Clock.FixedStep);
            }
            if (bare is null) continue;
            // Each bare step is followed by a frame drawn and swapped too (the scene as it stands), so both sides run
            // beside the same work of the GL driver's threads.
            for (int i = start; i < end; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bare.Step(steps[i]);
                theirs[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                window.BeginFrame();
                window.Drawer.Draw(host);
                window.EndFrame();
            }
        }
        return new Phases(Median(update), Median(draw), Median(swap), bare is null ? double.NaN : Median(theirs), Median(flush), Median(collect));
    }

    /// <summary>
    /// Neighbouring phases share a timestamp, so no time between them is lost. BeginFrame counts as
    /// drawing.
    /// </summary>
    private static (double Update, double Draw, double Swap) OneFrame(RaylibWindow window, GameHost host)
    {
        long t0 = Stopwatch.GetTimestamp();
        host.RunFrame(Frame);
        long t1 = Stopwatch.GetTimestamp();
        window.BeginFrame();
        window.Drawer.Draw(host);
        long t2 = Stopwatch.GetTimestamp();
        window.EndFrame();
        long t3 = Stopwatch.GetTimestamp();
        return (Ms(t0, t1), Ms(t1, t2), Ms(t2, t3));
    }

    private static double Ms(long a, long b) => (b - a) * 1000.0 / Stopwatch.Frequency;

    private static double Median(double[] xs)
    {
        // Sorts a copy, leaving the caller's samples in frame order. With an even count the upper
        // middle value is taken: for 300 samples, s[150], the 151st smallest. An empty array would
        // throw.
        var s = (double[])xs.Clone();
        Array.Sort(s);
        return s[s.Length / 2];
    }

    // ---- bytes a frame ----

    private static void Bytes(RaylibWindow window)
    {
        const int pieces = 100, frames = 600;
        using var scene = new GameScene(seed: 1, GroundWidth);
        var tower = new Tower(scene);
        tower.GrowTo(pieces);
        var host = scene.Host;
        float top = scene.TowerTop();
        const int slot = 0;

        // Untimed frames first, so that one-off allocations do not count as a resting frame's
        // cost.
        for (int i = 0; i < 60; i++) OneFrame(window, host);
        var idle = PhaseBytes(window, host, frames, _ => { });

        scene.Touches.Press(0, scene.SlotOnScreen(slot));
        // The press takes effect only when a frame runs, so CurrentShape is read after it.
        OneFrame(window, host);
        var piece = scene.Drag.CurrentShape ?? throw new InvalidOperationException("the press picked nothing");
        var finger = scene.SlotOnScreen(slot);
        var end = scene.FingerFor(slot, new Vector2(0f, top + 4f));
        // Moves a twentieth of the way each frame, so the scene sees a drag and not a jump. The
        // last step, 20 / 20, lands exactly on the end point.
        for (int i = 1; i <= 20; i++)
        {
            scene.Touches.Move(0, Vector2.Lerp(finger, end, i / 20f));
            OneFrame(window, host);
        }
        int frame = 0, ghostFrames = 0, toggles = 0;
        bool was = false;
        void Sway(int _)
        {
            frame++;
            // Swings 3 units to either side in about 126 frames and between 0.6 and 2.6 above the
            // tower top in about 48. The unequal periods vary the pairing of column and height,
            // which exercises the ghost both on and off.
            var at = new Vector2(3f * MathF.Sin(frame * 0.05f), top + 1.6f + 1.0f * MathF.Sin(frame * 0.13f));
            scene.Touches.Move(0, scene.FingerFor(slot, at));
            bool on = scene.Snapper.ShapeShadowGhost is { ActiveSelf: true };
            if (on) ghostFrames++;
            if (on != was) toggles++;
            was = on;
        }
        // An unrecorded run-in along the same path. The counters are then reset, which also
        // restarts the sway, but the last ghost state is kept for the first comparison.
        PhaseBytes(window, host, 120, Sway);
        frame = ghostFrames = toggles = 0;
        var carrying = PhaseBytes(window, host, frames, Sway);
        // The carrying figures hold only if the same piece stayed in hand throughout.
        if (scene.Drag.CurrentShape != piece) throw new InvalidOperationException("the piece was dropped during the sway");
        scene.Touches.Cancel(0);
        for (int i = 0; i < 5; i++) OneFrame(window, host);

        tower.Scene.KeepAwake();
        for (int i = 0; i < 60; i++) OneFrame(window, host);
        var bare = new BareWorld(scene.Pieces.Select(BodyCopy.Of).ToList(), MainScene.GroundTop, GroundWidth);
        bare.KeepAwake();
        bare.Step(50);
        var awake = PhaseBytes(window, host, frames, _ => { });
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        // The fixed steps that fit in the game time of those frames. They run in one call, and the
        // bytes are then divided by frames, not steps, to compare with the per-frame figures.
        int fixedSteps = (int)Math.Round(frames * Frame / Clock.FixedStep);
        bare.Step(fixedSteps);
        double bareBytes = (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)frames;

        Console.WriteLine($"  bytes a frame, {pieces}-piece tower (top {top:0.0}), {frames} frames each, whole frame drawn: update / drawing / swap");
        Console.WriteLine($"    resting, no finger down       {idle.Update,7:0.0} / {idle.Draw,5:0.0} / {idle.Swap,5:0.0}");
        Console.WriteLine($"    carrying {piece.Name,-20} {carrying.Update,7:0.0} / {carrying.Draw,5:0.0} / {carrying.Swap,5:0.0}   (ghost shown {ghostFrames} of {frames} frames, turned on or off {toggles} times)");
        Console.WriteLine($"    kept awake                    {awake.Update,7:0.0} / {awake.Draw,5:0.0} / {awake.Swap,5:0.0}   bare Aether stepping the same bodies: {bareBytes:0.0} (Aether's own)");
    }

    /// <summary>
    /// Every screen of a launch on the stand-ins with each frame as the game's loop runs it: the window's size and
    /// focus handed to the host, the update, the drawing and the swap (the frame-rate cap left off).
    /// </summary>
    private static void ScreenBytes(RaylibWindow window)
    {
        const int frames = 300;
        void Loop(GameHost host)
        {
            window.SyncScreenSize(host);
            host.SetApplicationFocus(window.IsFocused);
            host.RunFrame(Frame);
            window.Present(host);
        }
        // A first tour warms up the JIT and the driver and is not printed.
        ScreenBench.Tour(frames, Loop);
        var screens = ScreenBench.Tour(frames, Loop);
        Console.WriteLine($"  bytes a frame on each screen of a launch on the service stand-ins, {frames} frames after 2 s there (the splash: 20), the game's loop: " +
            string.Join(", ", screens.Select(s => $"{s.Screen} {s.Bytes:0.0}")));
    }

    /// <summary>Restarts and Home presses with each frame drawn and shown; a frame's time is its update and drawing, not the swap.</summary>
    private static void Reloads(RaylibWindow window)
    {
        // Calls Draw and EndFrame separately where ScreenBytes uses Present, because the clock
        // must stop between them. Syncing size and focus happens before it starts.
        ScreenBench.Reloads(host =>
        {
            window.SyncScreenSize(host);
            host.SetApplicationFocus(window.IsFocused);
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame(Frame);
            window.BeginFrame();
            window.Drawer.Draw(host);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            window.EndFrame();
            return ms;
        }, loads: 12);
    }

    /// <summary>
    /// Averages, unlike the medians in Phases, so rare allocations still show: 600 bytes in one
    /// frame of 600 reads as 1.0.
    /// </summary>
    private readonly record struct PhaseBytesResult(double Update, double Draw, double Swap);

    private static PhaseBytesResult PhaseBytes(RaylibWindow window, GameHost host, int frames, Action<int> before)
    {
        long u = 0, d = 0, s = 0;
        for (int i = 0; i < frames; i++)
        {
            // Runs ahead of the first reading, so whatever moving the finger allocates is not
            // charged to the update. The counters cover the calling thread only.
            before(i);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame(Frame);
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            window.BeginFrame();
            window.Drawer.Draw(host);
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            window.EndFrame();
            long b3 = GC.GetAllocatedBytesForCurrentThread();
            u += b1 - b0;
            d += b2 - b1;
            s += b3 - b2;
        }
        return new PhaseBytesResult(u / (double)frames, d / (double)frames, s / (double)frames);
    }

    // ---- start-up and the first seconds, in fresh processes ----

    private static void StartUp()
    {
        // These lines only describe the session that StartUpRuns.Run carries out, so their times
        // must be kept in step with it.
        Console.WriteLine("  start-up: fresh processes; the game as `dotnet run --project src/StackTide` builds it, a bare raylib window from this bench");
        Console.WriteLine("  opened the same way (same flags and size, one cleared frame); the game's first 10 s played with the mouse (xdotool):");
        Console.WriteLine("  a click on PLAY at 4.5 s (the splash gives way to the menu at about 3 s), a press on tray slot 0 at 6.0 s, carried up over");
        Console.WriteLine("  0.5 s and let go above the platform at 7.0 s, the same with slot 1 at 8.5 s; the run must end on the score of both landed.");
        StartUpRuns.Run();
    }
}
