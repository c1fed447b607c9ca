/*
 * Forwards scene loads and queries to the current host's SceneManager, so each member throws
 * InvalidOperationException while no host is running.
 */
namespace StackTide.Engine;

/// <summary>Static scene loading for game code.</summary>
public static class Scenes
{
    public static void Load(string name) => GameHost.Current.Scenes.Load(name);
    public static void Load(int buildIndex) => GameHost.Current.Scenes.Load(buildIndex);
    public static string ActiveName => GameHost.Current.Scenes.ActiveSceneName;
    public static int ActiveIndex => GameHost.Current.Scenes.ActiveSceneIndex;
}
