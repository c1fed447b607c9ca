namespace StackTide.Engine;

/// <summary>
/// A request to the sound player, passed by value. Only volume and pitch are needed by the game; every other
/// option stays at its zero value (not looped, no fade, track 0 = sound effects, no mixer group, not persistent,
/// no offset, centred, two-dimensional, following nothing). The desktop player ignores what it cannot do.
/// </summary>
public readonly record struct PlayOptions
{
    public PlayOptions(float volume, float pitch)
    {
        Volume = volume;
        Pitch = pitch;
    }

    /// <summary>0 silent .. 1 full.</summary>
    public float Volume { get; init; }
    /// <summary>Playback-speed factor; 1 is normal.</summary>
    public float Pitch { get; init; }
    public bool Loop { get; init; }
    public float FadeInSeconds { get; init; }
    public float FadeOutSeconds { get; init; }
    /// <summary>0 is the sound-effects track.</summary>
    public int Track { get; init; }
    public string? MixerGroup { get; init; }
    /// <summary>Keeps playing across a scene load.</summary>
    public bool Persistent { get; init; }
    /// <summary>Seconds into the clip to start from.</summary>
    public float Offset { get; init; }
    /// <summary>-1 left .. 0 centre .. 1 right.</summary>
    public float Pan { get; init; }
    /// <summary>0 is a flat two-dimensional sound, 1 fully positioned in the world.</summary>
    public float SpatialBlend { get; init; }
    public Transform? FollowTarget { get; init; }
}
