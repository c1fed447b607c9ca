namespace StackTide.Sdks.Platform;

/// <summary>The phone's operating system, as far as the game asks it anything.</summary>
public interface IOperatingSystem
{
    /// <summary>A static integer of a platform class, such as the API level ("SDK_INT" of "android.os.Build$VERSION"); throws when there is none.</summary>
    int GetStaticInt(string className, string fieldName);

    bool HasUserAuthorizedPermission(string permission);

    /// <summary>Asks the user for a runtime permission; the answer comes later, or never.</summary>
    void RequestUserPermission(string permission);
}
