using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using StackTide.Engine;
using StackTide.Engine.Raylib;
using StackTide.Game;
using StackTide.Game.Scenes;
using StackTide.Tests.Shared;

// Plays the game scene in the real window with a scripted mouse (the mouse is the finger, and its presses click the
// buttons as the window's own mouse does). By default one run: the play button, a screenshot at the start, a tower
// of pieces dropped one by one as a player would, then pieces let fall into the water until the lives are gone, and
// a second screenshot once the camera has framed the tower. With --screens DIR, the screens instead: the menu, play,
// pause, resume, a lost run, the results and a restart, a screenshot of each in DIR. Prints what the test checks,
// one fact a line.
string? startShot = null, endShot = null, screensDir = null, dataDir = null;
int pieces = 40, seed = 3;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--pieces" when i + 1 < args.Length: pieces = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--screens" when i + 1 < args.Length: screensDir = args[++i]; break;
        case "--data-dir" when i + 1 < args.Length: dataDir = args[++i]; break;
        default:
            if (startShot is null) startShot = args[i];
            else if (endShot is null) endShot = args[i];
            else return Usage();
            break;
    }
}
if (screensDir is null && (startShot is null || endShot is null)) return Usage();

// Facts are read back by the test whatever the machine's locale.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
var wall = Stopwatch.StartNew();
using var window = RaylibWindow.Open(540, 960, vsync: false);
var host = new GameHost(new HostOptions { Seed = seed, RethrowComponentErrors = true, ScreenWidth = window.Width, ScreenHeight = window.Height, DataDir = dataDir });
window.Attach(host);
// The probe owns its loop: frames of 1/60 s of game time, run as fast as the machine draws them.
window.SetFrameRate(0, vsync: false);
var touches = new ScriptedMouse();
host.Input.TouchSource = touches;
GameSetup.Configure(host);
host.Scenes.LoadNow(GameSetup.StartScene);

var player = new Player(host, window, touches, seed);
int exit = 0;
try
{
    exit = screensDir is not null ? player.PlayScreens(screensDir) : player.Play(pieces, startShot!, endShot!);
}
finally
{
    Console.WriteLine(Invariant($"wall {wall.Elapsed.TotalSeconds:0.0} frames {player.FrameCount}"));
    host.Dispose();
}
return exit;

static int Usage()
{
    Console.Error.WriteLine("usage: StackTide.ScenePlayer START.png END.png [--pieces N] [--seed N] [--data-dir DIR]\n       StackTide.ScenePlayer --screens DIR [--seed N] [--data-dir DIR]");
    return 2;
}

static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

/// <summary>The scripted player: one finger, the tray's three slots and the tower camera's view.</summary>
/// <summary>
/// The mouse as the window turns it into a finger and into button clicks (finger 0 and <see cref="UIClicks"/>, as
/// RaylibTouches does), with its button and position set by the script instead of read from the system.
/// </summary>
sealed class ScriptedMouse : ITouchSource
{
    private readonly PointerTracker _finger = new(0);
    private readonly UIClicks _clicks = new();
    private bool _down, _pressed, _released;
    private Vector2 _at;

    public void Press(int finger, Vector2 at) { _at = at; _down = true; _pressed = true; }
    public void Move(int finger, Vector2 at) => _at = at;
    public void Release(int finger) { _down = false; _released = true; }

    public void Poll(List<Touch> touches)
    {
        _finger.Sample(_down, _pressed, _at, touches);
        if (GameHost.CurrentOrNull is { } host) _clicks.Sample(host, _pressed, _released, _at);
        _pressed = _released = false;
    }
}

sealed class Player(GameHost host, RaylibWindow window, ScriptedMouse touches, int seed)
{
    private const float Frame = 1f / 60f;
    private const int Finger = 0;
    private readonly Random _rng = new(seed);
    private Vector2 _fingerAt;
    private bool _drawFailed;

    public int FrameCount { get; private set; }

