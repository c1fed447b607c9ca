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

    /// <summary>Every texture the scene's renderers, images and effects show, by object path, with a hash of its pixels.</summary>
    private static Dictionary<Texture, (string Shown, int Pixels)> Pictures(GameSession s)
    {
        var found = new Dictionary<Texture, (string, int)>(ReferenceEqualityComparer.Instance);
        void Add(Texture? t, string where)
        {
            if (t is null || found.ContainsKey(t)) return;
            var hash = new HashCode();
            hash.AddBytes(t.Pixels);
            found[t] = (where, hash.ToHashCode());
        }
        foreach (var o in s.Host.Objects)
        {
            foreach (var sr in o.GetComponents<SpriteRenderer>()) Add(sr.Sprite?.Texture, o.Name);
            foreach (var image in o.GetComponents<UIImage>()) Add(image.Sprite?.Texture, o.Name);
            foreach (var fx in o.GetComponents<ParticleEffect>()) Add(fx.Sprite?.Texture, o.Name);
            // The cloud field shows each of its variants in turn.
            foreach (var field in o.GetComponents<SimpleCloudParallax2D>())
                foreach (var cloud in field.cloudSprites) Add(cloud.Texture, o.Name);
        }
        return found;
    }

    [Fact]
    public void A_restart_shows_the_first_loads_pictures_again_unchanged_by_the_run_played_on_them()
    {
        using var s = new GameSession(tutorialPassed: true);
        var first = Pictures(s);
        Assert.True(first.Count >= 15, $"only {first.Count} pictures found");
        // A run with pieces tinted, dimmed in the tray, landed, the screens' buttons pressed and their images faded.
        RestartMidRun(s);
        s.DropOnTower(0, 0f);
        s.Seconds(1f);
        RestartMidRun(s);

        var again = Pictures(s);
        Assert.All(again, kv =>
        {
            Assert.True(first.TryGetValue(kv.Key, out var before), $"{kv.Value.Shown} shows a picture the first load did not make");
            Assert.True(before.Pixels == kv.Value.Pixels, $"the picture of {kv.Value.Shown} changed during the run");
        });
    }

    [Fact]
    public void Every_picture_the_game_scene_shows_is_one_made_ahead_while_the_splash_shows()
    {
        var ahead = new HashSet<Texture>(Scenes.SceneArt.MakeAll(), ReferenceEqualityComparer.Instance);
        using var s = new GameSession(atMenu: true);
        Assert.All(Pictures(s), kv => Assert.True(ahead.Contains(kv.Key), $"{kv.Value.Shown} shows '{kv.Key.Name}', which is made only as the scene loads"));
    }
}
