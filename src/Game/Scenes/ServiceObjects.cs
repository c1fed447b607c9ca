using System.Numerics;

namespace StackTide.Game.Scenes;

/// <summary>The service objects of the game scene: the remote configuration, fetched at each load.</summary>
internal static class ServiceObjects
{
    public static void AddTo() => SceneKit.Make("RemoteConfigManager", Vector3.Zero).AddComponent<RemoteConfigManager>();
}
