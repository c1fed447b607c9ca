/*
 * Tests SoundManager by what reaches a recording audio backend: which clip, at what volume, pitch
 * and time. SoundScene owns the host and registers a scene whose builder makes a new manager at
 * each load, while SoundManager.Instance stays with the first one. Time moves only when a test
 * runs frames, so the splash cooldown can be checked at chosen moments. A table of cues drives the
 * tests that apply to all of them alike, and the remaining tests follow the cooldown, the streak
 * pitch, muting and a second host.
 */
using StackTide.Engine;
using StackTide.Engine.Testing;
using StackTide.Game;
using StackTide.Game.Art;

namespace StackTide.Game.Tests.Sound;

/// <summary>A host with a recording backend and a scene that holds the manager with fresh clips at every load.</summary>
public sealed class SoundScene : IDisposable
{
    public const string Scene = "SoundScene";
    public const float SplashLength = 0.5f;

    public readonly GameHost Host = new(new HostOptions { RethrowComponentErrors = true, Seed = 1 });
    public readonly RecordingAudioBackend Audio = new();

    /// <summary>The manager each load of the scene built, first load first.</summary>
    public readonly List<SoundManager> Built = [];

    public SoundScene(bool withClips = true)
    {
        // The backend goes in before the scene loads, so anything a manager played while being
        // created would be recorded too.
        Host.Audio.Backend = Audio;
        Host.Scenes.Register(Scene, () =>
        {
            var obj = new SceneObject("SoundManager");
            var m = obj.AddComponent<SoundManager>();
            if (withClips) AssignClips(m);
            Built.Add(m);
            // An ordinary object that does not outlive its scene; after a reload exactly one must
            // exist, which shows that the scene was really replaced.
            new SceneObject("Floor");
        });
        Host.Scenes.LoadNow(Scene);
    }

    public SoundManager Manager => SoundManager.Instance!;

    /// <summary>Silent clips named after the cues, a short one for each and the splash a known length.</summary>
    public static void AssignClips(SoundManager m)
    {
        // Field returns a reference to the manager's clip field, so assigning to the call fills
        // that field. The splash gets 0.5 s, or 22050 samples, because the cooldown tests
        // calculate with its length.
        foreach (var cue in SoundArt.Cues) cue.Field(m) = Clip(cue.Name, cue.Name == "waterSplash" ? SplashLength : 0.2f);
    }

    private static AudioClip Clip(string name, float seconds) => new(new float[(int)(seconds * 44100)], 44100, 1, name);

    /// <summary>Runs frames of at most a quarter second until <paramref name="seconds"/> have passed.</summary>
    public void Advance(double seconds)
    {
        // The step is a float and the total a double, so subtracting can leave a tiny remainder;
        // one under 1e-9 does not earn another frame. For example, 0.6 runs as 0.25, 0.25 and 0.1,
        // while zero or a negative value runs nothing.
        while (seconds > 1e-9)
        {
            float step = (float)Math.Min(0.25, seconds);
            Host.RunFrame(step);
            seconds -= step;
        }
    }

    public void Dispose() => Host.Dispose();
}

public sealed class SoundManagerTests : IDisposable
{
    private readonly SoundScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_kept_manager_has_its_own_source_that_does_not_play_by_itself()
    {
        var m = _s.Manager;
        Assert.Same(_s.Built[0], m);
        Assert.True(m.SceneObject.SurvivesSceneLoads);
        Assert.NotNull(m.audioSource);
        Assert.Same(m.SceneObject, m.audioSource!.SceneObject);
        Assert.False(m.audioSource.PlayOnEnable);
        Assert.Null(m.audioSource.Clip);
        Assert.Empty(_s.Audio.Plays);
    }

