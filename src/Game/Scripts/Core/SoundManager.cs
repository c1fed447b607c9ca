using StackTide.Engine;

namespace StackTide.Game;

/// <summary>
/// Plays every short sound effect of the game, one public cue per event. One manager lives for the whole
/// application; a copy in a scene loaded later removes its own object.
/// </summary>
public class SoundManager : Component
{
    private static SoundManager? _instance;

    /// <summary>The kept manager of the running game, or none: a cue with no manager stays silent.</summary>
    public static SoundManager? Instance => SingleInstance.Live(_instance);

    /// <summary>The manager's own source, added when it is created; only <see cref="PlayStart"/> uses it.</summary>
    public AudioSource? audioSource;

    public AudioClip? uiClickClip;
    public AudioClip? swooshClip;
    public AudioClip? shapeDropClip;
    public AudioClip? popClip;
    public AudioClip? waterSplashClip;
    public AudioClip? StartClip;
    public AudioClip? countLoopSfx;
    public AudioClip? restartAppearSfx;
    public AudioClip? GameOverScoreClip;
    public AudioClip? StreakClip;
    public AudioClip? LifeLostClip;
    public AudioClip? StreakBreakClip;

    public PlayOptions PickUpOptions = new(0.5f, 1.0f);
    public PlayOptions DefaultOptions = new(1.0f, 1.0f);
    public PlayOptions ReturnOptions = new(0.5f, 0.8f);

    /// <summary>The splash cooldown runs on the unscaled clock, so it keeps counting while the game is paused.</summary>
    public bool useUnscaledTime = true;

    private float _nextSplashAllowedAt = 0f;

    protected override void OnCreate()
    {
        if (!SingleInstance.Claim(this, ref _instance)) return;
        if (audioSource is null) audioSource = SceneObject.AddComponent<AudioSource>();
        audioSource.PlayOnEnable = false;
    }

    public void PlayUIClick() => Cue(uiClickClip, DefaultOptions);

    public void PlayStart()
    {
        if (StartClip is null) return;
        audioSource?.PlayOneShot(StartClip, 1.0f);
    }

    public void PlayShapePickUp() => Cue(swooshClip, PickUpOptions);

    public void PlayRestartBtnActive() => Cue(restartAppearSfx, DefaultOptions);

    public void PlayStreakBreakClip() => Cue(StreakBreakClip, DefaultOptions);

    public void PlayReturnShape() => Cue(swooshClip, ReturnOptions);

    public void PlayShapeDrop() => Cue(shapeDropClip, new PlayOptions(1.0f, 1.0f));

    /// <summary>A splash outside the cooldown: it neither waits for it nor moves it.</summary>
    public void PlayWaterSplash() => Cue(waterSplashClip, new PlayOptions(1.0f, 1.0f));

    /// <summary>Plays the splash unless the last one is still sounding; true when it played.</summary>
    public bool TryPlayWaterSplash(float volume = 1.0f, float pitch = 1.0f)
    {
        if (waterSplashClip is null) return false;
        float now = useUnscaledTime ? Time.UnscaledTime : Time.ScaledTime;
        if (now < _nextSplashAllowedAt) return false;
        float p = Math.Clamp(pitch, 0.1f, 3f);
        float v = Math.Clamp(volume, 0f, 1f);
        SoundPlayer.Play(waterSplashClip, new PlayOptions(v, p));
        // The next one may start once this one has played to its end at this pitch.
        _nextSplashAllowedAt = now + waterSplashClip.Length / Math.Max(p, 0.1f);
        return true;
    }

    /// <summary><paramref name="count"/> is the new streak (3 or more); longer streaks sound higher, without a limit.</summary>
    public void PlayStreak(int count) => Cue(StreakClip, new PlayOptions(0.5f, 0.75f + 0.05f * (float)count));

    public void PlayLifeLost() => Cue(LifeLostClip, new PlayOptions(0.75f, 1.0f));

    public void PlayCountSfx() => Cue(countLoopSfx, DefaultOptions);

    // A cue whose clip is not wired stays silent.
    private static void Cue(AudioClip? clip, PlayOptions options)
    {
        if (clip is null) return;
        SoundPlayer.Play(clip, options);
    }
}
