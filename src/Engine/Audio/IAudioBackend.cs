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