    private ShapeGenerator Generator => host.FindFirst<ShapeGenerator>()!;
    private ShapDragManager Drag => host.FindFirst<ShapDragManager>()!;
    private MoveSnapper Snapper => host.FindFirst<MoveSnapper>()!;
    private TowerHeightManager Meter => host.FindFirst<TowerHeightManager>()!;
    private CameraTowerFollow2D TowerCam => host.FindFirst<CameraTowerFollow2D>()!;
    private Camera MainCam => Camera.Main!;
    private Camera TrayCam => Drag.trayCam!;
    private int Lives => Screens.InGameUI.LivesUI.Count(o => o.ActiveSelf);

    public int Play(int pieces, string startShot, string endShot)
    {
        if (!StartPlaying()) return 1;
        bool startSaved = Shot(startShot);
        Fact("start", $"{MainCam.OrthographicSize} {MainCam.Transform.Position.X} {MainCam.Transform.Position.Y} {MainCam.Aspect}");
        Fact("start_lives", $"{Lives}");

        // Build: each time the tray's piece and the spot that keep the tower level, as a careful player would.
        int placed = 0, missed = 0, lostWhileBuilding = 0;
        while (placed < pieces && missed < 20 && !Globals.isGameOver)
        {
            var (slot, x, rest) = ChooseDrop();
            int livesBefore = Lives;
            string name = Generator.GetShapeAtSlotIndex(slot)!.Name;
            // A picture before every drop, for looking into a run that went wrong (it adds a frame, so the run differs).
            if (Environment.GetEnvironmentVariable("SCENEPLAYER_TRACE") is { } trace) Shot(Path.Combine(trace, $"piece{placed:00}.png"));
            if (DropOnTower(slot, x, rest, out _))
            {
                placed++;
                _refused.Clear();
            }
            else
            {
                // No spot there after all (the tower leans into the gap): try elsewhere next time.
                missed++;
                _refused.Add((name, x));
            }
            Settle();
            lostWhileBuilding += Math.Max(0, livesBefore - Lives);
        }
        Fact("placed", $"{placed} {missed}");
        Fact("lost_while_building", $"{lostWhileBuilding}");
        var built = TowerBounds();
        Fact("tower_built", Box(built));
        Fact("standing_built", $"{StandingPieces().Count}");
        Fact("camera_built", $"{MainCam.OrthographicSize} {MainCam.Transform.Position.X} {MainCam.Transform.Position.Y}");

        var (dropsOver, pushes) = EndRun();
        Fact("ended", $"{(Globals.isGameOver ? 1 : 0)} {dropsOver} {pushes}");
        DeclineRevive();
        Fact("end_lives", $"{Lives}");

        // The framing runs for a second of real time after the last life is lost; give it more.
        Seconds(2f);
        var tower = TowerBounds();
        // This picture is of the world the camera framed: the results panel that now covers it is set aside for it.
        var screens = Screens.GameOverUI.SceneObject;
        screens.SetActive(false);
        bool endSaved = Shot(endShot);
        screens.SetActive(true);
        var cam = MainCam;
        Fact("end", $"{cam.OrthographicSize} {cam.Transform.Position.X} {cam.Transform.Position.Y} {cam.Aspect}");
        Fact("tower", Box(tower));
        Fact("standing", $"{StandingPieces().Count}");
        Fact("meter_top", $"{Meter.TopY}");
        Fact("max_size", $"{TowerCam.maxOrthoSize}");
        if (tower is { } t)
        {
            var top = cam.WorldToScreenPoint(new Vector3(0f, t.max.Y, 0f));
            var bottom = cam.WorldToScreenPoint(new Vector3(0f, t.min.Y, 0f));
            Fact("tower_screen_y", $"{bottom.Y} {top.Y}");
        }
        Fact("water_screen_y", $"{cam.WorldToScreenPoint(new Vector3(0f, MainScene.WaterLine, 0f)).Y}");
        Fact("platform_screen_y", $"{cam.WorldToScreenPoint(new Vector3(0f, MainScene.GroundTop, 0f)).Y}");
        return startSaved && endSaved && !_drawFailed ? 0 : 1;
    }

