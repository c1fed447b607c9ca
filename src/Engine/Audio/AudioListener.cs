namespace StackTide.Engine;

/// <summary>The listener's master volume for game code.</summary>
public static class AudioListener
{
    /// <summary>0 mutes all audio at once, 1 is full; values outside are clamped.</summary>
    public static float Volume
    {
        get => GameHost.Current.Audio.MasterVolume;
        set => GameHost.Current.Audio.MasterVolume = value;
    }
}
