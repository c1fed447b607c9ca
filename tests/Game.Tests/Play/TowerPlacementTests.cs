using System.Numerics;
using StackTide.Engine;
using StackTide.Game;
using StackTide.Game.Tests.Support;
using Xunit.Abstractions;

namespace StackTide.Game.Tests.Play;

/// <summary>
/// Where released pieces start, on towers built with the real drag and drop: never inside the tower deeper than the
/// skin that resting pieces keep, so nothing is thrown out of it on the first physics steps.
/// </summary>
public class TowerPlacementTests(ITestOutputHelper output)
{
    // Resting polygons keep their skins about 0.015 apart; a piece no deeper than this is not pushed out.
    private const float AllowedDepth = 0.02f;
    // A falling piece goes down, and sideways no more than down when it slides off a slope; a piece pushed out of
    // an overlap jumps up or sideways.
    private const float AllowedJump = 0.02f;

    private sealed record Placement(int Index, string Name, Vector2 At, float Clearance, float Jump, float Shove, float GhostMiss, float AllowedMiss, float NeighbourTilt);

    /// <summary>Drops a piece as a player would and notes how deep it started and how the first physics steps moved it and the tower.</summary>
    private static Placement? Drop(GameSession s, int index, int slot, float x)
    {
        if (!s.TryDropOnTower(slot, x, lowest: true, out var piece)) return null;
        float clearance = s.Clearance(piece);
        var start = piece.Transform.Position.XY();
        float ghostMiss = s.GhostAtRelease is { } ghost ? Vector2.Distance(ghost.XY(), start) : float.PositiveInfinity;
        var others = s.PlacedPieces().Where(p => p != piece).Select(p => (p, at: p.Transform.Position.XY())).ToList();
        var near = others.Where(o => Vector2.Distance(o.at, start) < 3f).Select(o => o.p).ToList();
        // How far the most tilted piece within reach of this one leans off a quarter turn, in degrees.
        float tilt = near.Select(p => MathF.Abs(MathF.IEEERemainder(p.Transform.Angle, 90f))).DefaultIfEmpty(0f).Max();
        // The ghost shows the spot found on the frame before the release: a neighbour still moving (about a lever
        // of two cells when it turns) moves the spot by as much as it moves in a frame or two. Between two spots
        // that cost nearly alike the choice may also flip with a resting neighbour's jitter.
        float speed = near.Select(p => p.GetComponent<RigidBody2D>() is { } rb
            ? rb.LinearVelocity.Length() + MathF.Abs(rb.AngularVelocity) * Mathx.Deg2Rad * 2f : 0f).DefaultIfEmpty(0f).Max();
        float allowedMiss = 0.01f + speed * 2f / 60f;
        s.Frames(3);
        var moved = piece.Transform.Position.XY() - start;
        float jump = MathF.Max(moved.Y, MathF.Abs(moved.X) - MathF.Max(0f, -moved.Y));
        float shove = others.Count == 0 ? 0f : others.Max(o => Vector2.Distance(o.p.Transform.Position.XY(), o.at));
        return new Placement(index, piece.Name, start, clearance, jump, shove, ghostMiss, allowedMiss, tilt);
    }

    /// <summary>Waits until the tower is still: at least 0.4 s, at most 3 s.</summary>
    private static void Settle(GameSession s)
    {
        s.Seconds(0.4f);
        for (int i = 0; i < 26 && s.PlacedPieces().Any(Moving); i++) s.Seconds(0.1f);
    }

    private static bool Moving(SceneObject p) =>
        p.GetComponent<RigidBody2D>() is { } rb && (rb.LinearVelocity.Length() > 0.05f || MathF.Abs(rb.AngularVelocity) > 3f);

    private void Report(string what, List<Placement> placements)
    {
        var deepest = placements.MinBy(p => p.Clearance)!;
        var jumpiest = placements.MaxBy(p => p.Jump)!;
        output.WriteLine($"{what}: {placements.Count} placed; deeper than {AllowedDepth}: {placements.Count(p => p.Clearance < -AllowedDepth)}, " +
            $"deeper than 0.1: {placements.Count(p => p.Clearance < -0.1f)}; deepest {deepest.Clearance:0.000} (piece {deepest.Index}); " +
            $"largest jump {jumpiest.Jump:0.000} (piece {jumpiest.Index}); largest shove {placements.Max(p => p.Shove):0.000}");
    }

    private static void AssertNoneInsideAndNonePops(List<Placement> placements)
    {
        Assert.All(placements, p =>
        {
            Assert.True(p.GhostMiss < p.AllowedMiss, $"piece {p.Index} ({p.Name}) was placed {p.GhostMiss:0.0000} from where the ghost showed it");
            Assert.True(p.Clearance >= -AllowedDepth, $"piece {p.Index} ({p.Name}) started {-p.Clearance:0.000} inside the tower");
            Assert.True(p.Jump < AllowedJump, $"piece {p.Index} ({p.Name}) jumped {p.Jump:0.000} on its first physics steps");
        });
    }

