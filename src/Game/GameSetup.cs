using StackTide.Engine;
using StackTide.Game.Scenes;

namespace StackTide.Game;

/// <summary>What the executable and the tests call to make a host into this game.</summary>
public static class GameSetup
{
    /// <summary>The game's scenes in build order: a scene's build index is its row, and the first row opens the game.</summary>
    public static readonly IReadOnlyList<(string Name, Action Build)> SceneTable =
    [
        (SplashScene.Name, SplashScene.Build),
        (MainScene.Name, MainScene.Build),
    ];

    /// <summary>The scene the game opens with.</summary>
    public static string StartScene => SceneTable[0].Name;

    /// <summary>Applies the project tables and registers the game's scenes, in build order.</summary>
    public static void Configure(GameHost host)
    {
        ProjectTables.Apply();
        foreach (var (name, build) in SceneTable)
        {
            // The game scene also warms what the first pick-up and landing need, so neither pays it in play.
            host.Scenes.Register(name, name == MainScene.Name ? () => { build(); FirstPlayWarmUp.Run(host); } : build);
        }
    }
}
