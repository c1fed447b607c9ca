namespace StackTide.Sdks.Attribution;

/// <summary>The mediation services the attribution service tells apart in its revenue records.</summary>
public enum MediationNetwork
{
    Custom = 0,
    GoogleAdMob = 1,
    IronSource = 2,
    ApplovinMax = 3,
}