    /// <summary>Pieces let go beside the tower fall past the platform into the water, one life each, until the run is over.</summary>
    private (int dropsOver, int pushes) EndRun()
    {
        int dropsOver = 0, pushes = 0;
        for (int attempt = 0; attempt < 12 && !Globals.isGameOver; attempt++)
        {
            int livesBefore = Lives;
            var bounds = TowerBounds();
            int slot = NextSlot(attempt);
            // Its left edge a little off the tower's right side, close enough for the ghost to show.
            float left = Cells(Generator.GetShapeAtSlotIndex(slot)!).Min(c => c.LocalPosition.X) - 0.5f;
            float side = MathF.Max(bounds?.max.X ?? PlatformHalfWidth, PlatformHalfWidth) + 0.3f - left;
            if (DropBeside(slot, side))
            {
                dropsOver++;
                Seconds(3.3f);
            }
            if (Lives < livesBefore) continue;
            Log.Warning($"[ScenePlayer] a piece let go at x {side} did not reach the water");
        }
        // A piece that will not leave the tower on its own is pushed off the platform.
        while (!Globals.isGameOver && pushes < 6 && StandingPieces().LastOrDefault() is { } piece)
        {
            piece.Transform.Position = new Vector3(7f, -0.5f, 0f);
            piece.GetComponent<RigidBody2D>()!.LinearVelocity = new Vector2(0f, -6f);
            pushes++;
            Seconds(3.3f);
        }
        return (dropsOver, pushes);
    }

    // ---- the screens ----

    private UIManager Screens => host.FindFirst<UIManager>()!;

    /// <summary>Waits, a frame at a time, until the condition holds; false after <paramref name="seconds"/> without it.</summary>
    private bool WaitFor(Func<bool> condition, float seconds, string what)
    {
        for (int i = 0; i < seconds / Frame; i++)
        {
            if (condition()) return true;
            Frames(1);
        }
        Console.Error.WriteLine($"[ScenePlayer] gave up waiting for {what}");
        return false;
    }

    private Button ButtonNamed(string name) => host.FindAll<Button>().First(b => b.Name == name);

    /// <summary>A click of the mouse at the middle of a button, held for a few frames as a hand would.</summary>
    private void Click(string button)
    {
        var centre = ButtonNamed(button).Rect.WorldRect.Center;
        touches.Press(Finger, centre);
        Frames(4);
        touches.Release(Finger);
        Frames(1);
    }

    private bool SlidesDone(UIManager ui) =>
        !host.Tweens.IsTweening(ui.ShapeTray!.Transform) && !host.Tweens.IsTweening(ui.MainMenuUI.Transform)
        && !host.Tweens.IsTweening(ui.InGameUI.Transform) && !host.Tweens.IsTweening(ui.PauseMenuUI.Transform)
        && !host.Tweens.IsTweening(ui.ReviveUI.Transform);

    /// <summary>A run that ends with a revive to offer: "No thanks", on to the results.</summary>
    private void DeclineRevive()
    {
        if (!WaitFor(() => Screens.ReviveUI.SceneObject.ActiveSelf && SlidesDone(Screens), 1f, "a revive offer")) return;
        Click("NoThanksButton");
    }

    private bool MenuUp() => host.FindFirst<UIManager>() is { } ui && ui.MainMenuUI.ActiveInHierarchy && SlidesDone(ui) && Time.FrameCount > 10;

    /// <summary>From the main menu, as the game opens (after any start-up screens): the play button, then the slides.</summary>
    private bool StartPlaying()
    {
        if (!WaitFor(MenuUp, 20f, "the main menu")) return false;
        Click("PlayButton");
        return WaitFor(() => SlidesDone(Screens) && !Screens.MainMenuUI.ActiveSelf, 3f, "the tray");
    }

