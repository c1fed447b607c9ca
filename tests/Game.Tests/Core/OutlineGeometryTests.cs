/*
 * Checks ShapeGenerator.InsetPath, which moves the corners of a closed path towards its inside.
 * The cases cover both windings, an inner corner, a nearly folded corner where the move is capped,
 * and inputs that come back unchanged. Results keep the order of the input points, so AssertPoints
 * compares index by index.
 */
using System.Numerics;
using StackTide.Game;

namespace StackTide.Game.Tests.Core;

public class OutlineGeometryTests
{
    private static readonly Vector2[] UnitSquareCcw = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];

    [Fact]
    public void A_square_moves_every_corner_inwards_by_the_inset_along_both_edges_for_either_winding()
    {
        var ccw = ShapeGenerator.InsetPath(UnitSquareCcw, 0.1f);
        var cw = ShapeGenerator.InsetPath(UnitSquareCcw.Reverse().ToArray(), 0.1f);
        Vector2[] expected = [new(0.1f, 0.1f), new(0.9f, 0.1f), new(0.9f, 0.9f), new(0.1f, 0.9f)];
        AssertPoints(expected, ccw);
        // Reversing the input must only reverse the output: the inside is found from the path, not
        // from an assumed winding.
        AssertPoints(expected.Reverse().ToArray(), cw);
    }

    [Fact]
    public void An_inner_corner_of_an_L_moves_into_the_shape()
    {
        // An L of three cells: the reflex corner at (1, 1).
        Vector2[] l = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        var inset = ShapeGenerator.InsetPath(l, 0.1f);
        AssertPoints([new(0.1f, 0.1f), new(1.9f, 0.1f), new(1.9f, 0.9f), new(0.9f, 0.9f), new(0.9f, 1.9f), new(0.1f, 1.9f)], inset);
    }

    [Fact]
    public void A_fold_back_corner_moves_at_most_four_times_the_inset()
    {
        // At (2, 0) the edges almost fold back on each other. An exact offset corner would land
        // about 400 units away, so the cap of 4 * 0.1 applies.
        Vector2[] spike = [new(0, 0), new(2, 0), new(0, 0.001f), new(-1, 1)];
        var inset = ShapeGenerator.InsetPath(spike, 0.1f);
        for (int i = 0; i < spike.Length; i++)
            Assert.True(Vector2.Distance(spike[i], inset[i]) <= 0.4f + 1e-5f, $"corner {i} moved {Vector2.Distance(spike[i], inset[i])}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1e-45f)]
    public void A_zero_inset_or_a_short_path_returns_a_copy(float inset)
    {
        var result = ShapeGenerator.InsetPath(UnitSquareCcw, inset);
        Assert.NotSame(UnitSquareCcw, result);
        Assert.Equal(UnitSquareCcw, result);
        Vector2[] two = [new(0, 0), new(1, 0)];
        // Two points enclose no area, so they come back unchanged even with a real inset.
        Assert.Equal(two, ShapeGenerator.InsetPath(two, 0.1f));
    }

    private static void AssertPoints(Vector2[] expected, Vector2[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector2.Distance(expected[i], actual[i]) < 1e-5f, $"point {i}: expected {expected[i]}, got {actual[i]}");
    }
}
