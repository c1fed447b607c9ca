/*
 * Checks the audio layer from clip data up to what a backend receives. Clips are tested on their
 * own; the other tests need a GameHost, because the static SoundPlayer and AudioListener calls
 * reach the backend set on that host. A RecordingAudioBackend stands in for a sound device and
 * keeps each play for inspection, while silent backends exercise the log message. The backend has
 * to be assigned before the plays a test wants to see.
 */
using StackTide.Engine;
using StackTide.Engine.Testing;

namespace StackTide.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// Length is frames divided by rate, and frames are samples divided by channels: 44100 stereo
    /// samples are 22050 frames, which at 22050 Hz last 1 s. An empty clip is valid and lasts 0 s.
    /// </summary>
    [Theory]
    [InlineData(44100, 1, 22050, 0.5f)]
    [InlineData(22050, 2, 44100, 1.0f)]   // interleaved: 22050 frames of two samples
    [InlineData(48000, 1, 0, 0f)]
    public void Length_counts_frames_per_second(int rate, int channels, int samples, float seconds)
    {
        var clip = new AudioClip(new float[samples], rate, channels);
        Assert.Equal(samples / channels, clip.FrameCount);
        Assert.Equal(seconds, clip.Length, 6);
    }

    [Fact]
    public void Samples_are_a_copy_of_the_array_given()
    {
        var data = new[] { 0.1f, 0.2f, 0.3f };
        var clip = new AudioClip(data, 44100);
        data[0] = 9f;
        Assert.Equal(0.1f, clip.Samples[0]);
    }

    /// <summary>
    /// Holds factories rather than clips, since the constructor throws and must do so inside the
    /// assertion. The last case has 5 samples, which two channels cannot share evenly.
    /// </summary>
    public static TheoryData<Func<AudioClip>> BadClips => new()
    {
        () => new AudioClip(null!, 44100),
        () => new AudioClip(new float[4], 0),
        () => new AudioClip(new float[4], 44100, channels: 0),
        () => new AudioClip(new float[5], 44100, channels: 2),
    };

    /// <summary>
    /// ThrowsAny also accepts subclasses, so a null array may raise ArgumentNullException and still
    /// pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadClips))]
    public void Malformed_clips_are_refused(Func<AudioClip> make) => Assert.ThrowsAny<ArgumentException>(make);
}

