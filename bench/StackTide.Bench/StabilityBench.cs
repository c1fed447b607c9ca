using System.Diagnostics;
using System.Numerics;
using StackTide.Engine;
using StackTide.Game;

namespace StackTide.Bench;

/// <summary>
/// Does a column of 20 identical pieces stand on the 6-wide platform for 20 s? Each kind in R0, three seeds (the
/// seed draws the colours and sprites and an x jitter of up to 0.05 per piece).
/// </summary>
public static class StabilityBench
{
    public const int Pieces = 20;
    public const float Seconds = 20f;
    public const float Gap = 0.02f;
    public const float Jitter = 0.05f;
    public const float Frame = 1f / 60f;
    public static readonly int[] Seeds = [1, 2, 3];

    /// <summary>
    /// Resting polygons keep their skins apart: each contact settles about two skin radii less one slop apart
    /// (0.015 units), so a resting column of 20 stands 0.3 above the sum of its pieces' heights.
    /// </summary>
    public static readonly float ContactGap = 2f * nkast.Aether.Physics2D.Settings.PolygonRadius - nkast.Aether.Physics2D.Settings.LinearSlop;

    public readonly record struct Result(
        TetrominoType Kind, int Seed, int Fallen, float TopDrop, float MaxTilt, float MaxDrift, float LateSpeed, double WallSeconds)
    {
        /// <summary>No piece's centre below the platform top, and the top piece within 0.5 of its resting height.</summary>
        public bool Stands => Fallen == 0 && MathF.Abs(TopDrop) < 0.5f;
    }

    public static void Run()
    {
        Console.WriteLine($"stability: columns of {Pieces} pieces in R0 on a 6-wide platform, {Seconds} s in frames of 1/60 s");
        Console.WriteLine($"  each piece placed {Gap} above the exact top of the one below, x jitter ±{Jitter} from the seed; all released together");
        var total = Stopwatch.StartNew();
        Table(keepAwake: false);
        Table(keepAwake: true);
        OnTheirNub();
        total.Stop();
        Console.WriteLine($"  build+simulate of all {2 * 7 * Seeds.Length + 4} columns took {total.Elapsed.TotalSeconds:0.0} s");
        Console.WriteLine($"  top Δy: the top piece's height less its resting height (the pieces' heights plus {ContactGap:0.000} a contact); drift: largest x move of any piece;");
        Console.WriteLine("  margin: cells from an identical aligned stack's centre of mass to the nearest edge of the narrowest contact it stands on.");
    }

    private static void Table(bool keepAwake)
    {
        Console.WriteLine(keepAwake
            ? "  kept awake (sleeping off for every piece, as while new pieces keep landing):"
            : "  as the game runs (sleeping allowed):");
        Console.WriteLine("  kind seed  stands fallen  top Δy  max tilt°  drift  speed(last s)  margin  time s");
        var standing = new Dictionary<TetrominoType, int>();
        var sw = Stopwatch.StartNew();
        foreach (var kind in Enum.GetValues<TetrominoType>())
        {
            standing[kind] = 0;
            foreach (int seed in Seeds)
            {
                var r = RunColumn(kind, seed, keepAwake);
                if (r.Stands) standing[kind]++;
                Console.WriteLine($"  {kind,-4} {seed,4}  {(r.Stands ? "yes" : "NO"),6} {r.Fallen,6}  {r.TopDrop,6:0.000}  {r.MaxTilt,9:0.00}  {r.MaxDrift,5:0.000}  {r.LateSpeed,13:0.0000}  {StaticMargin(kind),6:0.00}  {r.WallSeconds,6:0.00}");
            }
        }
        Console.WriteLine("  per kind: " + string.Join(", ", standing.Select(kv => $"{kv.Key} {kv.Value}/{Seeds.Length}"))
                          + $"; {standing.Values.Sum()}/{standing.Count * Seeds.Length} standing in {sw.Elapsed.TotalSeconds:0.0} s");
    }