    /// <summary>A screen's rectangle in the picture's pixels (y down): left, top, width, height.</summary>
    private string PictureRect(SceneObject o)
    {
        var r = o.GetComponent<UIRect>()!.WorldRect;
        return Invariant($"{r.X} {host.ScreenHeight - r.Y - r.Height} {r.Width} {r.Height}");
    }

    public int PlayScreens(string dir)
    {
        Directory.CreateDirectory(dir);
        bool ok = WaitFor(MenuUp, 20f, "the main menu");
        ok &= Shot(Path.Combine(dir, "menu.png"));
        Fact("menu", $"{(Screens.MainMenuUI.ActiveSelf ? 1 : 0)}");
        Fact("menu_play", PictureRect(ButtonNamed("PlayButton").SceneObject));
        Fact("menu_records", PictureRect(Screens.MainMenuUI.Transform.Children.Select(c => c.SceneObject).First(c => c.Name == "Records")));

        Click("PlayButton");
        ok &= WaitFor(() => Screens.tutorial.SceneObject.ActiveSelf, 3f, "the tutorial hand");
        Seconds(0.6f);
        ok &= Shot(Path.Combine(dir, "tutorial.png"));
        var hand = Screens.tutorial.UI_HandHolder;
        Fact("tutorial_hand", PictureRect(hand));
        var blockAt = MainCam.WorldToScreenPoint(Screens.tutorial.O2_Block.Transform.Position);
        Fact("tutorial_block", $"{blockAt.X} {host.ScreenHeight - blockAt.Y}");
        Fact("tutorial", $"{(Screens.tutorial.SceneObject.ActiveSelf ? 1 : 0)} {(Screens.InGameUI.SceneObject.ActiveSelf ? 1 : 0)}");
        var (slot, x, rest) = ChooseDrop();
        bool placed = DropOnTower(slot, x, rest, out _);
        ok &= WaitFor(() => SlidesDone(Screens) && Screens.InGameUI.SceneObject.ActiveSelf, 3f, "the display");
        Fact("first_piece", $"{(placed ? 1 : 0)} {(Screens.tutorial.SceneObject.ActiveSelf ? 1 : 0)} {(Screens.InGameUI.SceneObject.ActiveSelf ? 1 : 0)}");

        ok &= Shot(Path.Combine(dir, "play.png"));
        Click("PauseButton");
        ok &= WaitFor(() => SlidesDone(Screens), 3f, "the pause panel");
        // Both switches off: they must be in the settings file when the game starts again.
        Click("SoundButton");
        Click("VibrationButton");
        Fact("switches", $"{host.Settings.GetInt(Globals.soundToggleKey, 1)} {host.Settings.GetInt(Globals.vibrationToggleKey, 1)} {host.Audio.MasterVolume}");
        ok &= Shot(Path.Combine(dir, "pause.png"));
        Fact("paused", $"{Time.TimeScale} {(Screens.PauseMenuUI.SceneObject.ActiveSelf ? 1 : 0)}");
        Fact("pause_panel", PictureRect(Screens.PauseMenuUI.SceneObject));
        Click("ResumeButton");
        ok &= WaitFor(() => SlidesDone(Screens), 3f, "the play field");
        Fact("resumed", $"{Time.TimeScale} {(Screens.PauseMenuUI.SceneObject.ActiveSelf ? 1 : 0)} {(Screens.InGameUI.SceneObject.ActiveSelf ? 1 : 0)}");

        EndRun();
        // A rewarded ad is loaded by now: the offer comes before the results.
        bool offered = WaitFor(() => Screens.ReviveUI.SceneObject.ActiveSelf && SlidesDone(Screens), 3f, "the revive offer");
        ok &= offered;
        Fact("revive_offer", $"{(offered ? 1 : 0)} {(Screens.GameOverUI.SceneObject.ActiveSelf ? 1 : 0)}");
        ok &= Shot(Path.Combine(dir, "revive.png"));
        Fact("revive_panel", PictureRect(Screens.ReviveUI.SceneObject));
        DeclineRevive();
        var results = Screens.GameOverUI;
        ok &= WaitFor(() => results.RestartBtn.ActiveSelf && !host.Tweens.IsTweening(results.RestartBtn.Transform), 8f, "the restart button");
        Frames(20);
        ok &= Shot(Path.Combine(dir, "results.png"));
        Fact("results", $"{Screens.LastRun.score} {Screens.LastRun.height} {(results.isBestScoreTxt.ActiveSelf ? 1 : 0)} {(results.isBestHeightTxt.ActiveSelf ? 1 : 0)}");
        Fact("results_panel", PictureRect(results.SceneObject));
        Fact("results_badge", PictureRect(results.isBestScoreTxt));
        Fact("stored_best", $"{host.Settings.GetInt(Globals.BestScoreKey)} {host.Settings.GetInt(Globals.BestHeightKey)}");

        var before = Screens;
        Click("RestartButton");
        // The new scene's first frame starts the slides in; then they run their course.
        ok &= WaitFor(() => Screens != before && host.Tweens.IsTweening(Screens.ShapeTray!.Transform), 5f, "the restarted scene");
        ok &= WaitFor(() => SlidesDone(Screens), 3f, "the restarted scene's slides");
        ok &= Shot(Path.Combine(dir, "restart.png"));
        Fact("restarted", $"{(Screens.MainMenuUI.ActiveSelf ? 1 : 0)} {(Screens.InGameUI.SceneObject.ActiveSelf ? 1 : 0)} {(Globals.isGameOver ? 1 : 0)}");
        return ok && !_drawFailed ? 0 : 1;
    }

