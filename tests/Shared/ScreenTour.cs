using System.Numerics;
using StackTide.Engine;
using StackTide.Engine.Testing;
using StackTide.Game;
using StackTide.Game.Scenes;
using StackTide.Sdks.Local;

namespace StackTide.Tests.Shared;

/// <summary>
/// A launch of the game on the service stand-ins, taken through every screen as a player meets them: the splash,
/// the menu, play, the pause menu and the results. At each screen the caller gets the host to measure frames on.
/// </summary>
internal sealed class ScreenTour : IDisposable
{
    public enum Screen { Splash, Menu, Play, Pause, Results }

    public const float Frame = 1f / 60f;

    /// <summary>No rewarded ad fills, so a lost run goes straight to the results instead of the revive offer.</summary>
    private const string StagedOutcomes = """{ "ads": { "rewarded": { "fill": 0 } } }""";

    public readonly GameHost Host;
    public readonly ScriptedTouches Touches = new();
    private readonly string _dataDir;
    private readonly IDisposable _services;
    private readonly Action<GameHost> _frame;

    /// <param name="frame">one frame as the caller's loop runs it; none: the headless host's frame of 1/60 s</param>
    /// <param name="seed">the game's random source: which pieces the tray offers</param>
    public ScreenTour(Action<GameHost>? frame = null, int seed = 1)
    {
        _frame = frame ?? (h => h.RunFrame(Frame));
        _dataDir = Directory.CreateTempSubdirectory("stacktide-tour-").FullName;
        File.WriteAllText(Path.Combine(_dataDir, StandInConfig.FileName), StagedOutcomes);
        // An empty remote configuration to fetch: the defaults, without the "no network" error at every load.
        File.WriteAllText(Path.Combine(_dataDir, "remote-config.json"), "{}");
        Globals.isGameOver = false;
        Globals.GameRestarted = false;
        Globals.inPlayMode = false;
        Host = new GameHost(new HostOptions { DataDir = _dataDir, RethrowComponentErrors = true, Seed = seed });
        Host.Input.TouchSource = Touches;
        _services = LocalServices.Install(Host);
        GameSetup.Configure(Host);
        // A returning player: PLAY goes straight into play, with no tutorial hand in the way.
        Host.Settings.SetInt(Globals.TutorialPassedKey, 1);
        Host.Scenes.LoadNow(SplashScene.Name);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) _frame(Host);
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Frame));

    /// <summary>
    /// Walks the screens in order; on each, after <paramref name="settle"/> seconds there (the screen's slides and
    /// count-ups done), calls <paramref name="onScreen"/>.
    /// </summary>
    public void Visit(float settle, Action<Screen> onScreen)
    {
        // The splash stands for three seconds while the services start.
        Seconds(Math.Min(settle, 2.5f));
        onScreen(Screen.Splash);
        ToMenu();
        Seconds(settle);
        onScreen(Screen.Menu);
        ToPlay();
        Seconds(settle);
        onScreen(Screen.Play);
        ToPause();
        Seconds(settle);
        onScreen(Screen.Pause);
        ToResults();
        Seconds(Math.Max(settle, 4f));
        onScreen(Screen.Results);
    }

    /// <summary>From the splash: waits for it to give way to the game scene's menu.</summary>
    public void ToMenu() => FramesUntil(() => Host.Scenes.ActiveSceneName == MainScene.Name, "the splash never gave way to the game scene");

    public void ToPlay() => Click("PlayButton");

    public void ToPause() => Click("PauseButton");

    /// <summary>From the pause menu: back to play, then the run lost.</summary>
    public void ToResults()
    {
        Click("ResumeButton");
        Seconds(0.5f);
        LoseTheRun();
    }

    /// <summary>Clicks a button of an active object as the mouse would, at its centre, then runs a frame.</summary>
    public void Click(string name)
    {
        Press(name);
        Frames(1);
    }

    /// <summary>The click alone: what it asks for happens in the next frame.</summary>
    public void Press(string name)
    {
        var button = Host.FindAll<Button>().FirstOrDefault(b => b.Name == name) ?? throw new InvalidOperationException($"no active button '{name}'");
        var centre = button.Rect.WorldRect.Center;
        if (!UIInput.Click(Host, centre)) throw new InvalidOperationException($"the click at {centre} did not reach '{name}'");
    }

    /// <summary>Pieces dropped into the water beside the platform, one a life's cooldown, until the lives are gone.</summary>
    private void LoseTheRun()
    {
        var generator = Host.FindFirst<ShapeGenerator>() ?? throw new InvalidOperationException("no ShapeGenerator");
        for (int lost = 0; !Globals.isGameOver; lost++)
        {
            Seconds(3.1f);
            if (lost > 10) throw new InvalidOperationException("ten pieces in the water and the run has not ended");
            var piece = generator.CreatePiece(TetrominoType.O, Rotation.R0, new Vector3(7f, -0.5f, 0)) ?? throw new InvalidOperationException("no piece");
            Tweens.Kill(piece.Transform);
            piece.Transform.LocalScale = Vector3.One;
            piece.GetComponent<DraggableShape>()!.ShapeDropped();
            var body = piece.GetComponent<RigidBody2D>()!;
            body.Simulated = true;
            body.LinearVelocity = new Vector2(0, -6f);
            FramesUntil(() => Globals.isGameOver || piece.Layer != Layers.NameToLayer("Shape"), "a piece in the water cost no life", 120);
        }
    }

    private void FramesUntil(Func<bool> done, string otherwise, int max = 600)
    {
        for (int i = 0; i < max; i++)
        {
            if (done()) return;
            Frames(1);
        }
        if (!done()) throw new InvalidOperationException(otherwise);
    }

    public void Dispose()
    {
        Host.Clock.TimeScale = 1f;
        _services.Dispose();
        Host.Dispose();
        Physics2D.ResetLayerCollisions();
        Globals.isGameOver = false;
        Globals.GameRestarted = false;
        Globals.inPlayMode = false;
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
