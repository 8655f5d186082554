namespace Vellowmere.Engine;

/// <summary>
/// Opens a web page in the platform's browser. The desktop points <see cref="Sink"/> at the
/// system's browser; headless runs keep the address in <see cref="LastOpened"/>.
/// </summary>
public static class WebPage
{
    public static Action<string>? Sink { get; set; }

    public static string? LastOpened { get; private set; }

    public static void Open(string url)
    {
        LastOpened = url;
        Sink?.Invoke(url);
    }
}
