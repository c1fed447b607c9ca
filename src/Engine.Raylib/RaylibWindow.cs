using Raylib_cs;
using static Raylib_cs.Raylib;

namespace StackTide.Engine.Raylib;

/// <summary>A window that could not be opened; the message is one plain line for the user.</summary>
public sealed class WindowOpenException(string message) : Exception(message);

/// <summary>
/// The game's desktop window: draws a host's cameras, feeds it mouse, touch and keys, follows resizes,
/// and saves screenshots.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const string Title = "StackTide";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private readonly SceneDrawer _drawer = new();
    private X11WindowWatch? _watch;
    private readonly FrameTimes? _frameTimes = FrameTimes.FromEnvironment();
    private int _targetFps = int.MinValue;
    private bool _vsync;
    private bool _open;

    private RaylibWindow(bool vsync)
    {
        _vsync = vsync;
        _open = true;
        // Labels are laid out with the fonts they are drawn in.
        TextMetrics.Measurer = _drawer.Text;
        _drawer.Text.BakeAhead();
    }

    public RaylibTouches Touches { get; } = new();
    public RaylibKeys Keys { get; } = new();
    public SceneDrawer Drawer => _drawer;

    /// <summary>The user closed the window (or the system asked it to close).</summary>
    public bool CloseRequested => WindowShouldClose();

    /// <summary>Whether the window has the user's focus: on a desktop, the application's focus.</summary>
    public bool IsFocused => IsWindowFocused();

    /// <summary>Seconds the last frame took, as the window's clock measured it.</summary>
    public float FrameTime => GetFrameTime();

    public int Width => GetScreenWidth();
    public int Height => GetScreenHeight();

    /// <summary>Opens the resizable portrait window; throws <see cref="WindowOpenException"/> when that fails.</summary>
    public static RaylibWindow Open(int width = DefaultWidth, int height = DefaultHeight, bool vsync = true)
    {
        if (!Display.IsAvailable)
            throw new WindowOpenException("no display (DISPLAY and WAYLAND_DISPLAY are unset)");
        if (Display.WhyNoWindow() is { } why) throw new WindowOpenException(why);
        RaylibLog.Install();
        RaylibLog.Hold();
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(width, height, Title);
        Display.EndProbe();
        var lines = RaylibLog.Release();
        if (!IsWindowReady())
        {
            string reason = lines.Count > 0 ? string.Join("; ", lines) : "the window system refused it";
            throw new WindowOpenException(reason);
        }
        foreach (var line in lines) Log.Warning($"raylib: {line}");
        // Escape belongs to the game (back / pause), not to closing the window.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(180, 320);
        var window = new RaylibWindow(vsync) { _watch = X11WindowWatch.ForThisProcess() };
        if (window._watch is { } watch) window.Touches.WindowShown = watch.IsShown;
        return window;
    }

    /// <summary>Makes the window the host's screen and input.</summary>
    public void Attach(GameHost host)
    {
        host.Input.TouchSource = Touches;
        host.Input.KeySource = Keys;
        SyncScreenSize(host);
        ApplyClock(host.Clock);
    }

    /// <summary>Tells the host the window's size when it changed.</summary>
    public void SyncScreenSize(GameHost host)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (w != host.ScreenWidth || h != host.ScreenHeight) host.SetScreenSize(w, h);
    }

    /// <summary>Follows the game's frame-rate target (-1: 60, 0: uncapped) and vertical sync.</summary>
    public void ApplyClock(Clock clock) => SetFrameRate(clock.TargetFrameRate < 0 ? 60 : clock.TargetFrameRate, clock.VSyncCount > 0);

    /// <summary>Caps the frame rate (0: uncapped) and turns vertical sync on or off; unchanged values cost nothing.</summary>
    public void SetFrameRate(int targetFrameRate, bool vsync)
    {
        int fps = Math.Max(0, targetFrameRate);
        if (fps != _targetFps)
        {
            SetTargetFPS(fps);
            _targetFps = fps;
        }
        if (vsync != _vsync)
        {
            if (vsync) SetWindowState(ConfigFlags.VSyncHint);
            else ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = vsync;
        }
    }

    /// <summary>Starts a frame's drawing, for tools that time the drawing and the swap apart (<see cref="Present"/> does both).</summary>
    public void BeginFrame() => BeginDrawing();

    /// <summary>Ends the frame's drawing and shows it (the swap).</summary>
    public void EndFrame() => EndDrawing();

    /// <summary>
    /// Draws the host's scene and shows it. With <paramref name="screenshotPath"/> the frame is also saved as
    /// a PNG; the result says whether that worked (true when none was asked for).
    /// </summary>
    public bool Present(GameHost host, string? screenshotPath = null)
    {
        bool saved = true;
        BeginDrawing();
        _drawer.Draw(host);
        if (screenshotPath is not null) saved = SaveScreenshot(screenshotPath);
        _frameTimes?.Drawn(host.Clock.UnscaledDeltaTime);
        EndDrawing();
        _frameTimes?.Shown();
        return saved;
    }

    private static bool SaveScreenshot(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot save the screenshot {path}: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        byte[]? png = EncodePng(image);
        UnloadImage(image);
        if (png is null)
        {
            Log.Error($"Cannot save the screenshot {path}: the frame could not be encoded as PNG");
            return false;
        }
        // Written by us rather than by raylib, which reports success when the disk is full.
        bool opened = false;
        try
        {
            using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
            opened = true;
            fs.Write(png);
            fs.Flush(flushToDisk: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot save the screenshot {path}: {e.Message}");
            // A part of a PNG is no screenshot, but only a file this write created or emptied is ours to remove: one
            // that could not even be opened is still whatever it was. A link the user made stays.
            try
            {
                if (opened && File.Exists(path) && new FileInfo(path).LinkTarget is null) File.Delete(path);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private static unsafe byte[]? EncodePng(Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png"u8) data = ExportImageToMemory(image, (sbyte*)type, &size);
        if (data is null) return null;
        try { return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null; }
        finally { MemFree(data); }
    }

    /// <summary>Adds a fact to the frame record the benchmarks ask for (nothing when none is kept).</summary>
    public void NoteInFrameRecord(string text) => _frameTimes?.Note(text);

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Touches.WindowShown = null;
        _watch?.Dispose();
        _frameTimes?.Write();
        _drawer.Dispose();
        CloseWindow();
    }
}
