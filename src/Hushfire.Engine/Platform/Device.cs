using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Hushfire.Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaLocalAreaNetwork,
}

/// <summary>
/// Services of the device the game runs on: vibration, opening web addresses, reachability, screen
/// settings, the system language and quitting. <see cref="Runtime.Reset"/> puts every setting and
/// replaced service back to its default.
/// </summary>
public static partial class Device
{
    const int MaxUrlLength = 8192;

    static Device() => Runtime.Resetting += Reset;

    // ---- vibration ---------------------------------------------------------------------------

    /// <summary>Raised on every vibration; a host with a rumble device can play it.</summary>
    public static event Action? Vibrated;

    public static int VibrationCount { get; private set; }

    /// <summary>This desktop has no vibration motor: the request is logged.</summary>
    public static void Vibrate()
    {
        VibrationCount++;
        Log.Info("Vibrate (no vibration on this device).");
        try { Vibrated?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Vibration handler failed"); }
    }

    // ---- web addresses -----------------------------------------------------------------------

    /// <summary>Opens a checked http or https address; by default the desktop's opener. Tests replace it.</summary>
    public static Action<string> UrlOpener { get; set; } = DefaultUrlOpener;

    /// <summary>
    /// Hands an http or https address to <see cref="UrlOpener"/>. Any other kind of address (files,
    /// scripts, mail, relative paths) is refused and logged. True when the address was handed over.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!TryCheckUrl(url, out var checkedUrl, out var why))
        {
            Log.Warning($"Refused to open \"{Printable(url)}\": {why}");
            return false;
        }
        Log.Info($"Opening {checkedUrl}");
        try
        {
            UrlOpener(checkedUrl);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open {checkedUrl}: {e.Message}");
            return false;
        }
    }

    /// <summary>An absolute http or https address with a host, in its escaped form; otherwise the reason.</summary>
    public static bool TryCheckUrl(string? url, out string checkedUrl, out string why)
    {
        checkedUrl = "";
        if (string.IsNullOrWhiteSpace(url)) { why = "the address is empty."; return false; }
        if (url.Length > MaxUrlLength) { why = $"the address is longer than {MaxUrlLength} characters."; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { why = "it is not an absolute address."; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            why = $"only http and https addresses are opened, not {uri.Scheme}.";
            return false;
        }
        if (string.IsNullOrEmpty(uri.Host)) { why = "the address has no host."; return false; }
        checkedUrl = uri.AbsoluteUri;
        why = "";
        return true;
    }

    /// <summary>The desktop's opener: xdg-open (open on macOS, explorer on Windows), the address as one argument, no shell.</summary>
    public static void DefaultUrlOpener(string url)
    {
        using var process = Process.Start(OpenerStartInfo(url))
            ?? throw new InvalidOperationException("the opener did not start");
    }

    internal static ProcessStartInfo OpenerStartInfo(string url)
    {
        string program = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(url);
        return info;
    }

    static string Printable(string? s)
    {
        if (s is null) return "(null)";
        var shown = s.Length > 200 ? s[..200] + "..." : s;
        return string.Concat(shown.Select(c => char.IsControl(c) ? '?' : c));
    }

    // ---- reachability ------------------------------------------------------------------------

    /// <summary>Tells whether the network can be reached; tests replace it. Null restores the default.</summary>
    public static Func<NetworkReachability>? ReachabilityProbe { get; set; }

    public static NetworkReachability Reachability
    {
        get
        {
            try { return (ReachabilityProbe ?? DefaultReachability)(); }
            catch (Exception e)
            {
                Log.Warning($"Reachability check failed ({e.GetType().Name}); treating the network as not reachable.");
                return NetworkReachability.NotReachable;
            }
        }
    }

    public static NetworkReachability DefaultReachability() =>
        NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    // ---- quitting ----------------------------------------------------------------------------

    /// <summary>Set once the game asked to quit; the host stops its loop when it sees it.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Asks the host to stop and tells every behaviour that the application quits.</summary>
    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("Quit requested.");
        Runtime.Quit();
    }

    static void Reset()
    {
        Vibrated = null;
        VibrationCount = 0;
        UrlOpener = DefaultUrlOpener;
        ReachabilityProbe = null;
        QuitRequested = false;
        CultureOverride = null;
        ResetScreen();
    }

    /// <summary>Makes sure <see cref="Runtime.Reset"/> resets the platform settings (the first use does it too).</summary>
    public static void Register() { }
}
