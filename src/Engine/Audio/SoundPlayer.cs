namespace StackTide.Engine;

/// <summary>The sound-feedback toolkit's play operation for game code.</summary>
public static class SoundPlayer
{
    /// <summary>Plays <paramref name="clip"/> once with <paramref name="options"/> on the current host.</summary>
    public static void Play(AudioClip clip, PlayOptions options) => GameHost.Current.Audio.Play(clip, options);
}
