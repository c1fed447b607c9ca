using System.Numerics;
using StackTide.Engine;
using StackTide.Game;
using StackTide.Game.Tests.Support;

namespace StackTide.Game.Tests.Play;

public class DragAndDropTests : IDisposable
{
    private readonly GameSession _s = new();

    public void Dispose() => _s.Dispose();

    private static string LayerOf(SceneObject o) => Layers.LayerToName(o.Layer);

    [Fact]
    public void A_piece_dragged_onto_the_platform_lands_on_its_snapped_spot_and_scores_four()
    {
        var piece = _s.PieceInSlot(1)!;
        _s.Press(1);
        Assert.Equal("NoCollide", LayerOf(piece));
        _s.CarryTo(1, new Vector2(0.2f, 1.4f));
        var ghost = _s.Find<MoveSnapper>().ShapeShadowGhost!;
        Assert.True(ghost.ActiveSelf, "the ghost does not show the landing spot");
        var spot = ghost.Transform.Position;
        _s.Release();

        Assert.Equal("Shape", LayerOf(piece));
        Assert.True(piece.GetComponent<RigidBody2D>()!.Simulated);
        Assert.Equal(spot.X, piece.Transform.Position.X, 3);
        Assert.Equal(0, _s.Generator.spawnedShapesCount - 2);
        _s.Seconds(1f);
        Assert.Equal("4", _s.Find<InGameUI>().ScoreText!.Text);
        Assert.InRange(piece.Transform.Position.Y, 0.9f, 1.1f);
    }
}
