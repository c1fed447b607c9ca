/*
 * Calls GameManager directly to check lives, streaks, score, height and the tutorial mark, without
 * dragging any piece. Placement stands for one placed piece and TryDeductLife for one lost piece,
 * while Seconds and RunUntil move the clock past or short of the cooldowns between them. Results
 * are read from the displayed texts and icons, the recorded sounds and the haptics, which is why
 * many checks wait a little first. The constructor stops the automatic height updates so that only
 * the tests set the height.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Game;
using StackTide.Game.Tests.Support;

namespace StackTide.Game.Tests.Play;

/// <summary>The run rules in the real game scene, called as the drag and drop and the loss zone call them.</summary>
public class GameManagerTests : IDisposable
{
    private readonly GameSession _s = new(tutorialPassed: true);
    private readonly GameManager _rules;
    private readonly SoundManager _sound;

    public GameManagerTests()
    {
        _rules = _s.Find<GameManager>();
        _sound = SoundManager.Instance!;
        // The meter would keep reporting the empty platform's height.
        _s.Find<TowerHeightManager>().autoUpdate = false;
    }

    public void Dispose() => _s.Dispose();

    // The display slides away at the end of a run; its fields stay readable through the screens.
    private int LivesShown => _s.Screens.InGameUI.LivesUI.Count(o => o.ActiveSelf);
    private string Score => _s.Screens.InGameUI.ScoreText!.Text;
    /// <summary>
    /// Searches the host's whole object list, which also reaches the combo display while it is
    /// switched off.
    /// </summary>
    private ComboManager Combo => _s.Host.Objects.Select(o => o.GetComponent<ComboManager>()).First(c => c is not null)!;

    /// <summary>
    /// Runs whole frames up to the given time; the slack of 1e-4 stops rounding from adding an
    /// extra one. A time already passed runs nothing, and a stopped scaled clock would never end
    /// the loop.
    /// </summary>
    private void RunUntil(float scaledTime)
    {
        while (_s.Host.Clock.ScaledTime + 1e-4 < scaledTime) _s.Frames();
    }

    private void Placement()
    {
        // The streak must rise before the score is added, as the points depend on it: the first
        // piece gives 4, the second 8.
        _rules.IncrementStreak(new Vector2(0, 2));
        _rules.ShapePlacedUpdateScore();
        _rules.TutorialPassed();
    }

    private List<AudioClip?> Cues() => _s.Audio.Plays.Select(p => (AudioClip?)p.Clip).ToList();

    [Fact]
    public void Only_a_piece_outside_the_cooldown_of_the_previous_one_costs_a_life()
    {
        (float at, bool costs, int lives)[] timeline = [(10f, true, 2), (12f, false, 2), (14.5f, false, 2), (17.6f, true, 1)];
        // The cooldown runs from the previous lost piece, not from the last lost life. The piece
        // at 14.5 comes 4.5 after the life lost at 10 but only 2.5 after the piece at 12, so it is
        // free; 17.6 is 3.1 later and costs a life.
        foreach (var (at, costs, lives) in timeline)
        {
            RunUntil(at);
            Assert.Equal(costs, _rules.TryDeductLife());
            _s.Seconds(0.5f);
            Assert.Equal(lives, LivesShown);
        }
        Assert.Equal(2, Haptics.Played.Count(h => h.Preset == HapticPreset.Failure));
    }

    [Fact]
    public void The_last_life_ends_the_run_once_and_later_pieces_only_splash()
    {
        using var log = Log.Capture();
        for (int i = 0; i < 3; i++)
        {
            _rules.TryDeductLife();
            // Longer than the cooldown, so each of the three pieces costs a life.
            _s.Seconds(3.1f);
        }
        Assert.True(Globals.isGameOver);
        Assert.Equal(0, LivesShown);
        // The results came up once and have popped in; a second report would start them over from a smaller panel.
        var results = _s.Screens.GameOverUI.Transform;
        Assert.True(_s.Screens.GameOverUI.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, results.LocalScale);
        int lifeLost = _s.Audio.PlaysOf(_sound.LifeLostClip!).Count();
        int shakes = Haptics.Played.Count;

        // Still answers true with no life left, but only the splash is added: four splashes
        // against three lost lives.
        Assert.True(_rules.TryDeductLife());
        _s.Frames();
        Assert.Equal(Vector3.One, results.LocalScale);
        _s.Seconds(3.1f);
        Assert.Equal(lifeLost, _s.Audio.PlaysOf(_sound.LifeLostClip!).Count());
        Assert.Equal(shakes, Haptics.Played.Count);
        Assert.Equal(4, _s.Audio.PlaysOf(_sound.waterSplashClip!).Count());

        _rules.UseRevive();
        _s.Frames();
        Assert.False(Globals.isGameOver);
        Assert.Equal(3, LivesShown);
    }

    [Fact]
    public void Twelve_placements_in_a_streak_score_three_hundred_and_the_combo_counts_from_three()
    {
        for (int i = 1; i <= 12; i++)
        {
            Placement();
            if (i == 3)
            {
                Assert.True(Combo.SceneObject.ActiveSelf);
                Assert.Equal("3", Combo.labelTMP!.Text);
            }
            // Short enough to keep the streak, which runs out after about four seconds.
            _s.Seconds(1f);
        }
        // Fits 4 points per streak step up to 40: the first ten pieces give 220 and the last two
        // 40 each. Without a ceiling it would be 312.
        Assert.Equal("300", Score);
        Assert.Equal("12", Combo.labelTMP!.Text);
        Assert.Equal(1.35f, _s.Audio.PlaysOf(_sound.StreakClip!).Last().Pitch, 4);
    }

    [Fact]
    public void A_short_streak_ends_silently_after_four_seconds_and_the_next_piece_scores_four()
    {
        Placement();
        Placement();
        _s.Seconds(4.1f);
        Assert.Empty(_s.Audio.PlaysOf(_sound.StreakBreakClip!));
        Placement();
        _s.Seconds(1f);
        // 4 + 8, then 4 again because the streak ran out; an unbroken streak would give 24.
        Assert.Equal("16", Score);
    }

    [Fact]
    public void A_lost_piece_breaks_a_long_streak_with_its_cue_before_the_splash_and_after_it_within_the_cooldown()
    {
        for (int i = 0; i < 5; i++) Placement();
        // Drops the placement sounds, so Cues lists only what the lost piece plays, in order.
        _s.Audio.Clear();
        _rules.TryDeductLife();
        Assert.Equal([_sound.StreakBreakClip, _sound.waterSplashClip, _sound.LifeLostClip], Cues());
        Assert.False(Combo.SceneObject.ActiveSelf);

        // A second piece a second later (the splash has played out, the life cooldown has not) during a new streak.
        _s.Seconds(1f);
        for (int i = 0; i < 3; i++) Placement();
        _s.Audio.Clear();
        // Costs no life within the cooldown but still breaks the streak. Otherwise the next piece
        // would score 16 and the total would be 100, not 88.
        Assert.False(_rules.TryDeductLife());
        Assert.Equal([_sound.waterSplashClip, _sound.StreakBreakClip], Cues());
        // 4 + 8 + 12 + 16 + 20, then 4 + 8 + 12, then the new streak's first piece: 4.
        Placement();
        _s.Seconds(1f);
        Assert.Equal("88", Score);
    }

    [Fact]
    public void The_display_shows_the_current_height_while_the_run_keeps_its_highest()
    {
        _rules.UpdateTowerHeight(12);
        _rules.UpdateTowerHeight(9);
        Assert.Equal("9m", _s.Find<InGameUI>().TowerHeightText!.Text);
        // The third lost life ends the run, which fills in LastRun; it must hold the peak of 12,
        // not the latest 9.
        for (int i = 0; i < 3; i++)
        {
            _rules.TryDeductLife();
            _s.Seconds(3.1f);
        }
        Assert.Equal(12, _s.Find<UIManager>().LastRun.height);
    }

    [Fact]
    public void The_tutorial_mark_is_written_at_the_first_placement_ever_and_only_then()
    {
        // The session starts with the mark set, so it is removed to make the next call the first
        // placement ever.
        Settings.DeleteKey(Globals.TutorialPassedKey);
        var texts = _s.Find<InGameUI>().TutorialPassedStrings!;
        _rules.TutorialPassed();
        Assert.Equal(1, Settings.GetInt(Globals.TutorialPassedKey, 0));
        Assert.True(texts.ActiveSelf);
        _s.Seconds(5.2f);
        Assert.False(texts.ActiveSelf);
        // The mark now exists, so the texts stay hidden.
        _rules.TutorialPassed();
        Assert.False(texts.ActiveSelf);
    }
}
