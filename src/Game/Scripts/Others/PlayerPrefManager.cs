using StackTide.Engine;

namespace StackTide.Game;

/// <summary>The installation's user identifier, made once and kept in the stored settings.</summary>
public class PlayerPrefManager
{
    private const string UserIdKey = "userId";

    /// <summary>A random GUID in its 36-character lower-case form, made and saved on the first read.</summary>
    public static string userId
    {
        get
        {
            string id = Settings.GetString(UserIdKey, "");
            if (!string.IsNullOrEmpty(id)) return id;
            id = Guid.NewGuid().ToString("D");
            Settings.SetString(UserIdKey, id);
            Settings.Save();
            return id;
        }
    }
}
