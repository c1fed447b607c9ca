using StackTide.Engine;

namespace StackTide.Game.Art;

/// <summary>The game's twelve sound effects.</summary>
public sealed class SoundSet
{
    public required AudioClip uiClick { get; init; }
    public required AudioClip swoosh { get; init; }
    public required AudioClip shapeDrop { get; init; }
    public required AudioClip pop { get; init; }
    public required AudioClip waterSplash { get; init; }
    public required AudioClip start { get; init; }
    public required AudioClip countLoop { get; init; }
    public required AudioClip restartAppear { get; init; }
    public required AudioClip gameOverScore { get; init; }
    public required AudioClip streak { get; init; }
    public required AudioClip lifeLost { get; init; }
    public required AudioClip streakBreak { get; init; }

    public IReadOnlyList<AudioClip> All =>
        [uiClick, swoosh, shapeDrop, pop, waterSplash, start, countLoop, restartAppear, gameOverScore, streak, lifeLost, streakBreak];
}
