namespace Vellowmere.Game.Save;

/// <summary>
/// Cloud copies of the records for a signed-in player. Until accounts exist no player is ever
/// signed in, so every load falls back to a new record and nothing is uploaded.
/// </summary>
public static class ManagerCloud
{
    /// <summary>Whether a player is signed in; the account layer sets it.</summary>
    public static bool IsSignedIn { get; set; }

    /// <summary>Uploads of all cloud-copied records asked for while signed in.</summary>
    public static int UploadRequests { get; private set; }

    /// <summary>The upload at focus loss, pause and quit; nothing leaves the device while signed out.</summary>
    public static void SaveAllDataCloud()
    {
        if (!IsSignedIn) return;
        UploadRequests++;
    }
}