    [Fact]
    public void A_packed_column_of_O_pieces_in_rows_of_three_takes_every_piece_on_top_without_a_pop()
    {
        using var s = new GameSession(tutorialPassed: true);
        const int pieces = 100;
        float[] xs = [-2f, 0f, 2f];
        var placements = new List<Placement>();
        for (int i = 0; i < pieces; i++)
        {
            int slot = i % 3;
            s.PutInSlot(slot, TetrominoType.O, Rotation.R0);
            placements.Add(Drop(s, i, slot, xs[slot]) ?? throw new InvalidOperationException($"O {i} found no spot"));
            Settle(s);
        }
        Report("packed column", placements);
        AssertNoneInsideAndNonePops(placements);
        // Nothing falls off this tower, so whatever moves under a new piece was jolted by it.
        Assert.All(placements, p => Assert.True(p.Shove < AllowedJump, $"piece {p.Index} jolted the column by {p.Shove:0.000}"));
        Assert.Equal(pieces, s.PlacedPieces().Count);
        // Every row stands on the one below it, a skin higher per contact, and the columns stay over their places:
        // a piece is moved out of its neighbours by as little as it takes, not pushed aside row after row.
        int rows = (pieces + 2) / 3;
        Assert.InRange(s.TowerTop(), 2f * rows, 2f * rows + 0.03f * rows);
        Assert.All(placements, p => Assert.InRange(p.At.X, xs[p.Index % 3] - 0.05f, xs[p.Index % 3] + 0.05f));
    }

    /// <summary>
    /// A careful but imperfect player: over the platform's six columns, mostly a piece and a spot that leave little
    /// empty space under it, judged roughly (by block centres, with some noise), and now and then a careless drop, so
    /// the tower grows uneven, its pieces lean and some slide off.
    /// </summary>
    private static (int slot, float x) ChooseDrop(GameSession s, Random rng)
    {
        var tops = new float[6];
        foreach (var piece in s.PlacedPieces())
            foreach (var block in piece.Transform.Children)
            {
                int col = (int)MathF.Floor(block.Position.X + 3f);
                if (col is >= 0 and < 6) tops[col] = MathF.Max(tops[col], block.Position.Y + 0.5f);
            }
        var options = new List<(int slot, float x, float score)>();
        for (int slot = 0; slot < 3; slot++)
        {
            if (s.PieceInSlot(slot) is not { } piece) continue;
            var cells = piece.Transform.Children.Select(c => c.LocalPosition.XY() / c.LocalScale.X).ToList();
            for (float cx = -2.5f; cx <= 2.5f; cx += 1f)
            {
                float x = cx - cells[0].X;
                if (cells.Any(c => MathF.Abs(x + c.X) > 2.5f + 1e-3f)) continue;
                int Col(Vector2 c) => (int)MathF.Floor(x + c.X + 3f);
                float rest = cells.Max(c => tops[Col(c)] - (c.Y - 0.5f));
                float gaps = cells.GroupBy(Col).Sum(g => rest + g.Min(c => c.Y) - 0.5f - tops[g.Key]);
                options.Add((slot, x, gaps + 0.1f * rest + 0.3f * (float)rng.NextDouble()));
            }
        }
        // Now and then a careless drop anywhere on the platform: it leaves pieces leaning over a gap or on a step.
        var pick = rng.Next(4) == 0 ? options[rng.Next(options.Count)] : options.MinBy(o => o.score);
        return (pick.slot, pick.x);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Pieces_dropped_beside_leaning_neighbours_start_clear_of_them(int seed)
    {
        using var s = new GameSession(seed, tutorialPassed: true);
        var rng = new Random(seed);
        var placements = new List<Placement>();
        for (int i = 0; i < 30; i++)
        {
            var (slot, x) = ChooseDrop(s, rng);
            if (Drop(s, i, slot, x) is { } placed) placements.Add(placed);
            Settle(s);
            // Pieces that slide off are not what this is about: the run goes on as after a revive.
            if (s.Find<InGameUI>().LivesUI.Count(o => o.ActiveSelf) < 3) s.Find<GameManager>().UseRevive();
        }
        Report($"seed {seed}", placements);
        output.WriteLine($"standing {s.PlacedPieces().Count(p => p.Transform.Position.Y > 0f)} of {placements.Count}, top {s.TowerTop():0.0}");
        Assert.True(placements.Count >= 20, $"only {placements.Count} placed");
        int leaning = placements.Count(p => p.NeighbourTilt > 5f);
        output.WriteLine($"{leaning} placed next to a piece leaning more than 5°, most {placements.Max(p => p.NeighbourTilt):0}°");
        Assert.True(leaning >= 2, $"only {leaning} pieces were placed next to a leaning one");
        AssertNoneInsideAndNonePops(placements);
    }
}

/// <summary>Where the clearing puts a piece next to neighbours that the probe's smaller squares miss.</summary>
public class LandingClearanceTests : IDisposable
{
    private readonly GameSession _s = new(tutorialPassed: true);
    public void Dispose() => _s.Dispose();

