using StackTide.Engine;
using StackTide.Game.Scenes;

namespace StackTide.Game;

/// <summary>What the executable and the tests call to make a host into this game.</summary>
public static class GameSetup
{
    /// <summary>The scene the game opens with.</summary>
    public const string StartScene = MainScene.Name;

    /// <summary>Applies the project tables and registers the game's scenes, in build order.</summary>
    public static void Configure(GameHost host)
    {
        ProjectTables.Apply();
        host.Scenes.Register(MainScene.Name, () =>
        {
            MainScene.Build();
            FirstPlayWarmUp.Run(host);
        });
    }
}
