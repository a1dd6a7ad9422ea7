using System.Globalization;
using System.Text.Json;
using Spawnfield.Game.Controls;
using Spawnfield.Game.Player;
using Spawnfield.Game.Services;
using Spawnfield.Platform.Services;

namespace Spawnfield.Game.UI.Ingame;

/// <summary>
/// Binds the break to play: while the player is alive and no menu or popup is open, it asks the ad manager for
/// the break offer every <see cref="interval"/> seconds of play; the interstitial capping time then decides how
/// often a break actually comes.
/// </summary>
public class BreakTimer : Behaviour
{
    /// <summary>The entry of the settings file that overrides <see cref="DEFAULT_INTERVAL"/>, in seconds.</summary>
    public const string INTERVAL_SETTING = "breakCheckSeconds";

    public const float DEFAULT_INTERVAL = 60f;

    /// <summary>Shorter asks would only knock on the capping time many times a second.</summary>
    public const float MIN_INTERVAL = 5f;

    public float interval = DEFAULT_INTERVAL;
    public Health? playerHealth;
    public GameObject? spawnMenuPanel;
    public PauseMenu? pauseMenu;
    public PopUp_Manager? popups;

    /// <summary>Seconds of play since the last ask.</summary>
    public float played;

    protected override void Start() => interval = ReadInterval(interval);

    protected override void Update()
    {
        if (!InPlay)
            return;
        played += Time.deltaTime;
        if (played < interval)
            return;
        played = 0f;
        AdsManager.Instance?.ShowPoPUPInterstitial(false);
    }

    /// <summary>Alive, with the clock running and nothing open over the game.</summary>
    public bool InPlay
        => !Time.isPaused
        && playerHealth is { Isdead: false }
        && !(spawnMenuPanel?.activeInHierarchy ?? false)
        && !(pauseMenu?.isOpen ?? false)
        && !(popups?.IsShowing ?? false);

    /// <summary>The interval from the settings file; a missing, malformed or too short value keeps <paramref name="fallback"/>.</summary>
    public static float ReadInterval(float fallback)
        => Runtime.Current is { } rt ? ReadInterval(rt.Options.Folders.SettingsFile, fallback) : fallback;

    public static float ReadInterval(string settingsFile, float fallback)
    {
        JsonElement? entry = ServiceSettings.ReadEntry(settingsFile, INTERVAL_SETTING);
        if (entry is not { ValueKind: JsonValueKind.Number } e || !e.TryGetDouble(out double seconds) || !double.IsFinite(seconds))
            return fallback;
        if (seconds < MIN_INTERVAL)
        {
            Debug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"{INTERVAL_SETTING} {seconds} is below {MIN_INTERVAL} s; keeping {fallback} s"));
            return fallback;
        }
        return (float)seconds;
    }
}