    private MoveSnapper Snapper => _s.Find<MoveSnapper>();
    private bool GhostShown => Snapper.ShapeShadowGhost is { ActiveSelf: true };

    private static SceneObject Box(Vector2 centre, Vector2 size, float angle = 0f)
    {
        var o = new SceneObject("Neighbour") { Layer = Layers.NameToLayer("Shape") };
        o.Transform.Position = centre.ToVector3();
        o.Transform.Angle = angle;
        o.AddComponent<BoxCollider2D>().Size = size;
        return o;
    }

    [Fact]
    public void A_corner_between_the_probe_squares_moves_the_piece_aside_and_the_ghost_shows_where_it_goes()
    {
        var piece = _s.PutInSlot(1, TetrominoType.O, Rotation.R0);
        _s.Press(1);
        _s.CarryTo(1, new Vector2(0f, 1.2f));
        Assert.True(GhostShown);
        Assert.Equal(0f, Snapper.ShapeShadowGhost!.Transform.Position.X, 4);

        // A neighbour turned on its corner pokes 0.35 into the carried piece's right side, between its two right probe
        // squares (they leave the middle fifth of the side open, around y 1.2).
        Box(new Vector2(0.65f + MathF.Sqrt(0.5f), 1.2f), Vector2.One, 45f);
        _s.CarryTo(1, new Vector2(0f, 1.2f), steps: 1);
        Assert.False(Snapper.IsShadowOverlapping(out _));
        Assert.True(GhostShown);
        var ghost = Snapper.ShapeShadowGhost!.Transform.Position;
        _s.Release();

        Assert.Equal("Shape", Layers.LayerToName(piece.Layer));
        Assert.True(Vector3.Distance(ghost, piece.Transform.Position) < 1e-4f, $"placed at {piece.Transform.Position}, shown at {ghost}");
        // Moved left just out of the corner, still on the platform: not lifted over the neighbour.
        Assert.InRange(piece.Transform.Position.X, -0.35f - 0.02f, -0.35f + 0.005f);
        Assert.InRange(piece.Transform.Position.Y, 1f, 1.03f);
        Assert.InRange(_s.Clearance(piece), -0.005f, 0.02f);   // touching the corner, not inside it
    }

    [Fact]
    public void A_piece_held_in_a_well_narrower_than_itself_shows_no_ghost_and_goes_back()
    {
        // Walls 1.9 apart, four cells high: the probe's squares fit between them, the piece's blocks do not.
        Box(new Vector2(-1.45f, 2f), new Vector2(1f, 4f));
        Box(new Vector2(1.45f, 2f), new Vector2(1f, 4f));
        var piece = _s.PutInSlot(1, TetrominoType.O, Rotation.R0);
        _s.Press(1);
        // In from below, so no spot is found on the way.
        _s.CarryTo(1, new Vector2(0f, -1.5f));
        _s.CarryTo(1, new Vector2(0f, 1.3f));
        Assert.False(Snapper.IsShadowOverlapping(out float d));
        Assert.True(d < 0.6f);
        Assert.False(GhostShown);
        _s.Release();
        Assert.Same(piece, _s.PieceInSlot(1));
        Assert.Equal("ShapeTray", Layers.LayerToName(piece.Layer));
    }

    [Fact]
    public void A_piece_let_down_into_a_well_narrower_than_itself_is_put_on_its_rim()
    {
        Box(new Vector2(-1.45f, 2f), new Vector2(1f, 4f));
        Box(new Vector2(1.45f, 2f), new Vector2(1f, 4f));
        _s.PutInSlot(1, TetrominoType.O, Rotation.R0);
        Assert.True(_s.TryDropOnTower(1, 0f, lowest: true, out var piece));
        Assert.NotNull(_s.GhostAtRelease);
        Assert.True(Vector3.Distance(_s.GhostAtRelease!.Value, piece.Transform.Position) < 1e-4f);
        Assert.InRange(piece.Transform.Position.Y - 1f, 4f, 4.03f);
        Assert.InRange(_s.Clearance(piece), 0f, 0.02f);
    }
}
