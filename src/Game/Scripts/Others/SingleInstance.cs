using StackTide.Engine;

namespace StackTide.Game;

/// <summary>The test of the kept managers: is the instance they hold one of the running game's objects?</summary>
internal static class SingleInstance
{
    /// <summary>An instance left behind by a host that has stopped (a new game in the same process) does not count.</summary>
    public static bool IsLive(Component instance) =>
        EngineObject.Alive(instance) && GameHost.CurrentOrNull is { } host && host.Objects.Contains(instance.SceneObject);
}