    // ---- choosing where to drop ----

    private const float PlatformHalfWidth = 3f;
    private readonly HashSet<(string piece, float x)> _refused = [];
    private const int Bins = 6;

    /// <summary>
    /// The slot and x a careful player would pick: the piece lying lowest over the platform with the least empty
    /// space under it, a little to either side of the middle at random when spots are as good.
    /// </summary>
    private (int slot, float x, float rest) ChooseDrop()
    {
        var tops = Heights();
        (int slot, float x, float rest, float score) best = (-1, 0f, 0f, float.PositiveInfinity);
        for (int slot = 0; slot < 3; slot++)
        {
            if (Generator.GetShapeAtSlotIndex(slot) is not { } piece) continue;
            var cells = Cells(piece).Select(c => c.LocalPosition.XY()).ToList();
            float lx0 = cells[0].X;
            // Whole cells over the platform's own cells: half-cell steps would leave wells too thin to fill.
            for (float cx = -PlatformHalfWidth + 0.5f; cx <= PlatformHalfWidth - 0.5f; cx += 1f)
            {
                float x = cx - lx0;
                if (cells.Any(c => MathF.Abs(x + c.X) > PlatformHalfWidth - 0.5f + 1e-3f) || _refused.Contains((piece.Name, x))) continue;
                float score = Score(cells, x, tops, out float rest) + 0.2f * (float)_rng.NextDouble();
                if (score < best.score) best = (slot, x, rest, score);
            }
        }
        if (best.slot < 0)
        {
            _refused.Clear();
            return (NextSlot(0), 0f, MainScene.GroundTop);
        }
        return (best.slot, best.x, best.rest);
    }

