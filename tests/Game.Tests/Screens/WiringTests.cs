/*
 * Adds each screen component to a bare scene object, so none of its references are set, and reads
 * the errors captured while it is created. The Screens table pairs each component type with the
 * field names that must be reported.
 */
using StackTide.Engine;
using StackTide.Game;

namespace StackTide.Game.Tests.Screens;

/// <summary>A screen whose scene left a needed reference empty says which one, once, when it is created.</summary>
public sealed class WiringTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Seed = 1 });

    public void Dispose() => _host.Dispose();

    public static TheoryData<Type, string[]> Screens => new()
    {
        { typeof(UIManager), ["InGameUI", "GameOverUI", "MainMenuUI", "PauseMenuUI", "ReviveUI", "ScoreText", "tutorial"] },
        { typeof(InGameUI), ["TowerHeightText", "TutorialPassedStrings", "LivesUI"] },
        { typeof(PauseMenuUI), ["SoundOffIcon", "SoundOnIcon", "VibrationOffIcon", "VibrationOnIcon", "SoundButton", "VibrationButton", "VerstionText"] },
        { typeof(GameOverUI), ["isBestScoreTxt", "isBestHeightTxt", "RestartBtn"] },
        { typeof(Tutorial), ["O2_Block", "endPoint", "UI_HandHolder"] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_missing_reference_is_logged_by_its_field_name_at_creation(Type screen, string[] fields)
    {
        using var log = Log.Capture();
        new SceneObject(screen.Name).AddComponent(screen);
        var errors = log.Messages(LogLevel.Error).ToList();
        Assert.All(fields, f => Assert.Contains(errors, e => e.Contains(f) && e.Contains(screen.Name)));
        // Together with the check above, the equal count rules out a field reported twice and an
        // error about any field not in the table, so an optional reference must stay silent.
        Assert.Equal(fields.Length, errors.Count);
    }
}
