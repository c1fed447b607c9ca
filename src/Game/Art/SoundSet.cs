using StackTide.Engine;

namespace StackTide.Game.Art;

/// <summary>The game's sound effects, one clip per row of <see cref="SoundArt.Cues"/>, in its order.</summary>
public sealed class SoundSet
{
    private readonly AudioClip[] _clips;

    internal SoundSet(AudioClip[] clips) => _clips = clips;

    public IReadOnlyList<AudioClip> All => _clips;
}