    [Fact]
    public void A_copy_in_a_reloaded_scene_removes_its_object_and_the_first_keeps_playing_with_its_cooldown()
    {
        _s.Host.RunFrame(0.25f);
        Assert.True(_s.Manager.TryPlayWaterSplash());

        // Spelled out in full because plain Scenes would resolve to the StackTide.Game.Scenes
        // namespace from here. The two frames that follow let the load and the removal of the copy
        // finish, and bring the clock only to about 0.28 s, well inside the cooldown.
        StackTide.Engine.Scenes.Load(SoundScene.Scene);
        _s.Host.RunFrames(2, 1f / 60f);

        var (first, copy) = (_s.Built[0], _s.Built[1]);
        Assert.Same(first, SoundManager.Instance);
        Assert.True(copy.IsDestroyed);
        Assert.Single(_s.Host.Objects, o => o.Name == "SoundManager");
        Assert.Single(_s.Host.Objects, o => o.Name == "Floor");
        Assert.Single(_s.Host.FindAll<AudioSource>());

        // The splash played just before the reload is still sounding.
        Assert.False(_s.Manager.TryPlayWaterSplash());
        _s.Manager.PlayUIClick();
        // Each load assigns fresh clips, so the identity of the clip tells which manager played
        // it.
        Assert.Same(first.uiClickClip, _s.Audio.Plays[^1].Clip);

        // The splash at 0.25 s blocks until 0.25 + 0.5 = 0.75 s. Only the rest of that is run, so
        // a cooldown restarted by the reload would still refuse here.
        _s.Advance(0.75 - Time.UnscaledTime);
        Assert.True(_s.Manager.TryPlayWaterSplash());
    }

    /// <summary>Every cue: how to call it, the clip it must play, how to take that clip away, and its volume and pitch.</summary>
    private sealed record Cue(string Name, Action<SoundManager> Play, Func<SoundManager, AudioClip?> Clip, Action<SoundManager> Unassign, float Volume, float Pitch)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The expected behaviour of each cue, kept apart from the manager so that a changed volume or
    /// pitch shows up. Some cues share a clip: the swoosh serves pick-up at pitch 1.0 and return at
    /// 0.8. PlayStreak is called with 5 because that count gives a pitch of exactly 1.0.
    /// </summary>
    private static readonly Cue[] AllCues =
    [
        new("PlayUIClick", m => m.PlayUIClick(), m => m.uiClickClip, m => m.uiClickClip = null, 1.0f, 1.0f),
        new("PlayShapePickUp", m => m.PlayShapePickUp(), m => m.swooshClip, m => m.swooshClip = null, 0.5f, 1.0f),
        new("PlayRestartBtnActive", m => m.PlayRestartBtnActive(), m => m.restartAppearSfx, m => m.restartAppearSfx = null, 1.0f, 1.0f),
        new("PlayStreakBreakClip", m => m.PlayStreakBreakClip(), m => m.StreakBreakClip, m => m.StreakBreakClip = null, 1.0f, 1.0f),
        new("PlayReturnShape", m => m.PlayReturnShape(), m => m.swooshClip, m => m.swooshClip = null, 0.5f, 0.8f),
        new("PlayShapeDrop", m => m.PlayShapeDrop(), m => m.shapeDropClip, m => m.shapeDropClip = null, 1.0f, 1.0f),
        new("PlayWaterSplash", m => m.PlayWaterSplash(), m => m.waterSplashClip, m => m.waterSplashClip = null, 1.0f, 1.0f),
        new("TryPlayWaterSplash", m => m.TryPlayWaterSplash(), m => m.waterSplashClip, m => m.waterSplashClip = null, 1.0f, 1.0f),
        new("PlayStreak", m => m.PlayStreak(5), m => m.StreakClip, m => m.StreakClip = null, 0.5f, 1.0f),
        new("PlayLifeLost", m => m.PlayLifeLost(), m => m.LifeLostClip, m => m.LifeLostClip = null, 0.75f, 1.0f),
        new("PlayCountSfx", m => m.PlayCountSfx(), m => m.countLoopSfx, m => m.countLoopSfx = null, 1.0f, 1.0f),
        new("PlayStart", m => m.PlayStart(), m => m.StartClip, m => m.StartClip = null, 1.0f, 1.0f),
    ];

    /// <summary>
    /// Theories receive names and look the record up again, since xUnit can serialize strings but
    /// not records that hold delegates.
    /// </summary>
    public static TheoryData<string> CueNames => new(AllCues.Select(c => c.Name));

    private static Cue CueNamed(string name) => AllCues.Single(c => c.Name == name);

