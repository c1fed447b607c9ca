using System.Numerics;
using StackTide.Engine;

namespace StackTide.Engine.Tests.Physics;

/// <summary>
/// Stacks O pieces with the game's body settings on a 6-cell platform and lets them stand, to check that the
/// world's substeps and iterations keep a tower up. Run from the test below, or call <see cref="Run"/> from a scratch program
/// with other heights and times.
/// </summary>
public sealed class StabilityHarness : PhysicsScene
{
    public readonly record struct Result(int Pieces, float Seconds, float MaxSideDrift, float MaxTilt, float TopSpeed, float MaxSpeedLastSecond)
    {
        public bool Stands => MaxSideDrift < 0.1f && MaxTilt < 2f;
        public override string ToString() =>
            $"{Pieces} pieces, {Seconds} s: drift {MaxSideDrift:0.0000}, tilt {MaxTilt:0.00}°, top speed {TopSpeed:0.0000}, worst speed in the last second {MaxSpeedLastSecond:0.0000}";
    }

    public Result Run(int pieces, float seconds)
    {
        MakeGround(topY: 0f, width: 6f);
        var column = new List<RigidBody2D>();
        for (int i = 0; i < pieces; i++)
            column.Add(MakePiece($"O{i}", OCells, new Vector2(0f, 1f + 2f * i)).AttachedRigidBody!);

        int steps = (int)MathF.Round(seconds / Clock.FixedStep);
        int lastSecond = steps - (int)MathF.Round(1f / Clock.FixedStep);
        float worstLate = 0f;
        for (int s = 0; s < steps; s++)
        {
            Host.RunFrame(Clock.FixedStep);
            if (s < lastSecond) continue;
            foreach (var rb in column) worstLate = MathF.Max(worstLate, rb.LinearVelocity.Length());
        }

        float drift = 0f, tilt = 0f;
        foreach (var rb in column)
        {
            drift = MathF.Max(drift, MathF.Abs(rb.Position.X));
            tilt = MathF.Max(tilt, MathF.Abs(Mathx.WrapAngle(rb.Rotation)));
        }
        return new Result(pieces, seconds, drift, tilt, column[^1].LinearVelocity.Length(), worstLate);
    }

    [Fact]
    public void A_twenty_cell_column_of_O_pieces_stands_for_twenty_seconds()
    {
        var result = Run(pieces: 10, seconds: 20f);
        Assert.True(result.Stands, result.ToString());
        Assert.True(result.MaxSpeedLastSecond < 0.05f, result.ToString());
    }
}
