namespace StackTide.Engine;

/// <summary>The host's audio: the backend that makes sound and the master volume that reaches everything it plays.</summary>
public sealed class AudioSystem
{
    private readonly Clock _clock;
    private IAudioBackend _backend = new SilentAudioBackend();
    private float _masterVolume = 1f;
    private bool _silenceReported;

    internal AudioSystem(Clock clock) => _clock = clock;

    /// <summary>
    /// Where sounds go. A backend set later still gets the master volume already chosen; one that has no device
    /// is reported once, and the game goes on silent.
    /// </summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _backend = value;
            _backend.SetMasterVolume(_masterVolume);
            if (!_backend.IsReady) ReportSilence();
        }
    }

    /// <summary>0..1 over all audio at once; it belongs to the engine, so it outlives scene loads.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _masterVolume = v;
            _backend.SetMasterVolume(v);
        }
    }

    internal void Play(AudioClip clip, PlayOptions options, AudioSource? source = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_backend.IsReady)
        {
            ReportSilence();
            return;
        }
        _backend.Play(new SoundRequest(clip, options, _clock.UnscaledTime, source));
    }

    /// <summary>Readies clips ahead of their first play, so that play does not pay for turning them into device sounds.</summary>
    public void Prepare(IEnumerable<AudioClip> clips)
    {
        if (!_backend.IsReady) return;
        foreach (var clip in clips) _backend.Prepare(clip);
    }

    private void ReportSilence()
    {
        if (_silenceReported) return;
        _silenceReported = true;
        Log.Info($"Audio: no sound device is ready ({_backend.Description}); the game runs silent.");
    }
}
