using StackTide.Engine;

namespace StackTide.Game;

/// <summary>The kept managers' one instance: the first copy created keeps itself across scene loads, a later one removes its own object.</summary>
internal static class SingleInstance
{
    /// <summary>An instance left behind by a host that has stopped (a new game in the same process) does not count.</summary>
    public static bool IsLive(Component instance) =>
        EngineObject.Alive(instance) && GameHost.CurrentOrNull is { } host && host.Objects.Contains(instance.SceneObject);

    public static T? Live<T>(T? instance) where T : Component => instance is not null && IsLive(instance) ? instance : null;

    /// <summary>True when <paramref name="self"/> became the instance; false when another one lives and this copy's object is destroyed.</summary>
    public static bool Claim<T>(T self, ref T? instance) where T : Component
    {
        if (Live(instance) is { } other && other != self)
        {
            EngineObject.Destroy(self.SceneObject);
            return false;
        }
        instance = self;
        self.SceneObject.KeepAcrossSceneLoads();
        return true;
    }
}
