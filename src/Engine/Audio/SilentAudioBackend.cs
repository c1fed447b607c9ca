namespace StackTide.Engine;

/// <summary>Plays nothing: the headless host and a machine without a sound device.</summary>
public sealed class SilentAudioBackend(string description = "no sound device was opened") : IAudioBackend
{
    public bool IsReady => false;
    public string Description { get; } = description;
    public void Play(in SoundRequest request) { }
    public void SetMasterVolume(float volume) { }
}
