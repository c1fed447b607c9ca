namespace StackTide.Sdks.Ads;

/// <summary>What the mediation tells about one ad it served.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string Placement, double Revenue);

public sealed record ErrorInfo(int Code, string Message);

public sealed record Reward(string Label, int Amount);

public sealed record SdkConfiguration(bool IsSuccessfullyInitialized);

public enum BannerPosition { TopCenter, BottomCenter }
