using System.Runtime.InteropServices;
using StackTide;
using StackTide.Engine;
using StackTide.Engine.Raylib;
using StackTide.Game;

const string NoDisplay =
    "StackTide needs a display to open its window, and none is set (DISPLAY and WAYLAND_DISPLAY are empty): run it under a virtual one with xvfb-run, e.g. xvfb-run -a dotnet run --project src/StackTide";

Options options;
try
{
    options = CommandLine.Parse(args);
}
catch (UsageException e)
{
    Console.Error.WriteLine($"StackTide: {e.Message} (see --help)");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

// Raylib takes the whole process down when there is no display, so look before touching it.
if (!Display.IsAvailable)
{
    Console.Error.WriteLine(NoDisplay);
    return 1;
}

string dataDir = CommandLine.ResolveDataDir(options.DataDir, Environment.GetEnvironmentVariable);

// The sounds are made, and the code compiled, while the window opens.
FirstPlayWarmUp.StartAhead();
RaylibWindow window;
try
{
    window = RaylibWindow.Open();
}
catch (WindowOpenException e)
{
    Console.Error.WriteLine($"StackTide could not open its window: {e.Message}. On a machine without a display run it under xvfb-run, e.g. xvfb-run -a dotnet run --project src/StackTide");
    return 1;
}

int exitCode = 0;
using var stop = new CancellationTokenSource();
using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);

var host = new GameHost(new HostOptions
{
    DataDir = dataDir,
    Seed = options.Seed ?? Environment.TickCount,
    RealTime = WallClock.StartNew(),
    ScreenWidth = window.Width,
    ScreenHeight = window.Height,
});
// Without a sound device the game runs silent; the audio layer says so once in the log.
var audio = RaylibAudio.TryStart();
host.Audio.Backend = audio;
try
{
    window.Attach(host);
    GameSetup.Configure(host);
    host.Scenes.LoadNow(GameSetup.StartScene);

    int frame = 0;
    bool screenshotTaken = false;
    while (!stop.IsCancellationRequested && !window.CloseRequested)
    {
        window.SyncScreenSize(host);
        host.RunFrame(window.FrameTime);
        window.ApplyClock(host.Clock);
        frame++;
        bool last = options.Frames is int n && frame >= n;
        string? shot = last ? options.Screenshot : null;
        if (!window.Present(host, shot)) exitCode = 1;
        screenshotTaken |= shot is not null;
        if (last) break;
    }
    if (options.Screenshot is not null && !screenshotTaken && !window.Present(host, options.Screenshot)) exitCode = 1;
}
catch (Exception e)
{
    Log.Error($"StackTide stopped on an unexpected error: {e}");
    exitCode = 1;
}
finally
{
    host.Dispose();
    audio.Shutdown();
    window.Dispose();
}
return exitCode;

void Stop(PosixSignalContext context)
{
    // Let the frame loop end so the settings are saved and the window closed.
    context.Cancel = true;
    stop.Cancel();
}
