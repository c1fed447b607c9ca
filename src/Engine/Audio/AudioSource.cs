namespace StackTide.Engine;

/// <summary>A component that plays clips from its scene object.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    internal float Volume { get; set; } = 1f;
    internal float Pitch { get; set; } = 1f;

    /// <summary>Plays <see cref="Clip"/> whenever the source becomes enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Plays <see cref="Clip"/> once; nothing when there is none or the source is not active.</summary>
    internal void Play()
    {
        if (Clip is not null) Send(Clip, Volume);
    }

    /// <summary>Plays <paramref name="clip"/> once at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Send(clip, Volume * volumeScale);
    }

    private void Send(AudioClip clip, float volume)
    {
        if (!IsActiveAndEnabled || SceneObject.Host is not { } host) return;
        host.Audio.Play(clip, new PlayOptions(volume, Pitch), this);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }
}