    [Theory]
    [MemberData(nameof(CueNames))]
    public void Each_cue_plays_its_own_clip_once_at_its_volume_and_pitch(string name)
    {
        var cue = CueNamed(name);
        cue.Play(_s.Manager);
        var played = Assert.Single(_s.Audio.Plays);
        // Compared by reference, because the test clips are all silent and most have the same
        // length.
        Assert.True(ReferenceEquals(cue.Clip(_s.Manager), played.Clip), $"{name} played {played.Clip.Name}");
        Assert.Equal((cue.Volume, cue.Pitch), (played.Volume, played.Pitch));
        Assert.Equal(new PlayOptions(cue.Volume, cue.Pitch), played.Request.Options);
        // Only the start cue goes through the manager's own source.
        Assert.Equal(name == "PlayStart" ? _s.Manager.audioSource : null, played.Source);
    }

    [Theory]
    [MemberData(nameof(CueNames))]
    public void A_cue_whose_clip_is_missing_is_silent_and_says_nothing_whatever_else_is_assigned(string name)
    {
        var cue = CueNamed(name);
        using var log = Log.Capture();
        // Only this one clip is removed, so a cue that fell back to another clip would be recorded
        // and fail the test.
        cue.Unassign(_s.Manager);
        cue.Play(_s.Manager);
        Assert.Empty(_s.Audio.Plays);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void With_no_clips_at_all_every_cue_is_silent_and_the_splash_cooldown_stays_put()
    {
        using var bare = new SoundScene(withClips: false);
        var m = bare.Manager;
        foreach (var cue in AllCues) cue.Play(m);
        Assert.False(m.TryPlayWaterSplash());
        Assert.Empty(bare.Audio.Plays);

        // Nothing moved the cooldown: the first splash once a clip is there plays at once.
        m.waterSplashClip = new AudioClip(new float[44100], 44100);
        Assert.True(m.TryPlayWaterSplash());
    }

    [Fact]
    public void A_splash_waits_for_the_last_one_to_end_and_one_exactly_at_that_time_plays()
    {
        var m = _s.Manager;
        _s.Host.RunFrame(0.25f);
        // Played at 0.25 s with pitch 1.0, this blocks until 0.25 + 0.5 / 1.0 = 0.75 s. These
        // times are exact in binary, so the boundary can be tested without a tolerance.
        Assert.True(m.TryPlayWaterSplash(1.0f, 1.0f));
        Assert.False(m.TryPlayWaterSplash(1.0f, 1.0f));
        _s.Host.RunFrame(0.25f);
        Assert.False(m.TryPlayWaterSplash(1.0f, 1.0f));
        _s.Host.RunFrame(0.25f); // 0.75 s: the first call's time plus the clip length
        Assert.True(m.TryPlayWaterSplash(1.0f, 1.0f));
        Assert.Equal([0.25, 0.75], _s.Audio.Plays.Select(p => p.Time));
    }

    [Theory]
    [InlineData(1.0f, 1.0f)]
    [InlineData(0.05f, 0.1f)]   // ten times the clip length
    [InlineData(0.1f, 0.1f)]
    [InlineData(5.0f, 3.0f)]    // a third of it
    [InlineData(2.0f, 2.0f)]
    [InlineData(-4f, 0.1f)]
    public void Splash_pitch_is_clamped_and_sets_how_long_the_next_one_waits(float asked, float played)
    {
        var m = _s.Manager;
        _s.Host.RunFrame(0.25f);
        Assert.True(m.TryPlayWaterSplash(1.0f, asked));
        Assert.Equal(played, _s.Audio.Plays[^1].Pitch);

        // The wait is the clip length divided by the clamped pitch: 0.5 / 0.1 = 5 s at the
        // slowest, 0.5 / 3 = about 0.17 s at the fastest. The test tries 0.05 s before and after
        // that moment to stay clear of rounding. The refused try must not restart the wait, or the
        // last one would fail.
        double block = SoundScene.SplashLength / played;
        _s.Advance(block - 0.05);
        Assert.False(m.TryPlayWaterSplash());
        _s.Advance(0.1);
        Assert.True(m.TryPlayWaterSplash());
    }

    [Theory]
    [InlineData(-1.0f, 0.0f)]
    [InlineData(2.0f, 1.0f)]
    [InlineData(0.3f, 0.3f)]
    public void Splash_volume_is_clamped_and_even_a_silent_splash_starts_the_cooldown(float asked, float played)
    {
        var m = _s.Manager;
        Assert.True(m.TryPlayWaterSplash(asked, 1.0f));
        Assert.Equal(played, _s.Audio.Plays[^1].Volume);
        // A volume clamped to 0 still counts as a played splash, so the next one is refused.
        Assert.False(m.TryPlayWaterSplash(1.0f, 1.0f));
        Assert.Single(_s.Audio.Plays);
    }

    [Fact]
    public void The_splash_cooldown_runs_on_while_the_game_is_paused()
    {
        var m = _s.Manager;
        Time.TimeScale = 0f;
        Assert.True(m.TryPlayWaterSplash());
        // No scaled time passes here, so the second splash can play only if the cooldown reads the
        // unscaled clock by default.
        _s.Advance(0.5);
        Assert.True(m.TryPlayWaterSplash());
    }

    [Fact]
    public void On_the_scaled_clock_the_splash_cooldown_stands_still_while_paused()
    {
        var m = _s.Manager;
        m.useUnscaledTime = false;
        _s.Host.RunFrame(0.25f);
        Assert.True(m.TryPlayWaterSplash());
        Time.TimeScale = 0f;
        // A full second of frames leaves the scaled clock at 0.25 s. After the pause another 0.5 s
        // brings it to 0.75 s, where the wait ends.
        _s.Advance(1.0);
        Assert.False(m.TryPlayWaterSplash());
        Time.TimeScale = 1f;
        _s.Advance(0.5);
        Assert.True(m.TryPlayWaterSplash());
    }

    [Fact]
    public void The_plain_splash_neither_waits_for_nor_moves_the_cooldown()
    {
        var m = _s.Manager;
        m.PlayWaterSplash();
        Assert.True(m.TryPlayWaterSplash());
        m.PlayWaterSplash();
        m.PlayWaterSplash();
        Assert.False(m.TryPlayWaterSplash());
        _s.Advance(0.5);
        Assert.True(m.TryPlayWaterSplash());
        // Three plain splashes and two accepted tries; the refused try records nothing.
        Assert.Equal(5, _s.Audio.Plays.Count);
    }

    [Theory]
    [InlineData(3, 0.9f)]
    [InlineData(5, 1.0f)]
    [InlineData(10, 1.25f)]
    [InlineData(45, 3.0f)]
    public void The_streak_cue_rises_with_the_streak_without_a_limit(int count, float pitch)
    {
        _s.Manager.PlayStreak(count);
        var play = Assert.Single(_s.Audio.Plays);
        // The rows fit 0.75 + 0.05 × count, so 10 gives 1.25 and 45 gives 3.0. Five decimals allow
        // for float rounding.
        Assert.Equal(pitch, play.Pitch, 5);
        Assert.Equal(0.5f, play.Volume);
    }

    [Fact]
    public void With_the_sound_switched_off_the_cues_still_run_but_nothing_is_heard()
    {
        var m = _s.Manager;
        AudioListener.Volume = 0f;
        Assert.True(m.TryPlayWaterSplash());
        m.PlayLifeLost();
        m.PlayUIClick();
        Assert.False(m.TryPlayWaterSplash());

        // Muting does not suppress the calls: the splash, the lost life and the click are all
        // recorded, only as inaudible, and the splash has started its cooldown as usual.
        Assert.Equal(3, _s.Audio.Plays.Count);
        Assert.All(_s.Audio.Plays, p => Assert.False(p.Audible));

        AudioListener.Volume = 1f;
        m.PlayUIClick();
        Assert.True(_s.Audio.Plays[^1].Audible);
    }

    [Fact]
    public void A_manager_of_a_game_that_has_ended_does_not_block_the_next_game()
    {
        var old = _s.Manager;
        // The first host is not disposed yet, so its manager still exists when this scene loads.
        // If the new manager took that one for the instance to keep, it would remove itself as a
        // copy, which the last assertion rules out.
        using var next = new SoundScene();
        Assert.NotSame(old, SoundManager.Instance);
        Assert.Same(next.Built[0], SoundManager.Instance);
        Assert.False(next.Built[0].IsDestroyPending);
    }
}
