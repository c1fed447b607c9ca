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
    internal bool Loop { get; init; }
    internal float FadeInSeconds { get; init; }
    internal float FadeOutSeconds { get; init; }
    /// <summary>0 is the sound-effects track.</summary>
    internal int Track { get; init; }
    internal string? MixerGroup { get; init; }
    /// <summary>Keeps playing across a scene load.</summary>
    internal bool Persistent { get; init; }
    /// <summary>Seconds into the clip to start from.</summary>
    internal float Offset { get; init; }
    /// <summary>-1 left .. 0 centre .. 1 right.</summary>
    public float Pan { get; init; }
    /// <summary>0 is a flat two-dimensional sound, 1 fully positioned in the world.</summary>
    internal float SpatialBlend { get; init; }
    internal Transform? FollowTarget { get; init; }
}
