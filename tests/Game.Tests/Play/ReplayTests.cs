using StackTide.Game.Tests.Support;

namespace StackTide.Game.Tests.Play;

/// <summary>A run is a function of its seed and its touches: nothing else may reach the tower.</summary>
public sealed class ReplayTests
{
    /// <summary>Each placed piece's name, position and angle as bits, after the same drops and a few seconds of settling.</summary>
    private static List<(string name, int x, int y, int angle)> Play(int seed)
    {
        using var s = new GameSession(seed, tutorialPassed: true);
        // Left, right, centre and on top: pieces that lean on each other, so a changed step shows in every later one.
        foreach (var (slot, x) in new[] { (0, -1.5f), (1, 1.5f), (2, 0f), (0, -0.5f), (1, 0.5f) })
        {
            s.TryDropOnTower(slot, x, lowest: true, out _);
            s.Seconds(0.4f);
        }
        s.Seconds(3f);
        return s.PlacedPieces()
            .Select(p => (p.Name, BitConverter.SingleToInt32Bits(p.Transform.Position.X), BitConverter.SingleToInt32Bits(p.Transform.Position.Y),
                BitConverter.SingleToInt32Bits(p.Transform.Angle)))
            .ToList();
    }

    [Fact]
    public void The_same_seed_and_the_same_fingers_build_a_bit_identical_tower()
    {
        var first = Play(seed: 7);
        var second = Play(seed: 7);
        Assert.True(first.Count >= 4, $"only {first.Count} pieces were placed");
        Assert.Equal(first, second);
        // The comparison sees a different run: another seed deals other pieces.
        Assert.NotEqual(first, Play(seed: 8));
    }
}
