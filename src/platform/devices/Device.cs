using System.Diagnostics;
using System.Net.NetworkInformation;
using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.Devices;

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    AutoRotation,
}

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>The machine-facing services behind the device facts; each can be replaced, and tests replace them all.</summary>
public class DeviceServices
{
    private static readonly long s_recheckTicks = Stopwatch.Frequency;
    private long _checkedAt = long.MinValue;
    private NetworkReachability _lastAnswer;

    /// <summary>
    /// Whether a network interface other than loopback is up. Asking the system costs about a millisecond and
    /// screens ask every frame, so the answer is kept for a second of real time.
    /// </summary>
    public virtual NetworkReachability CheckReachability()
    {
        long now = Stopwatch.GetTimestamp();
        if (_checkedAt != long.MinValue && now - _checkedAt < s_recheckTicks)
            return _lastAnswer;
        _lastAnswer = QueryInterfaces();
        _checkedAt = now;
        return _lastAnswer;
    }

    private static NetworkReachability QueryInterfaces()
    {
        try
        {
            foreach (NetworkInterface ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus == OperationalStatus.Up && ni.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException)
        {
        }
        return NetworkReachability.NotReachable;
    }

    /// <summary>Opens an http(s) address in the desktop's browser through xdg-open, where present; false when nothing could open it.</summary>
    public virtual bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return false;
        string? opener = FindOnPath("xdg-open");
        if (opener is null)
            return false;
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // Passed as one argument, never through a shell.
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using Process? p = Process.Start(psi);
            return p is not null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public virtual void Vibrate()
    {
    }

    public static string? FindOnPath(string program)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (dir.Length == 0)
                continue;
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}

public enum WindowMode
{
    Windowed,
    Borderless,
    FullScreen,
}

/// <summary>How the player wants the window drawn; the host applies each change at its next frame.</summary>
public sealed class DisplaySettings
{
    public WindowMode windowMode { get; set; } = WindowMode.Windowed;

    public bool vSync { get; set; }

    /// <summary>Frames a second at most: null follows the game's target frame rate, 0 is unlimited.</summary>
    public int? frameCap { get; set; }

    /// <summary>The 3D scene's resolution as a fraction of the window's (the interface stays sharp).</summary>
    public float renderScale { get; set; } = 1f;

    /// <summary>A factor on the interface's size over what the window's size gives.</summary>
    public float interfaceScale { get; set; } = 1f;

    /// <summary>The key that saves a screenshot.</summary>
    public Controls.KeyCode screenshotKey { get; set; } = Controls.KeyCode.F12;
}

/// <summary>Facts and services of the device the game runs on.</summary>
public sealed class DeviceState(DeviceServices services)
{
    private NetworkReachability? _reachabilityOverride;

    public DeviceServices Services { get; set; } = services;

    public ScreenOrientation orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    public int targetFrameRate { get; set; } = 60;

    public DisplaySettings display { get; } = new();

    /// <summary>Where the host saved its last screenshot; null before the first.</summary>
    public string? lastScreenshot { get; set; }

    /// <summary>A small picture of the next drawn frame is saved here, then this is cleared; headless nothing is saved.</summary>
    public string? capturePath { get; set; }

    public int screenWidth { get; set; } = 1920;

    public int screenHeight { get; set; } = 1080;

    public bool isFocused { get; internal set; } = true;

    public int VibrationCount { get; private set; }

    public List<string> OpenedUrls { get; } = [];

    public NetworkReachability internetReachability => _reachabilityOverride ?? Services.CheckReachability();

    /// <summary>Pins the reachability (tests, the --offline switch); null returns to the real check.</summary>
    public void OverrideReachability(NetworkReachability? value) => _reachabilityOverride = value;

    public bool OpenURL(string url)
    {
        OpenedUrls.Add(url);
        return Services.OpenUrl(url);
    }

    public void Vibrate()
    {
        VibrationCount++;
        Services.Vibrate();
    }
}

/// <summary>The application as a whole: quitting, focus, folders.</summary>
public static class Application
{
    public static string version => typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    public static string persistentDataPath => Runtime.Require().Options.Folders.DataDir;

    public static string stateDataPath => Runtime.Require().Options.Folders.StateDir;

    public static bool isFocused => Runtime.Require().Device.isFocused;

    public static NetworkReachability internetReachability => Runtime.Require().Device.internetReachability;

    public static int targetFrameRate
    {
        get => Runtime.Require().Device.targetFrameRate;
        set => Runtime.Require().Device.targetFrameRate = value;
    }

    public static bool OpenURL(string url) => Runtime.Require().Device.OpenURL(url);

    public static void Quit() => Runtime.Require().QuitRequested = true;

    /// <summary>The host reports focus changes here; behaviours hear them as pause and focus calls.</summary>
    public static void SetFocus(bool focused)
    {
        Runtime rt = Runtime.Require();
        if (rt.Device.isFocused == focused)
            return;
        rt.Device.isFocused = focused;
        rt.BroadcastPause(!focused);
    }
}

/// <summary>The screen the game is drawn on.</summary>
public static class Screen
{
    public static int width => Runtime.Require().Device.screenWidth;

    public static int height => Runtime.Require().Device.screenHeight;

    public static ScreenOrientation orientation
    {
        get => Runtime.Require().Device.orientation;
        set => Runtime.Require().Device.orientation = value;
    }
}

/// <summary>Haptics; recorded, since a desktop has no vibration motor.</summary>
public static class Handheld
{
    public static void Vibrate() => Runtime.Require().Device.Vibrate();
}
