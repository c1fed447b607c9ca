using StackTide.Engine;
using StackTide.Game;
using StackTide.Game.Tests.Support;

namespace StackTide.Game.Tests.Screens;

/// <summary>Restarts reload the whole game scene; nothing of an earlier load may stay alive or keep running.</summary>
public class ReloadTests
{
    private sealed record Census(int Objects, int Tweens, int Routines, int Calls);

    private static Census Count(GameSession s) =>
        new(s.Host.Objects.Count, s.Host.Tweens.ActiveCount, s.Host.Scheduler.RunningRoutineCount, s.Host.Scheduler.PendingCallCount);

    /// <summary>
    /// Pause mid-run with the score's count-up, the streak timer and slides running, then restart from the pause
    /// menu. The old scene's score label must not be written to after the reload.
    /// </summary>
    private static void RestartMidRun(GameSession s)
    {
        s.DropOnTower(1, 0f);
        s.Click("PauseButton");
        var oldScore = s.Screens.InGameUI.ScoreText!;
        string shown = oldScore.Text;
        s.Click("RestartButton");
        s.Frames(2);
        s.Seconds(GameSession.TraySlideIn);
        Assert.True(oldScore.IsDestroyed);
        Assert.Equal(shown, oldScore.Text);
    }

    [Fact]
    public void Ten_restarts_in_a_row_leave_no_object_tween_routine_or_delayed_call_of_earlier_loads()
    {
        using var s = new GameSession(tutorialPassed: true);
        RestartMidRun(s);
        var first = Count(s);
        var earlier = new List<SceneObject>(s.Host.Objects.Where(o => !o.SurvivesSceneLoads));
        for (int i = 0; i < 10; i++)
        {
            RestartMidRun(s);
            Assert.Equal(first, Count(s));
        }
        Assert.All(earlier, o => Assert.True(o.IsDestroyed, $"'{o.Name}' of the first load is still alive"));
        Assert.DoesNotContain(s.Host.Objects, o => earlier.Contains(o));
        // The kept sound manager is the only survivor, once.
        Assert.Single(s.Host.Objects, o => o.SurvivesSceneLoads);
    }
}
