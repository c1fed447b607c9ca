using System.Globalization;
using Xunit.Abstractions;

namespace StackTide.EndToEnd.Tests;

/// <summary>
/// A whole run of the game scene in the real window (tests/EndToEnd.Tests/ScenePlayer): a tower of about forty
/// pieces dropped by a scripted finger, then pieces let fall into the water until the lives are gone. The two
/// screenshots are checked against what the player saw and against the facts the run printed.
/// </summary>
public sealed class ScenePlayTests(ITestOutputHelper output)
{
    private static readonly (byte r, byte g, byte b)[] Palette =
        [(0xD4, 0x3F, 0x3B), (0xEE, 0xBA, 0x4B), (0x3F, 0x60, 0xE3), (0x43, 0xB9, 0x50), (0x94, 0x64, 0xD8), (0xE8, 0x6A, 0x45)];

    private sealed record Run(Png Start, Png End, Dictionary<string, float[]> Facts)
    {
        public float[] this[string key] => Facts.TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"the run did not print {key}");
    }

    private Run? Play()
    {
        if (GameProcess.XvfbRun is null)
        {
            output.WriteLine("Skipped: xvfb-run is not installed, so no window can be opened here.");
            return null;
        }
        using var dir = new TempDir();
        string start = Path.Combine(dir.Path, "start.png"), end = Path.Combine(dir.Path, "end.png");
        var run = GameProcess.RunDllUnderXvfb(GameProcess.ScenePlayerDll, [start, end, "--seed", "3"], timeout: TimeSpan.FromMinutes(3));
        output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);
        var facts = new Dictionary<string, float[]>();
        foreach (var line in run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = line.Split(' ');
            var values = parts.Skip(1).Select(p => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : float.NaN).ToArray();
            if (values.Length > 0 && values.All(v => !float.IsNaN(v))) facts[parts[0]] = values;
        }
        return new Run(Png.Load(start), Png.Load(end), facts);
    }

    [Fact]
    public void A_run_of_forty_pieces_ends_with_the_whole_tower_framed_over_sky_clouds_and_water()
    {
        var run = Play();
        if (run is null) return;
        var (startPng, endPng) = (run.Start, run.End);
        Assert.Equal((540, 960), (startPng.Width, startPng.Height));
        Assert.Equal((540, 960), (endPng.Width, endPng.Height));

        // ---- the start: sky, clouds, water and the platform in the tower camera's first view ----
        var start = run["start"];
        Assert.Equal(3, run["start_lives"][0]);
        AssertSky(startPng, 300);
        AssertClouds(startPng, 150, 560, minWhite: 300);
        // The water fills the bottom of the view below its surface, deep blue under the foam.
        for (int y = 800; y < 960; y += 20)
            foreach (int x in new[] { 10, 530 })
            {
                var p = startPng[x, y];
                Assert.True(p.b > p.r + 80 && p.r < 130, $"({x}, {y}) is {p}, not the water");
            }
        int stone = 0;
        for (int y = 600; y < 720; y++)
            for (int x = 80; x < 460; x++)
                if (IsStone(startPng[x, y])) stone++;
        Assert.True(stone > 15000, $"no platform: {stone} stone pixels");

        // ---- the run ----
        var placed = run["placed"];
        Assert.InRange(placed[0], 38, 40);
        Assert.Equal(1, run["ended"][0]);                       // the run is over...
        Assert.Equal(0, run["end_lives"][0]);                   // ...with every life gone
        Assert.True(run["standing"][0] >= 30, $"only {run["standing"][0]} pieces still stand");

        // ---- the end: the camera framed the whole tower, zoomed out past its start ----
        var end = run["end"];
        var tower = run["tower"];
        float size = end[0], centreY = end[2], startSize = start[0];
        float towerBottom = tower[1], towerTop = tower[3];
        Assert.True(towerTop - towerBottom > 2 * startSize, $"the tower is only {towerTop - towerBottom} tall");
        Assert.True(size > startSize + 4f, $"the camera did not zoom out: size {size}, at the start {startSize}");
        Assert.True(size < run["max_size"][0], $"size {size} is at the cap, so the tower may not fit");
        Assert.InRange(centreY + size - towerTop, 0.5f, 2f);       // the view's top just above the tower's
        Assert.True(centreY - size < towerBottom - 1f, "the tower's base is not inside the view");

        // In the picture: the tower's top edge where the camera says, below the window's top; its base above the bottom.
        var onScreen = run["tower_screen_y"];
        int topRow = endPng.Height - (int)MathF.Round(onScreen[1]), baseRow = endPng.Height - (int)MathF.Round(onScreen[0]);
        Assert.InRange(topRow, 10, 200);
        Assert.InRange(baseRow, endPng.Height / 2, endPng.Height - 10);
        int firstFaceRow = Enumerable.Range(0, endPng.Height).First(y => Enumerable.Range(150, 240).Any(x => IsFace(endPng[x, y])));
        output.WriteLine($"tower top row {topRow} (first face pixels in row {firstFaceRow}), base row {baseRow}");
        Assert.InRange(firstFaceRow, topRow - 3, topRow + 12);
        // Piece faces run from that top all the way down towards the platform.
        int faceRows = Enumerable.Range(topRow, baseRow - topRow).Count(y => Enumerable.Range(150, 240).Any(x => IsFace(endPng[x, y])));
        Assert.True(faceRows > 0.85 * (baseRow - topRow), $"pieces show in only {faceRows} of the {baseRow - topRow} rows of the tower");

        // Still sky above, clouds beside the tower and the water's band along the bottom edge.
        AssertSky(endPng, 300);
        AssertClouds(endPng, 10, 800, minWhite: 60);
        int waterRow = endPng.Height - (int)MathF.Round(run["water_screen_y"][0]);
        Assert.InRange(waterRow, endPng.Height - 80, endPng.Height - 5);
        var belowSurface = Enumerable.Range(waterRow + 3, endPng.Height - waterRow - 3).Select(y => endPng[10, y]).ToList();
        Assert.All(belowSurface, p => Assert.True(p.b > p.r + 30 && p.b >= 185, $"{p} below the water's surface is not water"));
        Assert.NotEqual(endPng[10, waterRow - 25], endPng[10, endPng.Height - 1]);
    }

    /// <summary>Blue sky down the left margin, lighter towards the horizon.</summary>
    private static void AssertSky(Png png, int row)
    {
        var high = png[15, row];
        var low = png[15, row + 250];
        Assert.True(high.b > high.r + 60, $"no blue sky at row {row}: {high}");
        Assert.True(low.b > low.r && low.r + low.g > high.r + high.g + 30, $"the sky does not lighten downwards: {high} above {low}");
    }

    /// <summary>
    /// White blobs on the sky between two rows, soft at their rims: besides the whitest pixels there are many that
    /// lie between the sky of their row and white.
    /// </summary>
    private void AssertClouds(Png png, int fromRow, int toRow, int minWhite)
    {
        int white = 0, rim = 0;
        for (int y = fromRow; y < toRow; y++)
        {
            var sky = png[0, y];
            for (int x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png[x, y];
                if (b < r || b < g) continue;
                if (r > 215 && g > 225 && b > 240) white++;
                else if (r > sky.r + 15 && r <= 215 && b >= sky.b) rim++;
            }
        }
        output.WriteLine($"clouds between rows {fromRow} and {toRow}: {white} white pixels, {rim} on their rims");
        Assert.True(white >= minWhite, $"no clouds: {white} white pixels");
        Assert.True(rim > white / 4, $"the clouds have hard edges: {rim} rim pixels for {white} white");
    }

    private static bool IsStone((byte r, byte g, byte b) p) => p.r > p.b + 12 && p.r > 110 && p.r < 210 && Math.Abs(p.r - p.g) < 25;

    /// <summary>A piece's face: a palette colour shaded by a grey between 0.78 and 0.94.</summary>
    private static bool IsFace((byte r, byte g, byte b) p)
    {
        foreach (var (r, g, b) in Palette)
        {
            float s = (p.r * r + p.g * g + p.b * b) / (float)(r * r + g * g + b * b);
            if (s < 0.78f || s > 0.94f) continue;
            if (MathF.Abs(p.r - s * r) <= 10 && MathF.Abs(p.g - s * g) <= 10 && MathF.Abs(p.b - s * b) <= 10) return true;
        }
        return false;
    }
}
