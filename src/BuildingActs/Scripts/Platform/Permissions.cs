namespace BuildingActs;

/// <summary>Runtime permissions. On the desktop every permission is granted and nothing is asked.</summary>
public static class Permissions
{
    public const string WriteExternalStorage = "android.permission.WRITE_EXTERNAL_STORAGE";

    public static bool HasUserAuthorizedPermission(string permission) => true;

    /// <summary>Asks the user; on the desktop there is nobody to ask and nothing changes.</summary>
    public static void RequestUserPermission(string permission) { }
}
