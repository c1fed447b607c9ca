/*
 * Checks how Grid turns a world point into a row and column and back again. Column centres lie
 * half a cell apart and row centres a whole cell apart, both centred on the grid object, and
 * indices outside the lattice are clamped. MakeGrid wires a grid to a switched-off generator and
 * runs one frame, because the cell size is read on the first frame and is zero until then.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Game;

namespace StackTide.Game.Tests.Core;

public class GridTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { RethrowComponentErrors = true });

    public void Dispose() => _host.Dispose();

    private Grid MakeGrid(int rows, int cols, Vector3 position = default)
    {
        var generator = IdleGenerator();
        var gridObject = new SceneObject("Grid");
        gridObject.Transform.Position = position;
        var grid = gridObject.AddComponent<Grid>();
        grid.shapeGenerator = generator;
        grid.numRows = rows;
        grid.numCols = cols;
        // Without this frame cellSize would still be 0 and the lookups would have no spacing to
        // work with.
        _host.RunFrame(1 / 60f);
        return grid;
    }

    /// <summary>A generator that only serves its cell size (its object is off, so it fills no tray).</summary>
    private static ShapeGenerator IdleGenerator()
    {
        var obj = new SceneObject("Generator");
        // Switched off before the component is added, so the generator never sits on an active
        // object.
        obj.SetActive(false);
        return obj.AddComponent<ShapeGenerator>();
    }

    /// <summary>
    /// With five columns of unit cells, u = x / 0.5 + 2. So 0.25 gives 2.5 and rounds to 2, while
    /// 0.75 gives 3.5 and rounds to 4.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2)]   // u = 2.5: halfway goes to the even column
    [InlineData(0.75f, 4)]   // u = 3.5
    [InlineData(-1.2f, 0)]   // u = -0.4
    [InlineData(5f, 4)]      // clamped to the last column
    public void Columns_are_half_cells_rounded_to_even_and_clamped(float x, int expectedCol)
    {
        var grid = MakeGrid(rows: 4, cols: 5);
        grid.FindNearestCellIndex(new Vector3(x, 0.5f, 0), out _, out int col);
        Assert.Equal(expectedCol, col);
    }

    /// <summary>
    /// With four rows, v = y + 1.5. So -1.5 gives 0, 1.5 gives 3, and 0 gives 1.5, which rounds to
    /// the even row 2.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, 0)]
    [InlineData(1.5f, 3)]
    [InlineData(0f, 2)]      // v = 1.5
    [InlineData(-40f, 0)]
    public void Rows_are_whole_cells_rounded_to_even_and_clamped(float y, int expectedRow)
    {
        var grid = MakeGrid(rows: 4, cols: 5);
        grid.FindNearestCellIndex(new Vector3(0, y, 0), out int row, out _);
        Assert.Equal(expectedRow, row);
    }

    [Fact]
    public void World_position_of_a_cell_clamps_its_indices_and_follows_the_grid_object()
    {
        var grid = MakeGrid(rows: 4, cols: 5, position: new Vector3(10, 20, 0));
        // Row -3 clamps to 0 and column 99 to 4. That puts x at 10 + (4 - 2) * 0.5 = 11 and y at
        // 20 + (0 - 1.5) = 18.5.
        Assert.Equal(new Vector2(10 + 1f, 20 - 1.5f), grid.GetWorldPositionOfCell(-3, 99));
    }

    [Fact]
    public void Every_point_inside_the_lattice_snaps_within_a_quarter_cell_across_and_half_a_cell_up()
    {
        var grid = MakeGrid(rows: 9, cols: 13, position: new Vector3(0.3f, -2f, 0));
        var rng = new RandomSource(3);
        for (int i = 0; i < 500; i++)
        {
            // Thirteen half-cell columns reach 3 either side of the centre and nine rows reach 4,
            // so these points stay inside the lattice and clamping cannot stretch the distances.
            var p = new Vector3(0.3f + rng.Range(-3f, 3f), -2f + rng.Range(-4f, 4f), 0);
            grid.FindNearestCellIndex(p, out int row, out int col);
            var w = grid.GetWorldPositionOfCell(row, col);
            Assert.InRange(MathF.Abs(w.X - p.X), 0f, 0.25f + 1e-4f);
            Assert.InRange(MathF.Abs(w.Y - p.Y), 0f, 0.5f + 1e-4f);
        }
    }

    [Fact]
    public void The_cell_size_is_read_from_the_template_scale_once_on_the_first_frame()
    {
        var template = SceneObject.CreateTemplate("Block");
        template.Transform.LocalScale = new Vector3(1.2f);
        var generator = IdleGenerator();
        generator.blockPrefab = template;
        var grid = new SceneObject("Grid").AddComponent<Grid>();
        grid.shapeGenerator = generator;
        grid.numRows = grid.numCols = 3;
        Assert.Equal(0f, grid.cellSize);
        _host.RunFrame(1 / 60f);
        Assert.Equal(1.2f, grid.cellSize);
        // A later change of the template must not reach a grid that has already read its size.
        template.Transform.LocalScale = new Vector3(2f);
        _host.RunFrame(1 / 60f);
        Assert.Equal(1.2f, grid.cellSize);
    }
}
