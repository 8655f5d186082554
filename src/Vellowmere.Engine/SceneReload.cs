namespace Vellowmere.Engine;

/// <summary>
/// A request to load the game scene again from scratch (after a log-out). The host that owns the
/// loop builds a fresh loop and game at the end of the frame in which it was asked.
/// </summary>
public static class SceneReload
{
    public static bool IsRequested { get; private set; }

    public static void Request() => IsRequested = true;

    /// <summary>The host took the request; called as it builds the new scene.</summary>
    public static void Clear() => IsRequested = false;
}