    /// <summary>
    /// Turned a quarter, L and J stand on their one-cell nub with the long bar above: the centre of mass of an
    /// identical stack lies a quarter cell beyond the nub, so such a column cannot stand; it must fall here too.
    /// </summary>
    private static void OnTheirNub()
    {
        Console.WriteLine("  for contrast, L and J turned onto their nub (seed 1, sleeping allowed):");
        foreach (var kind in new[] { TetrominoType.L, TetrominoType.J })
            foreach (var rot in new[] { Rotation.R90, Rotation.R270 })
            {
                var r = RunColumn(kind, Seeds[0], keepAwake: false, rot);
                Console.WriteLine($"  {kind} {rot,-5}  stands {(r.Stands ? "yes" : "NO"),-3}  fallen {r.Fallen,2}  max tilt {r.MaxTilt,6:0.0}°  margin {StaticMargin(kind, rot),5:0.00}");
            }
    }

    public static Result RunColumn(TetrominoType kind, int seed, bool keepAwake, Rotation rot = Rotation.R0)
    {
        var wall = Stopwatch.StartNew();
        using var scene = new PieceScene(seed);
        var column = new List<RigidBody2D>(Pieces);
        var placed = new Vector2[Pieces];
        var rest = new float[Pieces];

        // Built out of the way first: the cell boxes and merge collider go at the end of the build frame, then the
        // collider's own bounds give the piece's height and how far its origin sits above its bottom.
        for (int i = 0; i < Pieces; i++) column.Add(scene.Piece(kind, rot, new Vector2(0, 100 + 5 * i)));
        scene.Flush();
        var bounds = column[0].GetComponent<PolygonCollider2D>()!.Bounds;
        float height = bounds.Size.Y;
        float aboveBottom = column[0].Transform.Position.Y - bounds.Min.Y;

        for (int i = 0; i < Pieces; i++)
        {
            float x = Rng.Range(-Jitter, Jitter);
            placed[i] = new Vector2(x, scene.GroundTop + Gap + i * (height + Gap) + aboveBottom);
            rest[i] = scene.GroundTop + i * height + aboveBottom + (i + 1) * ContactGap;
            column[i].Transform.Position = new Vector3(placed[i], 0);
        }
        scene.Enable();
        if (keepAwake)
            foreach (var rb in column) rb.Body!.SleepingAllowed = false;

        int frames = (int)MathF.Round(Seconds / Frame);
        int lastSecond = frames - (int)MathF.Round(1f / Frame);
        float late = 0f;
        for (int f = 0; f < frames; f++)
        {
            scene.Host.RunFrame(Frame);
            if (f < lastSecond) continue;
            foreach (var rb in column) late = MathF.Max(late, rb.LinearVelocity.Length());
        }

        int fallen = 0;
        float tilt = 0f, drift = 0f;
        for (int i = 0; i < Pieces; i++)
        {
            var rb = column[i];
            if (rb.Position.Y < scene.GroundTop) fallen++;
            tilt = MathF.Max(tilt, MathF.Abs(Mathx.WrapAngle(rb.Rotation)));
            drift = MathF.Max(drift, MathF.Abs(rb.Position.X - placed[i].X));
        }
        float topDrop = column[^1].Position.Y - rest[^1];
        wall.Stop();
        return new Result(kind, seed, fallen, topDrop, tilt, drift, late, wall.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// In an aligned stack of one kind each piece's bottom row stands on the top row of the one below (the lowest on
    /// the platform), and everything above any contact has the single piece's centre of mass: the smallest distance
    /// from that centre to the edge of a contact, in cells. Negative would mean the stack cannot balance at all.
    /// </summary>
    public static float StaticMargin(TetrominoType kind, Rotation rot = Rotation.R0)
    {
        var cells = TetrominoLibrary.GetCells(kind, rot, normalizeToTopLeft: true);
        float com = (float)cells.Average(c => c.X);
        int minY = cells.Min(c => c.Y), maxY = cells.Max(c => c.Y);
        var bottom = Row(cells, minY);
        var top = Row(cells, maxY);
        var onPiece = (Lo: MathF.Max(bottom.Lo, top.Lo), Hi: MathF.Min(bottom.Hi, top.Hi));
        float onPlatform = MathF.Min(com - bottom.Lo, bottom.Hi - com);
        float onStack = MathF.Min(com - onPiece.Lo, onPiece.Hi - com);
        return MathF.Min(onPlatform, onStack);

        static (float Lo, float Hi) Row(Vector2Int[] cells, int y)
        {
            var xs = cells.Where(c => c.Y == y).Select(c => c.X).ToArray();
            return (xs.Min() - 0.5f, xs.Max() + 0.5f);
        }
    }
}
