using System.Runtime.InteropServices;
using StackTide;
using StackTide.Engine;
using StackTide.Engine.Raylib;
using StackTide.Game;
using StackTide.Sdks.Local;

const string NoDisplay =
    "StackTide needs a display to open its window, and none is set (DISPLAY and WAYLAND_DISPLAY are empty): run it under a virtual one with xvfb-run, e.g. xvfb-run -a dotnet run --project src/StackTide";

Options options;
try
{
    options = CommandLine.Parse(args);
}
catch (UsageException e)
{
    Say(Console.Error, $"StackTide: {e.Message} (see --help)");
    return 2;
}
if (options.Help)
{
    return Say(Console.Out, CommandLine.Usage) ? 0 : 1;
}

// Raylib takes the whole process down when there is no display, so look before touching it.
if (!Display.IsAvailable)
{
    Say(Console.Error, NoDisplay);
    return 1;
}

string dataDir = CommandLine.ResolveDataDir(options.DataDir, Environment.GetEnvironmentVariable);
// Held until the process ends: a second copy would write its own settings over this one's.
using var folderLock = DataFolderLock.Take(dataDir);
if (folderLock.Status == DataFolderLockStatus.InUse)
{
    Say(Console.Error, $"StackTide: the data folder {dataDir} is in use by another copy of the game; close that one, or give this one a folder of its own with --data-dir.");
    return 1;
}

// The sounds are made, and the code compiled, while the window opens.
FirstPlayWarmUp.StartAhead();
RaylibWindow window;
try
{
    window = RaylibWindow.Open();
}
catch (WindowOpenException e)
{
    Say(Console.Error, $"StackTide could not open its window: {e.Message}. On a machine without a display run it under xvfb-run, e.g. xvfb-run -a dotnet run --project src/StackTide");
    return 1;
}

int exitCode = 0;
int looping = 0;
using var stop = new CancellationTokenSource();
using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
// A closed terminal ends the game the same way.
using var onHup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Stop);

var host = new GameHost(new HostOptions
{
    DataDir = dataDir,
    Seed = options.Seed ?? Environment.TickCount,
    RealTime = WallClock.StartNew(),
    ScreenWidth = window.Width,
    ScreenHeight = window.Height,
});
if (folderLock.Status == DataFolderLockStatus.NotLocked)
    Log.Warning($"The data folder's lock file {folderLock.FilePath} cannot be used ({folderLock.Reason}); the game runs without it, so a second copy on this folder would not be turned away.");
// Without a sound device the game runs silent; the audio layer says so once in the log.
var audio = RaylibAudio.TryStart();
host.Audio.Backend = audio;
// The outside services are local stand-ins: their records and their staged outcomes live in the data folder.
using var services = LocalServices.Install(host);
// Xlib ends the process when the display goes away; what it lets us do first is keep the settings.
X11Connection.WatchForLoss(() =>
{
    Log.Error("The connection to the X display was lost; the game saves its settings and ends.");
    host.Close();
});
try
{
    window.Attach(host);
    GameSetup.Configure(host);
    host.Scenes.LoadNow(GameSetup.StartScene);

    int frame = 0;
    bool screenshotTaken = false;
    Volatile.Write(ref looping, 1);
    while (!stop.IsCancellationRequested && !window.CloseRequested)
    {
        window.SyncScreenSize(host);
        host.SetApplicationFocus(window.IsFocused);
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
    // What the player ended on, for a bench that scripts the mouse to see that its presses landed.
    window.NoteInFrameRecord($"score {host.FindFirst<UIManager>()?.ScoreText.Text ?? "none"}");
}
catch (Exception e)
{
    Log.Error($"StackTide stopped on an unexpected error: {e}");
    host.ReportUnhandled(e);
    exitCode = 1;
}
finally
{
    // A failed save is reported in the log, in one line, and is the program's failure too.
    if (!host.Close()) exitCode = 1;
    audio.Shutdown();
    window.Dispose();
}
return exitCode;

void Stop(PosixSignalContext context)
{
    // Let the frame loop end so the settings are saved and the window closed.
    context.Cancel = true;
    stop.Cancel();
    // Until the frame loop runs nothing reads the flag, and start-up may be stuck (on a file, say): it gets a few
    // seconds to reach the loop, and the process ends without it otherwise.
    if (Volatile.Read(ref looping) != 0) return;
    _ = Task.Delay(TimeSpan.FromSeconds(3)).ContinueWith(_ =>
    {
        if (Volatile.Read(ref looping) != 0) return;
        // Not through the log: what start-up is stuck on may be the log file itself.
        Say(Console.Error, $"[error] StackTide was stopped by {context.Signal} before its frame loop started, and ends without saving.");
        Environment.Exit(1);
    }, TaskScheduler.Default);
}

// A console that cannot be written (a full disk, a closed terminal) must not end the game.
static bool Say(TextWriter to, string text)
{
    try
    {
        to.WriteLine(text);
        return true;
    }
    catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException) { return false; }
}
