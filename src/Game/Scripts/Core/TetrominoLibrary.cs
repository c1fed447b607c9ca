using System.Collections.Immutable;
using StackTide.Engine;

namespace StackTide.Game;

public enum TetrominoType { I = 0, O = 1, T = 2, L = 3, J = 4, S = 5, Z = 6 }

public enum Rotation { R0 = 0, R90 = 1, R180 = 2, R270 = 3 }

/// <summary>The seven four-cell shapes on an integer grid (x right, y up) and their quarter turns.</summary>
public static class TetrominoLibrary
{
    /// <summary>Cell order matters: the first cell becomes a piece's first child, the one the probe lines up with the grid.</summary>
    public static readonly ImmutableDictionary<TetrominoType, ImmutableArray<Vector2Int>> Base = new Dictionary<TetrominoType, ImmutableArray<Vector2Int>>
    {
        [TetrominoType.I] = [new(0, 0), new(1, 0), new(2, 0), new(3, 0)],
        [TetrominoType.O] = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)],
        [TetrominoType.T] = [new(0, 0), new(1, 0), new(2, 0), new(1, 1)],
        [TetrominoType.L] = [new(0, 0), new(0, 1), new(0, 2), new(1, 2)],
        [TetrominoType.J] = [new(1, 0), new(1, 1), new(1, 2), new(0, 2)],
        [TetrominoType.S] = [new(1, 0), new(2, 0), new(0, 1), new(1, 1)],
        [TetrominoType.Z] = [new(0, 0), new(1, 0), new(1, 1), new(2, 1)],
    }.ToImmutableDictionary();

    /// <summary>Turns <paramref name="p"/> counter-clockwise by quarter turns about the origin.</summary>
    public static Vector2Int Rotate(Vector2Int p, Rotation r) => r switch
    {
        Rotation.R90 => new(-p.Y, p.X),
        Rotation.R180 => new(-p.X, -p.Y),
        Rotation.R270 => new(p.Y, -p.X),
        _ => p,
    };

    /// <summary>
    /// A new array of the kind's four cells turned by <paramref name="rot"/>, in the stored order. With the flag set the
    /// smallest x and y are moved to 0 (with y up that is the lower-left corner, whatever the name says).
    /// </summary>
    public static Vector2Int[] GetCells(TetrominoType type, Rotation rot, bool normalizeToTopLeft)
    {
        var stored = Base[type];
        var cells = new Vector2Int[stored.Length];
        for (int i = 0; i < stored.Length; i++) cells[i] = Rotate(stored[i], rot);
        if (!normalizeToTopLeft) return cells;
        int minX = int.MaxValue, minY = int.MaxValue;
        foreach (var c in cells)
        {
            minX = Math.Min(minX, c.X);
            minY = Math.Min(minY, c.Y);
        }
        for (int i = 0; i < cells.Length; i++) cells[i] = new Vector2Int(cells[i].X - minX, cells[i].Y - minY);
        return cells;
    }
}
