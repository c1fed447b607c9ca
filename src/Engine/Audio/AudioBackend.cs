namespace StackTide.Engine;

/// <summary>One sound handed to a backend: the clip, its options, when it was asked for and the source that asked, if any.</summary>
public readonly record struct SoundRequest(AudioClip Clip, PlayOptions Options, double Time, AudioSource? Source);

/// <summary>What actually makes sound. The host owns one; headless it is silent.</summary>
public interface IAudioBackend
{
    /// <summary>False when there is no device: the host then sends it nothing and says so once in the log.</summary>
    bool IsReady { get; }

    /// <summary>Short words for the log, e.g. why there is no device.</summary>
    string Description { get; }

    void Play(in SoundRequest request);

    /// <summary>0..1, applied to everything the backend plays.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Readies a clip before its first play (a device backend converts it once); plays work without it.</summary>
    void Prepare(AudioClip clip) { }
}

/// <summary>Plays nothing: the headless host and a machine without a sound device.</summary>
public sealed class SilentAudioBackend(string description = "no sound device was opened") : IAudioBackend
{
    public bool IsReady => false;
    public string Description { get; } = description;
    public void Play(in SoundRequest request) { }
    public void SetMasterVolume(float volume) { }
}

/// <summary>One recorded play, with the master volume in force when it was asked for.</summary>
public readonly record struct RecordedPlay(SoundRequest Request, float MasterVolume)
{
    public AudioClip Clip => Request.Clip;
    public float Volume => Request.Options.Volume;
    public float Pitch => Request.Options.Pitch;
    public double Time => Request.Time;
    public AudioSource? Source => Request.Source;

    /// <summary>Whether a listener would hear anything of it.</summary>
    public bool Audible => Volume > 0f && MasterVolume > 0f;
}

/// <summary>For tests: remembers every play and every master volume it was given.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<RecordedPlay> _plays = [];
    private readonly List<float> _masterVolumes = [];

    public bool IsReady => true;
    public string Description => "recording";
    public IReadOnlyList<RecordedPlay> Plays => _plays;

    /// <summary>Every master volume set, in order.</summary>
    public IReadOnlyList<float> MasterVolumeChanges => _masterVolumes;
    public float MasterVolume { get; private set; } = 1f;

    public void Play(in SoundRequest request) => _plays.Add(new RecordedPlay(request, MasterVolume));

    public void SetMasterVolume(float volume)
    {
        MasterVolume = volume;
        _masterVolumes.Add(volume);
    }

    public IEnumerable<RecordedPlay> PlaysOf(AudioClip clip) => _plays.Where(p => ReferenceEquals(p.Clip, clip));

    public void Clear()
    {
        _plays.Clear();
        _masterVolumes.Clear();
    }
}