public sealed class SoundLayerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so volume, backend and log state
    /// start from a fresh host, which Dispose ends.
    /// </summary>
    private readonly GameHost _host = new(new HostOptions { RethrowComponentErrors = true, Seed = 1 });
    private readonly AudioClip _clip = new(new float[441], 44100, 1, "blip");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Recognises the report by its wording, so changing "runs silent" in the message breaks the
    /// counts below.
    /// </summary>
    private static int SilenceLines(LogCapture log) => log.Entries.Count(e => e.Message.Contains("runs silent", StringComparison.Ordinal));

    [Fact]
    public void Without_a_device_plays_do_nothing_and_the_log_says_so_once()
    {
        using var log = Log.Capture();
        var source = new SceneObject("speaker").AddComponent<AudioSource>();

        SoundPlayer.Play(_clip, new PlayOptions(1f, 1f));
        _host.RunFrame(0.1f);
        SoundPlayer.Play(_clip, new PlayOptions(0.5f, 2f));
        source.PlayOneShot(_clip);

        // Three plays by two routes, with a frame between them, must share a single report.
        Assert.Equal(1, SilenceLines(log));
        Assert.False(_host.Audio.Backend.IsReady);
    }

    [Fact]
    public void A_backend_without_a_device_is_reported_when_it_is_set_and_never_again()
    {
        using var log = Log.Capture();
        _host.Audio.Backend = new SilentAudioBackend("the test has no sound card");
        Assert.Equal(1, SilenceLines(log));
        Assert.Contains(log.Entries, e => e.Message.Contains("the test has no sound card"));

        // The report was already made on assignment, so neither these plays nor a second silent
        // backend may add another line.
        SoundPlayer.Play(_clip, new PlayOptions(1f, 1f));
        _host.Audio.Backend = new SilentAudioBackend("still none");
        SoundPlayer.Play(_clip, new PlayOptions(1f, 1f));
        Assert.Equal(1, SilenceLines(log));
    }

    [Fact]
    public void A_ready_backend_receives_each_play_with_its_options_and_the_unscaled_time()
    {
        var rec = new RecordingAudioBackend();
        _host.Audio.Backend = rec;
        _host.RunFrame(0.25f);
        // The second frame runs with scaled time stopped. The play must still be stamped 0.25 +
        // 0.25 = 0.5; a scaled clock would give 0.25.
        Time.TimeScale = 0f;
        _host.RunFrame(0.25f);

        var options = new PlayOptions(0.4f, 1.5f) { Pan = -0.5f, Loop = true };
        SoundPlayer.Play(_clip, options);

        var play = Assert.Single(rec.Plays);
        Assert.Same(_clip, play.Clip);
        Assert.Equal(options, play.Request.Options);
        Assert.Equal(0.5, play.Time, 6);
        // Source is filled in for plays made through an AudioSource; a direct SoundPlayer call has
        // none.
        Assert.Null(play.Source);
    }

    [Fact]
    public void Playing_no_clip_is_an_error_of_the_caller()
    {
        _host.Audio.Backend = new RecordingAudioBackend();
        Assert.Throws<ArgumentNullException>(() => SoundPlayer.Play(null!, new PlayOptions(1f, 1f)));
    }

    [Fact]
    public void Options_left_unset_are_zero_and_empty()
    {
        var o = new PlayOptions(0.5f, 0.8f);
        // Compares by value, so this also fails if the constructor sets anything besides volume
        // and pitch.
        Assert.Equal(new PlayOptions { Volume = 0.5f, Pitch = 0.8f }, o);
        Assert.False(o.Loop || o.Persistent);
        Assert.Equal((0f, 0f, 0, 0f, 0f, 0f), (o.FadeInSeconds, o.FadeOutSeconds, o.Track, o.Offset, o.Pan, o.SpatialBlend));
        Assert.Null(o.MixerGroup);
        Assert.Null(o.FollowTarget);
    }

    /// <summary>
    /// NaN needs its own handling: an ordinary clamp lets it through, because comparisons with NaN
    /// are false. Here it must become 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Master_volume_is_kept_within_zero_and_one(float set, float expected)
    {
        var rec = new RecordingAudioBackend();
        _host.Audio.Backend = rec;
        AudioListener.Volume = set;
        Assert.Equal(expected, AudioListener.Volume);
        // The backend must get the limited value, not the raw one that was set.
        Assert.Equal(expected, rec.MasterVolume);
    }

    [Fact]
    public void Muting_the_master_volume_silences_every_play_until_it_is_raised()
    {
        var rec = new RecordingAudioBackend();
        _host.Audio.Backend = rec;
        var source = new SceneObject("speaker").AddComponent<AudioSource>();

        AudioListener.Volume = 0f;
        SoundPlayer.Play(_clip, new PlayOptions(1f, 1f));
        source.PlayOneShot(_clip);
        AudioListener.Volume = 1f;
        SoundPlayer.Play(_clip, new PlayOptions(1f, 1f));

        // Muted plays still reach the backend and are recorded; only their Audible flag is false,
        // hence three entries rather than one.
        Assert.Equal([false, false, true], rec.Plays.Select(p => p.Audible));
    }

    [Fact]
    public void A_backend_set_after_muting_starts_muted()
    {
        AudioListener.Volume = 0f;
        var rec = new RecordingAudioBackend();
        // Assigning a backend must hand it the current master volume, since no later volume change
        // will do so here.
        _host.Audio.Backend = rec;
        Assert.Equal(0f, rec.MasterVolume);
    }

    [Fact]
    public void Master_volume_outlives_a_scene_load()
    {
        _host.Scenes.Register("A", () => new SceneObject("thing"));
        _host.Scenes.LoadNow("A");
        // Set while scene A is already loaded, so the second load of A is what could reset it.
        AudioListener.Volume = 0f;
        Scenes.Load("A");
        _host.RunFrame(0.1f);
        Assert.Equal(0f, AudioListener.Volume);
    }
}

public sealed class AudioSourceTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { RethrowComponentErrors = true, Seed = 1 });
    private readonly RecordingAudioBackend _rec = new();
    private readonly AudioClip _clip = new(new float[441], 44100, 1, "blip");

    /// <summary>
    /// Installed before the test body runs, so even plays triggered by activating an object are
    /// captured.
    /// </summary>
    public AudioSourceTests() => _host.Audio.Backend = _rec;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_one_shot_scales_the_source_volume_and_keeps_its_pitch()
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Volume = 0.8f;
        source.Pitch = 1.2f;
        // The argument multiplies the source's volume, 0.8 × 0.5 = 0.4, and leaves pitch at 1.2.
        source.PlayOneShot(_clip, 0.5f);

        var play = Assert.Single(_rec.Plays);
        Assert.Same(source, play.Source);
        Assert.Equal(0.4f, play.Volume, 6);
        Assert.Equal(1.2f, play.Pitch);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Play_on_enable_plays_the_clip_each_time_the_object_becomes_active(bool playOnEnable, int playsPerEnable)
    {
        var obj = new SceneObject("speaker");
        // Deactivated before the component is added, so Clip and PlayOnEnable are in place before
        // the first activation.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = _clip;
        source.PlayOnEnable = playOnEnable;

        obj.SetActive(true);
        obj.SetActive(false);
        obj.SetActive(true);

        // The object is activated twice, giving 2 plays with the flag on and 0 with it off.
        Assert.Equal(2 * playsPerEnable, _rec.Plays.Count);
    }

    [Fact]
    public void An_inactive_source_plays_nothing()
    {
        var obj = new SceneObject("speaker");
        var source = obj.AddComponent<AudioSource>();
        // Without this, enabling the source again below would itself play the clip and spoil the
        // empty result.
        source.PlayOnEnable = false;
        source.Clip = _clip;
        source.Enabled = false;
        source.Play();
        source.PlayOneShot(_clip);
        source.Enabled = true;
        // The second way to be silent: the component is enabled again but its object is inactive.
        obj.SetActive(false);
        source.PlayOneShot(_clip);
        Assert.Empty(_rec.Plays);
    }
}
