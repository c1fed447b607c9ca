using StackTide.Sdks.Platform;

namespace StackTide.Sdks.Local;

/// <summary>The phone's system as services.json describes it; a desktop is API level 0 with no notification permission.</summary>
internal sealed class LocalOperatingSystem(StandInConfig.OsOptions options) : IOperatingSystem
{
    public const string VersionClass = "android.os.Build$VERSION";
    public const string ApiLevelField = "SDK_INT";

    private readonly List<string> _requests = [];

    /// <summary>Permissions the game asked the user for, in order.</summary>
    public IReadOnlyList<string> Requests => _requests;

    public int GetStaticInt(string className, string fieldName) =>
        className == VersionClass && fieldName == ApiLevelField
            ? options.ApiLevel
            : throw new InvalidOperationException($"no static field {fieldName} of {className} on this system");

    public bool HasUserAuthorizedPermission(string permission) =>
        permission == "android.permission.POST_NOTIFICATIONS" && options.NotificationPermission;

    public void RequestUserPermission(string permission) => _requests.Add(permission);
}
