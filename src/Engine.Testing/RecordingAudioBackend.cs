namespace StackTide.Engine.Testing;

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

/// <summary>For tests: remembers every play, with the master volume it was made at.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<RecordedPlay> _plays = [];

    public bool IsReady => true;
    public string Description => "recording";
    public IReadOnlyList<RecordedPlay> Plays => _plays;

    public float MasterVolume { get; private set; } = 1f;

    public void Play(in SoundRequest request) => _plays.Add(new RecordedPlay(request, MasterVolume));

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public IEnumerable<RecordedPlay> PlaysOf(AudioClip clip) => _plays.Where(p => ReferenceEquals(p.Clip, clip));

    public void Clear() => _plays.Clear();
}
