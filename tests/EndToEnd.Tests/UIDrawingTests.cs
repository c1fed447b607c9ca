using System.Globalization;
using Xunit.Abstractions;

namespace StackTide.EndToEnd.Tests;

/// <summary>
/// The drawing probe in a real window: a label, a half horizontal fill, a quarter radial fill, a rippling mesh and a
/// particle burst. Its screenshot is compared with where the engine's layout says each thing lies.
/// </summary>
public sealed class UIDrawingTests(ITestOutputHelper output)
{
    private static readonly (int r, int g, int b) Background = (26, 26, 51);
    private static readonly (int r, int g, int b) Water = (51, 153, 230);
    private static readonly (int r, int g, int b) Green = (26, 204, 51);
    private static readonly (int r, int g, int b) Grey = (77, 77, 77);
    private static readonly (int r, int g, int b) Yellow = (255, 230, 26);
    private static readonly (int r, int g, int b) Orange = (255, 128, 0);

    private sealed record Probe(Png Png, Dictionary<string, float[]> Layout)
    {
        /// <summary>A laid-out rectangle in window pixels (rows down): left, top, right, bottom.</summary>
        public (int left, int top, int right, int bottom) Box(string name)
        {
            var v = Layout[name];
            return ((int)MathF.Round(v[0]), (int)MathF.Round(Png.Height - v[1] - v[3]), (int)MathF.Round(v[0] + v[2]), (int)MathF.Round(Png.Height - v[1]));
        }
    }

    private Probe? Run()
    {
        if (GameProcess.XvfbRun is null)
        {
            output.WriteLine("Skipped: xvfb-run is not installed, so no window can be opened here.");
            return null;
        }
        using var dir = new TempDir();
        string shot = Path.Combine(dir.Path, "probe.png");
        var run = GameProcess.RunDllUnderXvfb(GameProcess.DrawProbeDll, [shot]);
        output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);
        var layout = new Dictionary<string, float[]>();
        foreach (var line in run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = line.Split(' ');
            layout[parts[0]] = [.. parts.Skip(1).Select(p => float.Parse(p, CultureInfo.InvariantCulture))];
        }
        return new Probe(Png.Load(shot), layout);
    }

    [Fact]
    public void Labels_fills_mesh_and_particles_appear_where_the_layout_puts_them()
    {
        var probe = Run();
        if (probe is null) return;
        var png = probe.Png;
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(Near(png[3, 3], Background, 3), $"background is {png[3, 3]}");

        // The title was sized to its measured text, centred near the top: its ink fills that box and stays in it.
        var label = probe.Box("label");
        var ink = InkBox(png, 0, label.top - 40, png.Width - 1, label.bottom + 40, p => p.r > 200 && p.g > 200 && p.b > 200);
        output.WriteLine($"label box {label}, ink {ink}");
        Assert.NotNull(ink);
        var (l, t, r, b) = ink.Value;
        Assert.InRange(l, label.left - 1, label.left + 8);
        Assert.InRange(r, label.right - 8, label.right + 1);
        Assert.True(t >= label.top && b <= label.bottom, "the title's ink leaves its measured box");
        Assert.True(b - t >= (label.bottom - label.top) / 2, "the title's glyphs are too short for its size");
        Assert.True(label.top < 200, "the title is not near the top (the picture is upside down?)");

        // Two lines, top-left aligned: the ink starts at the box's left and top and spans both lines.
        var note = probe.Box("note");
        var noteInk = InkBox(png, note.left, note.top, note.right, note.bottom, p => p.r > 180 && p.g > 180 && p.b > 180);
        output.WriteLine($"note box {note}, ink {noteInk}");
        Assert.NotNull(noteInk);
        Assert.InRange(noteInk.Value.left - note.left, 0, 4);
        Assert.InRange(noteInk.Value.top - note.top, 0, 8);
        Assert.True(noteInk.Value.bottom - noteInk.Value.top > 30, "the second line is missing");

        // Half a horizontal fill from the left over its grey backing.
        var bar = probe.Box("bar");
        int row = (bar.top + bar.bottom) / 2, width = bar.right - bar.left;
        Assert.True(Near(png[bar.left + width / 4, row], Green, 3), $"left half {png[bar.left + width / 4, row]}");
        Assert.True(Near(png[bar.left + 3 * width / 4, row], Grey, 3), $"right half {png[bar.left + 3 * width / 4, row]}");
        int edge = Enumerable.Range(bar.left, width).First(x => !Near(png[x, row], Green, 3));
        Assert.InRange(edge, bar.left + width / 2 - 1, bar.left + width / 2 + 1);

        // A quarter of a clockwise radial fill from the top: the upper right quadrant only.
        var dial = probe.Box("dial");
        int cx = (dial.left + dial.right) / 2, cy = (dial.top + dial.bottom) / 2, q = (dial.right - dial.left) / 4;
        Assert.True(Near(png[cx + q, cy - q], Yellow, 3), $"upper right {png[cx + q, cy - q]}");
        foreach (var (x, y) in new[] { (cx - q, cy - q), (cx - q, cy + q), (cx + q, cy + q) })
            Assert.True(Near(png[x, y], Background, 3), $"({x}, {y}) is {png[x, y]}, outside the quarter");

        // The mesh covers the bottom of the window up to its rippling top, and nothing above the crests.
        var mesh = probe.Layout["mesh"];
        int below = png.Height - (int)(mesh[1] - 25), above = png.Height - (int)(mesh[1] + 25);
        for (int x = 0; x < png.Width; x += 9)
        {
            Assert.True(Near(png[x, below], Water, 3), $"({x}, {below}) is {png[x, below]}, not water");
            Assert.True(Near(png[x, above], Background, 3), $"({x}, {above}) is {png[x, above]}, above the water");
        }
        var rows = Enumerable.Range(0, png.Width).Select(x => Enumerable.Range(0, png.Height).First(y => Near(png[x, y], Water, 3))).ToList();
        Assert.True(rows.Max() - rows.Min() > 20, "the water's top does not ripple");

        // The burst: its particles ring the effect's position.
        var burst = probe.Layout["burst"];
        var orange = new List<(int x, int y)>();
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
                if (Near(png[x, y], Orange, 6)) orange.Add((x, y));
        output.WriteLine($"{orange.Count} particle pixels");
        Assert.True(orange.Count > 2000, $"only {orange.Count} particle pixels");
        Assert.InRange(orange.Average(p => p.x), burst[0] - 10, burst[0] + 10);
        Assert.InRange(orange.Average(p => p.y), png.Height - burst[1] - 10, png.Height - burst[1] + 10);
    }

    private static (int left, int top, int right, int bottom)? InkBox(Png png, int x0, int y0, int x1, int y1, Func<(byte r, byte g, byte b), bool> ink)
    {
        int l = int.MaxValue, t = int.MaxValue, r = int.MinValue, b = int.MinValue;
        for (int y = Math.Max(0, y0); y <= Math.Min(png.Height - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(png.Width - 1, x1); x++)
                if (ink(png[x, y]))
                {
                    l = Math.Min(l, x); r = Math.Max(r, x);
                    t = Math.Min(t, y); b = Math.Max(b, y);
                }
        return l == int.MaxValue ? null : (l, t, r, b);
    }

    private static bool Near((byte r, byte g, byte b) p, (int r, int g, int b) q, int tolerance) =>
        Math.Abs(p.r - q.r) <= tolerance && Math.Abs(p.g - q.g) <= tolerance && Math.Abs(p.b - q.b) <= tolerance;
}
