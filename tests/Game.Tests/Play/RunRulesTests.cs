using System.Numerics;
using StackTide.Engine;
using StackTide.Game;
using StackTide.Game.Tests.Support;

namespace StackTide.Game.Tests.Play;

public class RunRulesTests : IDisposable
{
    private readonly GameSession _s = new(tutorialPassed: true);
    public void Dispose() => _s.Dispose();

    private string Score => _s.Find<InGameUI>().ScoreText!.Text;
    private ComboManager Combo => _s.Host.Objects.Select(o => o.GetComponent<ComboManager>()).First(c => c is not null)!;
    private GameManager Rules => _s.Find<GameManager>();
    private int LivesShown => _s.Find<InGameUI>().LivesUI.Count(o => o.ActiveSelf);

    /// <summary>Drops a piece from a slot onto the platform and lets it settle.</summary>
    private void Place(int slot, float x)
    {
        _s.DropOnTower(slot, x);
        _s.Seconds(0.7f);
    }

    [Fact]
    public void Score_and_streak_count_up_and_the_combo_shows_from_the_third_placement()
    {
        Place(0, -1.5f);
        Assert.Equal("4", Score);
        Place(1, 1.5f);
        Assert.Equal("12", Score);
        Assert.False(Combo.SceneObject.ActiveSelf);
        Place(2, 0f);
        Assert.Equal("24", Score);
        Assert.True(Combo.SceneObject.ActiveSelf);
        Assert.Equal("3", Combo.labelTMP!.Text);
        var streak = SoundManager.Instance!.StreakClip;
        Assert.Equal(0.9f, _s.Audio.PlaysOf(streak!).Single().Pitch, 4);

        // Four seconds without a placement end the streak: the counter hides and the next piece scores 4 again.
        _s.Seconds(4f);
        Assert.False(Combo.SceneObject.ActiveSelf);
        Place(0, 0f);
        Assert.Equal("28", Score);
    }

    [Fact]
    public void Pieces_in_the_water_cost_lives_with_a_three_second_cooldown_until_the_run_is_over()
    {
        Place(0, -1.5f);
        Place(1, 1.5f);
        Place(2, 0f);
        // Top first, so that no piece is left standing on one pushed away (it would fall in on its own).
        var placed = _s.PlacedPieces().OrderByDescending(p => p.Transform.Position.Y).ToList();
        Assert.Equal(3, placed.Count);

        Push(placed[0]);
        Assert.Equal(2, LivesShown);
        Assert.Equal("Default", Layers.LayerToName(placed[0].Layer));
        Push(placed[1]);                      // within the cooldown: no life lost
        Assert.Equal(2, LivesShown);
        _s.Seconds(3.2f);
        Push(placed[2]);
        Assert.Equal(1, LivesShown);
        Assert.False(Globals.isGameOver);

        _s.Seconds(8.5f);
        Assert.All(placed, p => Assert.True(p.IsDestroyed));

        // The last life: the run is over and a press picks nothing.
        Place(0, 0f);
        _s.Seconds(3.2f);
        Push(_s.PlacedPieces().Single());
        Assert.True(Globals.isGameOver);
        Assert.Equal(0, LivesShown);
        _s.Press(1);
        Assert.False(_s.Drag.IsDragging);
        Assert.True(_s.Find<UIManager>().LastRun.score >= 28);
    }

    /// <summary>Throws a placed piece off the platform into the water and waits until it has splashed in.</summary>
    private void Push(SceneObject piece)
    {
        piece.Transform.Position = new Vector3(7f, -0.5f, 0);
        piece.GetComponent<RigidBody2D>()!.LinearVelocity = new Vector2(0, -6f);
        _s.Seconds(0.6f);
    }

    [Fact]
    public void The_height_is_shown_in_whole_metres_above_the_platform()
    {
        Assert.Equal("0m", _s.Find<InGameUI>().TowerHeightText!.Text);
        Place(1, 0f);
        _s.Seconds(6f);
        var meter = _s.Find<TowerHeightManager>();
        string shown = _s.Find<InGameUI>().TowerHeightText!.Text;
        Assert.Matches("^[0-9]+m$", shown);
        Assert.Equal((int)(meter.HeightSmoothed / 0.4f), int.Parse(shown.TrimEnd('m')));
        Assert.InRange(meter.TopY, 0.9f, 4.1f);
        Assert.True(int.Parse(shown.TrimEnd('m')) >= 2);
    }
}