    /// <summary>Lower is better: empty space left under the piece, steps between columns, then height.</summary>
    private static float Score(List<Vector2> cells, float x, float[] tops, out float rest)
    {
        rest = float.NegativeInfinity;
        foreach (var c in cells)
            foreach (int b in BinsUnder(x + c.X))
                rest = MathF.Max(rest, tops[b] - (c.Y - 0.5f));
        var lowest = new float[Bins];
        Array.Fill(lowest, float.PositiveInfinity);
        foreach (var c in cells)
            foreach (int b in BinsUnder(x + c.X))
                lowest[b] = MathF.Min(lowest[b], rest + c.Y - 0.5f);
        var after = (float[])tops.Clone();
        foreach (var c in cells)
            foreach (int col in BinsUnder(x + c.X))
                after[col] = MathF.Max(after[col], rest + c.Y + 0.5f);
        float gaps = 0f, bumps = 0f;
        float held0 = float.PositiveInfinity, held1 = float.NegativeInfinity;
        for (int col = 0; col < Bins; col++)
        {
            if (float.IsPositiveInfinity(lowest[col])) continue;
            gaps += lowest[col] - tops[col];
            if (lowest[col] - tops[col] < 0.05f)
            {
                held0 = MathF.Min(held0, col - PlatformHalfWidth);
                held1 = MathF.Max(held1, col + 1 - PlatformHalfWidth);
            }
        }
        for (int col = 1; col < Bins; col++) bumps += MathF.Abs(after[col] - after[col - 1]);
        // A piece whose middle is not over what holds it tips over.
        float middle = x + cells.Average(c => c.X);
        float tips = middle > held0 && middle < held1 ? 0f : 1f;
        // A level tower stands: empty space under a piece and steps between columns are what topple it.
        return 20f * tips + 6f * gaps + 2f * bumps + 0.5f * after.Max() + 0.2f * rest + 0.1f * MathF.Abs(x);
    }

    /// <summary>The platform column under a cell centred at <paramref name="x"/>, if any.</summary>
    private static IEnumerable<int> BinsUnder(float x)
    {
        int b = (int)MathF.Floor(x + PlatformHalfWidth);
        if (b is >= 0 and < Bins) yield return b;
    }

    /// <summary>The top of the tower over each column of the platform.</summary>
    private float[] Heights()
    {
        var tops = new float[Bins];
        Array.Fill(tops, MainScene.GroundTop);
        foreach (var piece in StandingPieces())
            foreach (var cell in Cells(piece))
            {
                var p = cell.Position;
                foreach (int b in BinsUnder(p.X))
                    tops[b] = MathF.Max(tops[b], p.Y + 0.5f);
            }
        return tops;
    }

    private static IEnumerable<Transform> Cells(SceneObject piece) =>
        piece.Transform.Children.Where(c => c.SceneObject.GetComponent<SpriteRenderer>() is not null);

    // ---- the finger ----

    private int NextSlot(int from)
    {
        for (int i = 0; i < 3; i++)
        {
            int slot = (from + i) % 3;
            if (Generator.GetShapeAtSlotIndex(slot) is not null) return slot;
        }
        throw new InvalidOperationException("the tray is empty");
    }

    private Vector2 SlotOnScreen(int slot) => TrayCam.WorldToScreenPoint(Drag.shapeSlots![slot]!.Transform.Position).XY();

    private Vector2 FingerFor(int slot, Vector2 piecePos) => FingerPlacement.FingerFor(Drag, TrayCam, MainCam, slot, piecePos);

    private void Press(int slot)
    {
        _fingerAt = SlotOnScreen(slot);
        touches.Press(Finger, _fingerAt);
        Frames(1);
    }

    private void CarryTo(int slot, Vector2 piecePos, int steps = 6)
    {
        var start = _fingerAt;
        var end = FingerFor(slot, piecePos);
        for (int i = 1; i <= steps; i++)
        {
            touches.Move(Finger, Vector2.Lerp(start, end, i / (float)steps));
            Frames(1);
        }
        _fingerAt = end;
    }

    private void Release()
    {
        touches.Release(Finger);
        Frames(1);
    }

    private bool GhostShows => Snapper.ShapeShadowGhost is { ActiveSelf: true };

