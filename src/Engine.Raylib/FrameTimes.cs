using System.Diagnostics;
using System.Globalization;

namespace StackTide.Engine.Raylib;

/// <summary>
/// A record of the window's frames for the benchmarks, kept only when the environment names a file in
/// <see cref="Variable"/>: the time from process start to the first frame shown, then each frame's work (from the
/// end of the previous frame's swap to the end of its drawing, so the update and the drawing, not the swap or the
/// frame-rate wait) and the seconds the window clock handed the game. Written when the window closes.
/// </summary>
internal sealed class FrameTimes
{
    public const string Variable = "STACKTIDE_FRAME_TIMES";

    private readonly string _path;
    private readonly List<(double At, double WorkMs, float Delta)> _frames = new(4096);
    private double _firstShownMs = -1;
    private long _lastSwapEnd;
    private readonly DateTime _processStart;
    private readonly List<string> _notes = [];

    private FrameTimes(string path)
    {
        _path = path;
        _lastSwapEnd = Stopwatch.GetTimestamp();
        using var self = Process.GetCurrentProcess();
        _processStart = self.StartTime;
    }

    public static FrameTimes? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path ? new FrameTimes(path) : null;

    /// <summary>Between the frame's drawing and its swap.</summary>
    public void Drawn(float delta)
    {
        _frames.Add((0, Stopwatch.GetElapsedTime(_lastSwapEnd).TotalMilliseconds, delta));
    }

    /// <summary>After the swap: the frame is on screen.</summary>
    public void Shown()
    {
        _lastSwapEnd = Stopwatch.GetTimestamp();
        double sinceStart = (DateTime.Now - _processStart).TotalMilliseconds;
        if (_firstShownMs < 0) _firstShownMs = sinceStart;
        if (_frames.Count > 0) _frames[^1] = (sinceStart, _frames[^1].WorkMs, _frames[^1].Delta);
    }

    /// <summary>A fact of the session for the bench to check, written after the frames as "note TEXT".</summary>
    public void Note(string text) => _notes.Add(text);

    public void Write()
    {
        try
        {
            using var w = new StreamWriter(_path);
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-frame-ms {_firstShownMs:0.0}"));
            foreach (var (at, work, delta) in _frames)
                w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {at:0.0} {work:0.000} {delta:0.00000}"));
            foreach (var note in _notes) w.WriteLine("note " + LogText.Escape(note));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the frame times to {_path}: {e.Message}");
        }
    }
}
