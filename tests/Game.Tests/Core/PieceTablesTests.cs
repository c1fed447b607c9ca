/*
 * Pins the fixed data that pieces are built from: the cell offsets of the shapes in their
 * rotations, and the block colour palette. GetCells rotates the stored cells and, when asked,
 * shifts them so that the smallest x and y are 0. Other tests check that callers cannot alter the
 * shared tables through returned values, that bad colour text falls back to magenta, and that
 * random colours are spread evenly.
 */
using StackTide.Engine;
using StackTide.Game;

namespace StackTide.Game.Tests.Core;

public class PieceTablesTests
{
    private static (int, int)[] Cells(TetrominoType t, Rotation r, bool normalize) =>
        TetrominoLibrary.GetCells(t, r, normalize).Select(c => (c.X, c.Y)).ToArray();

    /// <summary>
    /// A quarter turn maps (x, y) to (-y, x). T's cells (0,0), (1,0), (2,0), (1,1) become (0,0),
    /// (0,1), (0,2), (-1,1), and normalising adds 1 to x.
    /// </summary>
    public static TheoryData<TetrominoType, Rotation, bool, (int, int)[]> KnownCells => new()
    {
        { TetrominoType.T, Rotation.R90, true, [(1, 0), (1, 1), (1, 2), (0, 1)] },
        { TetrominoType.T, Rotation.R90, false, [(0, 0), (0, 1), (0, 2), (-1, 1)] },
        // The order follows the stored cells, not their positions.
        { TetrominoType.I, Rotation.R180, true, [(3, 0), (2, 0), (1, 0), (0, 0)] },
        { TetrominoType.O, Rotation.R0, true, [(0, 0), (1, 0), (0, 1), (1, 1)] },
        { TetrominoType.O, Rotation.R90, true, [(1, 0), (1, 1), (0, 0), (0, 1)] },
        { TetrominoType.O, Rotation.R180, true, [(1, 1), (0, 1), (1, 0), (0, 0)] },
        { TetrominoType.O, Rotation.R270, true, [(0, 1), (0, 0), (1, 1), (1, 0)] },
        { TetrominoType.J, Rotation.R0, true, [(1, 0), (1, 1), (1, 2), (0, 2)] },
    };

    [Theory]
    [MemberData(nameof(KnownCells))]
    public void GetCells_turns_counter_clockwise_and_keeps_the_stored_order(TetrominoType t, Rotation r, bool normalize, (int, int)[] expected) =>
        Assert.Equal(expected, Cells(t, r, normalize));

    [Fact]
    public void Every_normalised_shape_has_four_distinct_cells_with_lower_left_at_the_origin()
    {
        foreach (var t in Enum.GetValues<TetrominoType>())
            foreach (var r in Enum.GetValues<Rotation>())
            {
                var cells = TetrominoLibrary.GetCells(t, r, true);
                Assert.Equal(4, cells.Distinct().Count());
                Assert.Equal(0, cells.Min(c => c.X));
                Assert.Equal(0, cells.Min(c => c.Y));
            }
    }

    [Fact]
    public void Changing_a_returned_array_leaves_later_results_unchanged()
    {
        var first = TetrominoLibrary.GetCells(TetrominoType.L, Rotation.R0, true);
        first[0] = new Vector2Int(99, 99);
        Assert.Equal(new Vector2Int(0, 0), TetrominoLibrary.GetCells(TetrominoType.L, Rotation.R0, true)[0]);
        // The stored table is checked as well, because a write through the returned array could
        // otherwise spoil later pieces.
        Assert.Equal(new Vector2Int(0, 0), TetrominoLibrary.Base[TetrominoType.L][0]);
    }

    /// <summary>
    /// C# lets any number be cast to an enum, so Rotate can receive such a value and must return
    /// the offset as it came.
    /// </summary>
    [Fact]
    public void An_unknown_rotation_value_leaves_the_offset_unchanged() =>
        Assert.Equal(new Vector2Int(2, 3), TetrominoLibrary.Rotate(new Vector2Int(2, 3), (Rotation)7));

    [Fact]
    public void The_palette_holds_the_six_colours_in_order()
    {
        byte[][] expected = [[212, 63, 59], [238, 186, 75], [63, 96, 227], [67, 185, 80], [148, 100, 216], [232, 106, 69]];
        Assert.Equal(6, BlockColorPalette.Colors.Length);
        for (int i = 0; i < 6; i++)
        {
            var (r, g, b, a) = BlockColorPalette.Colors[i].ToBytes();
            Assert.Equal(expected[i], new[] { r, g, b });
            Assert.Equal(255, a);
        }
    }

    [Fact]
    public void A_colour_that_does_not_parse_warns_and_becomes_magenta_while_the_others_parse()
    {
        using var log = Log.Capture();
        // The second entry lacks the hash and the third has a G, which is not a hex digit. Failed
        // entries keep their place, so the indices of the others do not shift.
        var colors = BlockColorPalette.Parse(["#D43F3B", "D43F3B", "#12345G", "#43B950"]);
        Assert.Equal(4, colors.Length);
        Assert.Equal(Color.Magenta, colors[1]);
        Assert.Equal(Color.Magenta, colors[2]);
        Assert.NotEqual(Color.Magenta, colors[3]);
        Assert.Equal(["Failed to parse color D43F3B", "Failed to parse color #12345G"], log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Random_colours_are_palette_entries_drawn_about_equally_often()
    {
        // The host supplies the random source that the palette draws from; the fixed seed makes
        // the counts repeatable.
        using var host = new GameHost(new HostOptions { Seed = 7 });
        var counts = new int[6];
        const int draws = 60_000;
        for (int i = 0; i < draws; i++)
        {
            var c = BlockColorPalette.GetRandomBlockColor();
            int index = BlockColorPalette.Colors.IndexOf(c);
            Assert.True(index >= 0, $"{c} is not a palette colour");
            counts[index]++;
        }
        // The expected count is 10,000 a colour, and 5 percent either way allows 9,500 to 10,500.
        foreach (var n in counts) Assert.InRange(n, draws / 6 * 0.95, draws / 6 * 1.05);
    }

    [Fact]
    public void A_returned_colour_is_a_copy()
    {
        using var host = new GameHost(new HostOptions { Seed = 1 });
        var c = BlockColorPalette.GetRandomBlockColor();
        // Snapshot taken before the change to c, so a colour that shared storage with the palette
        // would show up as a difference.
        var before = BlockColorPalette.Colors.ToArray();
        c.R = 0.123f;
        Assert.Equal(before, BlockColorPalette.Colors);
    }
}