    /// <summary>
    /// Carries a slot's piece out to the side, up above the tower, over <paramref name="x"/>, then down until the
    /// ghost shows it resting where it will stay (about <paramref name="rest"/>, not beside a taller neighbour).
    /// </summary>
    private bool DropOnTower(int slot, float x, float rest, out SceneObject? piece)
    {
        piece = Generator.GetShapeAtSlotIndex(slot);
        if (piece is null) return false;
        float above = MathF.Max(Meter.TopY, MainScene.GroundTop) + 4f;
        Press(slot);
        CarryTo(slot, new Vector2(6.5f, -1f));
        CarryTo(slot, new Vector2(6.5f, above));
        CarryTo(slot, new Vector2(x, above));
        float y = above;
        for (; y > rest - 1.5f && !(GhostShows && Snapper.ShapeShadowGhost!.Transform.Position.Y <= rest + 0.3f); y -= 0.25f)
            CarryTo(slot, new Vector2(x, y), steps: 1);
        // Below the surface the ghost hides; come back up until it shows again.
        for (; y < rest + 3f && !GhostShows; y += 0.25f) CarryTo(slot, new Vector2(x, y), steps: 1);
        Release();
        return Layers.LayerToName(piece.Layer) == "Shape";
    }

    /// <summary>Brings a piece down beside the tower and lets go where the ghost first shows, with nothing under it.</summary>
    private bool DropBeside(int slot, float x)
    {
        var piece = Generator.GetShapeAtSlotIndex(slot);
        if (piece is null) return false;
        float above = MathF.Max(Meter.TopY, MainScene.GroundTop) + 4f;
        Press(slot);
        CarryTo(slot, new Vector2(x, -1f));
        CarryTo(slot, new Vector2(x, above));
        for (float y = above; y > -1f && !GhostShows; y -= 0.25f) CarryTo(slot, new Vector2(x, y), steps: 1);
        Release();
        return Layers.LayerToName(piece.Layer) == "Shape";
    }

    /// <summary>Waits until the tower stands still (at most four seconds, at least half a second).</summary>
    private void Settle()
    {
        Seconds(0.5f);
        for (int i = 0; i < 35 && !Still(); i++) Seconds(0.1f);
    }

    private bool Still() => StandingPieces().All(p =>
        p.GetComponent<RigidBody2D>() is not { } rb || (rb.LinearVelocity.Length() < 0.05f && MathF.Abs(rb.AngularVelocity) < 3f));

    // ---- what stands ----

    private List<SceneObject> StandingPieces() =>
        host.Objects.Where(o => o.Name.StartsWith("Piece_", StringComparison.Ordinal) && !o.IsDestroyPending
            && o.Transform.Parent?.SceneObject.Tag == ProjectTables.ShapesHolderTag
            && Layers.LayerToName(o.Layer) == "Shape").ToList();

    private (Vector2 min, Vector2 max)? TowerBounds()
    {
        (Vector2 min, Vector2 max)? box = null;
        foreach (var piece in StandingPieces())
            foreach (var c in piece.GetComponentsInChildren<Collider2D>())
            {
                var b = c.Bounds;
                var lo = b.Min.XY();
                var hi = b.Max.XY();
                box = box is { } u ? (Vector2.Min(u.min, lo), Vector2.Max(u.max, hi)) : (lo, hi);
            }
        return box;
    }

    private static string Box((Vector2 min, Vector2 max)? box) =>
        box is { } b ? Invariant($"{b.min.X} {b.min.Y} {b.max.X} {b.max.Y}") : "none";

    // ---- frames ----

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            host.RunFrame(Frame);
            if (!window.Present(host)) _drawFailed = true;
            FrameCount++;
        }
    }

    private void Seconds(float s) => Frames((int)MathF.Ceiling(s / Frame - 1e-4f));

    private bool Shot(string path)
    {
        host.RunFrame(Frame);
        FrameCount++;
        return window.Present(host, path);
    }

    private static void Fact(string key, string value) => Console.WriteLine(key + " " + value);
    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
