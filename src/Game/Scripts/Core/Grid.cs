/*
 * Converts between world positions and row and column indices of the landing lattice. MoveSnapper
 * finds the cells under a piece's blocks with one method and gets the landing point back from the
 * other, so both must keep the same centring offsets.
 */
using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>
/// The lattice of landing points in this object's local space, centred on its origin:
/// rows one cell apart, columns half a cell apart.
/// </summary>
public class Grid : Component
{
    public ShapeGenerator? shapeGenerator;
    public int numRows;
    public int numCols;
    public float cellSize;

    protected override void OnCreate() => Wiring.Check(this, (nameof(shapeGenerator), shapeGenerator));

    protected override void OnFirstFrame()
    {
        // Replaces any size set in the scene, so lattice and pieces share one cell size from the
        // first frame on.
        if (shapeGenerator is not null) cellSize = shapeGenerator.CellSize;
    }

    public void FindNearestCellIndex(Vector3 worldPos, out int row, out int col)
    {
        float cs = cellSize;
        var p = Transform.InverseTransformPoint(worldPos);
        // With cell size 1 and 5 columns, x = 0 gives (0 + 1) / 0.5 = 2, the middle column.
        float u = (p.X + cs * 0.5f * (numCols - 1) * 0.5f) / (cs * 0.5f);
        float v = (p.Y + cs * (numRows - 1) * 0.5f) / cs;
        // Exact halves go to the even index, and points outside the lattice land on its edge.
        col = ClampIndex((int)Math.Round((double)u, MidpointRounding.ToEven), numCols);
        row = ClampIndex((int)Math.Round((double)v, MidpointRounding.ToEven), numRows);
    }

    public Vector2 GetWorldPositionOfCell(int row, int col)
    {
        float cs = cellSize;
        row = ClampIndex(row, numRows);
        col = ClampIndex(col, numCols);
        var local = new Vector3(cs * 0.5f * col - cs * 0.5f * (numCols - 1) * 0.5f, cs * row - cs * (numRows - 1) * 0.5f, 0f);
        return Transform.TransformPoint(local).XY();
    }

    public bool IsIndexInsideCellIndices(Vector2Int cellIndex, List<Vector2Int> cellIndices) => cellIndices.Contains(cellIndex);

    private static int ClampIndex(int index, int count) => index < 0 ? 0 : index > count - 1 ? count - 1 : index;
}
