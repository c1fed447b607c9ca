/*
 * Runs the warm-up in a seeded session and checks that the random sequence, object count and
 * renderer count are unchanged, then that a press on a slot still picks up its piece.
 */
using StackTide.Engine;
using StackTide.Game.Tests.Support;

namespace StackTide.Game.Tests.Core;

public class FirstPlayWarmUpTests
{
    [Fact]
    public void The_warm_up_leaves_no_object_renderer_or_random_draw_behind_and_the_first_pick_up_still_works()
    {
        uint expected;
        // Same seed without a warm-up: its first draw is the one the warmed session must still
        // give.
        using (var plain = new GameSession(seed: 7)) expected = plain.Host.Random.NextUInt();

        using var s = new GameSession(seed: 7);
        int objects = s.Host.Objects.Count, renderers = s.Host.Rendering.Renderers.Count;
        FirstPlayWarmUp.Run(s.Host);
        Assert.Equal(expected, s.Host.Random.NextUInt());
        s.Frames();
        Assert.Equal(objects, s.Host.Objects.Count);
        Assert.Equal(renderers, s.Host.Rendering.Renderers.Count);
        Assert.DoesNotContain(s.Host.Objects, o => o.Name.StartsWith("WarmUp", StringComparison.Ordinal));

        var piece = s.PieceInSlot(1)!;
        s.Press(1);
        Assert.Same(piece, s.Drag.CurrentShape);
        Assert.NotNull(s.Find<MoveSnapper>().ShapeShadow);
    }
}
