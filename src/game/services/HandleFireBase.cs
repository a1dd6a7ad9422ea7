/*
 * Brings up analytics and remote settings in two background steps, each of which hands its outcome
 * back through a queue drained on the main thread. Start schedules Initialize, which checks the
 * state folder; a good result turns collection on, registers the defaults and starts a fetch. The
 * fetched result is then completed, activated and read key by key into FirebaseRemoteData, in that
 * order. The event methods stand apart from this path: they go straight to the current analytics
 * log and do not look at the dependency status. On quit, the same queue is drained until nothing
 * is pending or the time is up.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Spawnfield.Game.Events;
using Spawnfield.Platform.Devices;

namespace Spawnfield.Game.Services;

/// <summary>Readiness of the analytics service.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdaterequired,
    UnavailableUpdating,
    /// <summary>
    /// Also the starting value of dependencyStatus, so it can mean either that no check has
    /// finished or that the folder could not be created.
    /// </summary>
    UnavailableOther,
}

/// <summary>
/// The game's gateway to analytics and remote configuration. It starts the service, fetches the remote values
/// into <see cref="FirebaseRemoteData"/> and sends named events, each also written to the debug log. Work that
/// finishes off the main thread is queued and taken up in the next frame update.
/// </summary>
public class HandleFireBase : Singleton<HandleFireBase>
{
    public const string ADS_REWARD_OFFER = "ads_reward_offer";
    public const string ADS_REWARD_CLICK = "ads_reward_click";
    public const string ADS_REWARD_SHOW = "ads_reward_show";
    public const string ADS_REWARD_FAIL = "ads_reward_fail";
    public const string ADS_REWARD_TIME_LIMIT = "ads_reward_time_limit";
    public const string ADS_REWARD_COMPLETE = "ads_reward_complete";
    public const string AD_INTER_FAIL = "ad_inter_fail";
    public const string AD_INTER_LOAD = "ad_inter_load";
    public const string AD_INTER_SHOW = "ad_inter_show";
    public const string AD_INTER_CLICK = "ad_inter_click";
    public const string AD_INTER_TIME_LIMIT = "ad_inter_time_limit";
    /// <summary>
    /// A remote key rather than an event name, though it stands among them; it has a default in
    /// InitRemoteConfig and is the last value read.
    /// </summary>
    public const string INTER_AD_PUSH_CLICK_ON_OFF = "inter_ad_push_click_on_off";
    public const string Gameplay_btn_spawn_allies_tap = "Gameplay_btn_spawn_allies_tap";
    public const string Gameplay_btn_spawn_enemy_tap = "Gameplay_btn_spawn_enemy_tap";
    public const string Gameplay_btn_spawn_block_tap = "Gameplay_btn_spawn_block_tap";
    public const string Gameplay_btn_spawn_vehicle_tap = "Gameplay_btn_spawn_vehicle_tap";
    public const string Gameplay_btn_select_world_tap = "Gameplay_btn_select_world_tap";
    public const string Gameplay_btn_spawn_meme_tap = "Gameplay_btn_spawn_meme_tap";
    public const string Gameplay_btn_select_character_tap = "Gameplay_btn_select_character_tap";
    public const string Gameplay_mission_play_time = "Gameplay_mission_play_time";
    /// <summary>
    /// From here on the constants are remote keys. Their texts must match the property names of the
    /// fetched JSON object, case included; a key that does not match falls back to its default.
    /// </summary>
    public const string INTER_ADS_TIME = "inter_ad_capping_time";
    public const string OPEN_ADS_TIME = "open_ad_capping_time";
    public const string USE_OPEN_ADS = "open_ad_on_off";
    public const string RATE_OFF = "show_rate_off_country";
    public const string LEVEL_SHOW_RATE = "level_show_rate";
    public const string POPUP_PACK_CAPPING_TIME = "popup_capping_time";
    public const string SHOW_POPUP_STARTLEVEL = "show_popup_startlevel";

    /// <summary>
    /// The numbers are written out, so a new member does not shift the others. The number alone
    /// does not tell a scene from a popup: 100 and 101 are scenes, but 102 to 104 are popups again.
    /// </summary>
    public enum Location
    {
        Popup_LevelResult = 0,
        Popup_Settings = 1,
        Popup_Shop = 2,
        Popup_LuckySpin = 3,
        Popup_ResourceAd = 4,
        Popup_DailyReward = 5,
        Popup_LevelSelection = 6,
        Popup_FreeSkin = 7,
        Popup_Revive = 8,
        Scene_Menu = 100,
        Scene_Game = 101,
        Popup_Shop_Decor = 102,
        Popup_Shop_Card = 103,
        Popup_Show_Coin = 104,
    }

    public enum ButtonName
    {
        Default = 0,
        Coin = 1,
        Live = 2,
        TrySkin = 3,
        UnlockSkin = 4,
        Play = 5,
        Replay = 6,
        Home = 7,
        SkipLevel = 8,
        Magnet = 9,
    }

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>How long quitting waits for work still off the main thread, so its events reach the file.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Filled by continuations on pool threads and emptied by RunQueued, hence the concurrent type.
    /// </summary>
    private readonly ConcurrentQueue<Action> _mainThread = new();
    /// <summary>
    /// Holds the continuations, not the work they follow, so a task that ran to completion here has
    /// already put its outcome in the queue. The list has no lock and relies on Track and the quit
    /// loop not running at the same time.
    /// </summary>
    private readonly List<Task> _offThread = [];
    private readonly RemoteConfig _remoteConfig = new();

    public RemoteConfig RemoteConfig => _remoteConfig;

    /// <summary>How many fetches have run to their end (successful or not, values read or not).</summary>
    public int FetchesFinished { get; private set; }

    protected override void Start() => Invoke(nameof(Initialize), 0.5f);

    protected override void Update() => RunQueued();

    // A run may end (a short headless run, a quick quit) while a check or fetch is still out; its outcome is
    // taken up before the world goes, within a bound, as a service flushes on quit.
    protected override void OnApplicationQuit()
    {
        // One watch covers the whole loop, so QuitWait bounds the sum of all waits. If the folder
        // check takes 2 s, the fetch it starts has about 1 s left.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            // Runs before the list is examined because a queued outcome can start new work: taking
            // up the folder check starts the fetch, which the next lines must then see and wait
            // for.
            RunQueued();
            _offThread.RemoveAll(static t => t.IsCompleted);
            TimeSpan left = QuitWait - watch.Elapsed;
            // Both must be empty: a task may finish between the two lines above and leave its
            // action queued with no task listed. The loop then goes round once more and runs it.
            // Leaving when no time remains also keeps a negative timeout from reaching WaitAll.
            if ((_offThread.Count == 0 && _mainThread.IsEmpty) || left <= TimeSpan.Zero)
                return;
            try
            {
                // On a timeout this returns without throwing, and the next pass runs what was
                // queued before it leaves.
                Task.WaitAll([.. _offThread], left);
            }
            catch (AggregateException)
            {
                // A failed task has queued nothing; the loop ends when nothing is left.
            }
        }
    }

    /// <summary>
    /// Lists a task for the quit loop and returns the same task to the caller. Finished entries are
    /// dropped first, so repeated fetches do not make the list grow.
    /// </summary>
    private Task Track(Task task)
    {
        _offThread.RemoveAll(static t => t.IsCompleted);
        _offThread.Add(task);
        return task;
    }

    private void RunQueued()
    {
        // Goes on until the queue is empty, so an action queued while another runs is taken up in
        // the same call.
        while (_mainThread.TryDequeue(out Action? work))
        {
            // Caught per action, so one that throws is logged and those behind it still run.
            try
            {
                work();
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
    }

    /// <summary>Checks the service's dependencies off the main thread; the outcome is taken up on the main thread.</summary>
    public void Initialize()
    {
        // Read on the calling thread and passed in, so the pool task needs nothing from
        // Application.
        string stateDir = Application.stateDataPath;
        // The continuation only enqueues. The result is read later, inside the queued action, so
        // an exception that CheckDependencies does not catch surfaces in RunQueued, is logged
        // there, and leaves dependencyStatus as it was.
        Track(Task.Run(() => CheckDependencies(stateDir)).ContinueWith(
            t => _mainThread.Enqueue(() => OnDependenciesChecked(t.Result)),
            TaskScheduler.Default));
    }

    // The local service needs only a writable state folder for its event file.
    private static DependencyStatus CheckDependencies(string stateDir)
    {
        try
        {
            // Succeeds as well when the folder already exists, so later runs also get Available.
            Directory.CreateDirectory(stateDir);
            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException)
        {
            // UnauthorizedAccessException does not derive from IOException, so it needs a catch of
            // its own.
            return DependencyStatus.UnavailablePermission;
        }
        catch (IOException)
        {
            return DependencyStatus.UnavailableOther;
        }
    }

    private void OnDependenciesChecked(DependencyStatus status)
    {
        dependencyStatus = status;
        // Any other status ends the start-up here: no defaults are registered and no fetch starts,
        // so FirebaseRemoteData keeps the values it has.
        if (status != DependencyStatus.Available)
        {
            Debug.LogError("Could not resolve all Firebase dependencies: " + status);
            return;
        }
        AnalyticsLog.Current.CollectionEnabled = true;
        AnalyticsLog.Current.SetUserProperty("sign_up_method", "Google");
        InitRemoteConfig();
    }

    public void InitRemoteConfig()
    {
        // GetValue falls back to these when the fetched object lacks a key. Without a default it
        // returns empty text, which neither reader accepts, and reading would stop there. They
        // reach FirebaseRemoteData only through ReadRemoteValues, that is after a successful
        // fetch.
        var defaults = new List<KeyValuePair<string, object>>
        {
            new(INTER_AD_PUSH_CLICK_ON_OFF, false),
            new(INTER_ADS_TIME, 30),
            new(USE_OPEN_ADS, false),
            new(OPEN_ADS_TIME, 30),
            new(RATE_OFF, false),
            new(LEVEL_SHOW_RATE, 2),
            new(POPUP_PACK_CAPPING_TIME, 120),
            new(SHOW_POPUP_STARTLEVEL, true),
        };
        // Comes before the fetch so that the fallback values are in place when the result is read.
        _remoteConfig.SetDefaults(defaults);
        FetchDataAsync();
    }

    /// <summary>Fetches with a cache expiration of zero, so always from the source; the result is applied on the main thread.</summary>
    public Task FetchDataAsync()
    {
        IWallClock clock = Runtime.Require().Clock;
        // A zero expiration skips the age test in BeginFetch, which then marks the fetch as
        // pending and returns true. With a positive one, this early return would leave
        // FetchesFinished unchanged.
        if (!_remoteConfig.BeginFetch(TimeSpan.Zero, clock.UtcNow))
            return Task.CompletedTask;
        // Resolved on the calling thread. It may be null, in which case FetchAsync answers with
        // the NoSource failure, so the fetch still runs its full course and is counted.
        string? source = RemoteConfigSource.Resolve(Runtime.Require().Options.Folders);
        // The returned task ends when the outcome has been queued, not when it has been applied. A
        // caller that awaits it sees the new values only after the queue has next been drained.
        return Track(Task.Run(() => RemoteConfig.FetchAsync(source)).ContinueWith(
            t => _mainThread.Enqueue(() =>
            {
                // A faulted or cancelled fetch is turned into an ordinary failure, because reading
                // its Result would throw and FetchComplete would then be skipped.
                _remoteConfig.CompleteFetch(t.IsCompletedSuccessfully ? t.Result : RemoteFetchResult.Failed("fetch did not complete"), clock.UtcNow);
                FetchComplete();
            }),
            TaskScheduler.Default));
    }

    private void FetchComplete()
    {
        // The finally block counts the early return on failure and a throwing setter too, so
        // FetchesFinished rises once per call.
        try
        {
            if (_remoteConfig.LastFetchStatus != LastFetchStatus.Success)
            {
                // No source at all is the usual case, not a fault.
                if (_remoteConfig.LastFetchError == RemoteConfig.NoSource)
                    Debug.Log("Remote config fetch failed: " + _remoteConfig.LastFetchError);
                else
                    Debug.LogWarning("Remote configuration could not be fetched: " + _remoteConfig.LastFetchError + "; the current values are kept.");
                return;
            }
            // Must come before the reading: GetValue looks at the active values, so without this
            // step it would return those of the previous fetch or the defaults.
            _remoteConfig.Activate();
            ReadRemoteValues();
        }
        finally
        {
            FetchesFinished++;
        }
    }

    // In this order; a value that does not parse ends the reading there.
    private void ReadRemoteValues()
    {
        // Values are stored one at a time, so those read before a bad one stay changed. If
        // popup_capping_time holds "abc", show_popup_startlevel has been stored and the six keys
        // after it keep their current values.
        if (!ReadBool(SHOW_POPUP_STARTLEVEL, FirebaseRemoteData.SetPopUpLevelStart))
            return;
        if (!ReadInt(POPUP_PACK_CAPPING_TIME, FirebaseRemoteData.SetCappingPopUP, FirebaseRemoteData.TIME_SHOWPOPUP, 0, MaxCappingSeconds))
            return;
        if (!ReadInt(INTER_ADS_TIME, FirebaseRemoteData.SetInterAdsTime, FirebaseRemoteData.INTER_ADS_TIME, 0, MaxCappingSeconds))
            return;
        if (!ReadBool(USE_OPEN_ADS, FirebaseRemoteData.SetUseOpenAds))
            return;
        if (!ReadInt(OPEN_ADS_TIME, FirebaseRemoteData.SetOpenAdsTime, FirebaseRemoteData.OPEN_ADS_TIME, 0, MaxCappingSeconds))
            return;
        if (!ReadBool(RATE_OFF, FirebaseRemoteData.SetRateOff))
            return;
        if (!ReadInt(LEVEL_SHOW_RATE, FirebaseRemoteData.SetLevelShowRate, FirebaseRemoteData.LEVEL_SHOW_RATE, 1, MaxLevelShowRate))
            return;
        // The result is ignored because no key follows.
        ReadBool(INTER_AD_PUSH_CLICK_ON_OFF, FirebaseRemoteData.SetPushInterClick);
    }

    /// <summary>A capping time beyond a day would switch a format off by stealth; below 0 it means nothing.</summary>
    public const int MaxCappingSeconds = 86_400;

    /// <summary>The rate-us popup shows every this many levels: 0 would divide by nothing.</summary>
    public const int MaxLevelShowRate = 1_000;

    /// <summary>
    /// A value that reads as a number but lies outside <paramref name="min"/> to <paramref name="max"/> is refused
    /// with a warning and <paramref name="current"/> kept; the keys after it are still read.
    /// </summary>
    private bool ReadInt(string key, Action<int> store, int current, int min, int max)
    {
        // Returns false only for text that is not a whole number; the caller takes that as the
        // signal to stop.
        if (!FirebaseToInt(_remoteConfig.GetValue(key), out int value))
            return Unreadable(key, "whole number");
        // Both bounds are allowed: with 0 to 86400, a value of 86400 is stored and 86401 is
        // refused. Refusal returns true, which lets the caller go on to the next key.
        if (value < min || value > max)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Remote value {0} = {1} is outside {2} to {3}; it stays {4}.", key, value, min, max, current));
            return true;
        }
        store(value);
        return true;
    }

    private bool ReadBool(string key, Action<bool> store)
    {
        if (!FirebaseToBool(_remoteConfig.GetValue(key), out bool value))
            return Unreadable(key, "true or false");
        store(value);
        return true;
    }

    /// <summary>
    /// The result is false in every case, so a reader can warn and report the stop in one
    /// statement. The message shows the text before trimming.
    /// </summary>
    private bool Unreadable(string key, string expected)
    {
        Debug.LogWarning($"Remote value {key} = \"{_remoteConfig.GetValue(key)}\" is not {expected}; the remaining values are not read.");
        return false;
    }

    /// <summary>
    /// Takes digits with an optional leading sign, after trimming: " -5 " gives -5. Text such as
    /// "30.0", "1e3", "1,000" or a number beyond the int range returns false. A JSON number keeps
    /// its written form, so 30.0 in the source counts as unreadable.
    /// </summary>
    public static bool FirebaseToInt(string text, out int value) =>
        int.TryParse((text ?? string.Empty).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// The return value says whether the text was readable, the out value what it said. "FALSE"
    /// returns true with value false; "1" or empty text returns false, also with value false.
    /// </summary>
    public static bool FirebaseToBool(string text, out bool value)
    {
        string t = (text ?? string.Empty).Trim();
        value = string.Equals(t, "true", StringComparison.OrdinalIgnoreCase);
        return value || string.Equals(t, "false", StringComparison.OrdinalIgnoreCase);
    }

    public static string FirebaseToString(string text) => (text ?? string.Empty).Trim();

    /// <summary>
    /// Prints what FirebaseRemoteData holds, not what was fetched, so a refused value shows up here
    /// as the one that was kept.
    /// </summary>
    public void DisplayData()
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "FBDT {0} {1}", INTER_ADS_TIME, FirebaseRemoteData.INTER_ADS_TIME));
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "FBDT {0} {1}", USE_OPEN_ADS, FirebaseRemoteData.USE_OPEN_ADS));
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "FBDT {0} {1}", OPEN_ADS_TIME, FirebaseRemoteData.OPEN_ADS_TIME));
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "FBDT {0} {1}", RATE_OFF, FirebaseRemoteData.RATE_OFF));
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "FBDT {0} {1}", LEVEL_SHOW_RATE, FirebaseRemoteData.LEVEL_SHOW_RATE));
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "FBDT {0} {1}", INTER_AD_PUSH_CLICK_ON_OFF, FirebaseRemoteData.INTER_AD_PUSH_CLICK_ON_OFF));
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "FBDT {0} {1}", POPUP_PACK_CAPPING_TIME, FirebaseRemoteData.TIME_SHOWPOPUP));
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "FBDT {0} {1}", SHOW_POPUP_STARTLEVEL, FirebaseRemoteData.SHOW_POPUP_STARTLEVEL));
    }

    public void LogEventWithString(string eventName)
    {
        Send(eventName, []);
        Debug.Log("FIREBASE EVENT : " + eventName);
    }

    /// <summary>
    /// The overloads differ in the number of key and value pairs, one to four, and the strings must
    /// be given in pair order: nothing checks that a key was not passed as a value.
    /// </summary>
    public void LogEventWithParameterString(string eventName, string paramKey, string paramValue)
    {
        Send(eventName, [new Parameter(paramKey, paramValue)]);
        Debug.Log("FIREBASE EVENT : " + eventName + " / paramKey:" + paramKey + " / paramValue:" + paramValue);
    }

    public void LogEventWithParameterString(string eventName, string paramKey1, string paramValue1, string paramKey2, string paramValue2)
    {
        Send(eventName, [new Parameter(paramKey1, paramValue1), new Parameter(paramKey2, paramValue2)]);
        Debug.Log("FIREBASE EVENT : " + eventName + " : " + Content(paramKey1, paramValue1) + Content(paramKey2, paramValue2));
    }

    public void LogEventWithParameterString(string eventName, string paramKey1, string paramValue1, string paramKey2, string paramValue2, string paramKey3, string paramValue3)
    {
        Send(eventName, [new Parameter(paramKey1, paramValue1), new Parameter(paramKey2, paramValue2), new Parameter(paramKey3, paramValue3)]);
        Debug.Log("FIREBASE EVENT : " + eventName + " : " + Content(paramKey1, paramValue1) + Content(paramKey2, paramValue2) + Content(paramKey3, paramValue3));
    }

    public void LogEventWithParameterString(string eventName, string paramKey1, string paramValue1, string paramKey2, string paramValue2, string paramKey3, string paramValue3, string paramKey4, string paramValue4)
    {
        Send(eventName, [new Parameter(paramKey1, paramValue1), new Parameter(paramKey2, paramValue2), new Parameter(paramKey3, paramValue3), new Parameter(paramKey4, paramValue4)]);
        Debug.Log("FIREBASE EVENT : " + eventName + " : " + Content(paramKey1, paramValue1) + Content(paramKey2, paramValue2) + Content(paramKey3, paramValue3) + Content(paramKey4, paramValue4));
    }

    /// <summary>
    /// Null is sent as an empty list. Unlike the other event methods, this one writes no debug line
    /// of its own.
    /// </summary>
    public void LogEventWithParameterArray(string eventName, Parameter[] parameters) => Send(eventName, parameters ?? []);

    /// <summary>
    /// Both numbers are sent as text, so level 12 arrives as the string "12".
    /// </summary>
    public void LogEventStart(int level, int current_gold)
    {
        Send("level_start", [new Parameter("level", Decimal(level)), new Parameter("current_gold", Decimal(current_gold))]);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "FIREBASE EVENT START level:{0} / current_gold:{1}", level, current_gold));
    }

    /// <summary>
    /// Uses the same event name as the shorter overload, so level_start can arrive with or without
    /// play_type. The complete and fail pairs work the same way.
    /// </summary>
    public void LogEventStart(int level, int current_gold, string playType)
    {
        Send("level_start", [new Parameter("level", Decimal(level)), new Parameter("current_gold", Decimal(current_gold)), new Parameter("play_type", playType)]);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "FIREBASE EVENT START level:{0} / current_gold:{1} / playType:{2}", level, current_gold, playType));
    }

    public void LogEventComplete(int level, int timeplayed)
    {
        Send("level_complete", [new Parameter("level", Decimal(level)), new Parameter("timeplayed", Decimal(timeplayed))]);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "FIREBASE EVENT Complete level:{0} / timeplayed:{1}", level, timeplayed));
    }

    public void LogEventComplete(int level, int timeplayed, string playType)
    {
        Send("level_complete", [new Parameter("level", Decimal(level)), new Parameter("timeplayed", Decimal(timeplayed)), new Parameter("play_type", playType)]);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "FIREBASE EVENT Complete level:{0} / timeplayed:{1}/ playType:{2}", level, timeplayed, playType));
    }

    public void LogEventFail(int level, int failcount)
    {
        Send("level_fail", [new Parameter("level", Decimal(level)), new Parameter("failcount", Decimal(failcount))]);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "FIREBASE EVENT Fail level:{0} / failcount:{1}", level, failcount));
    }

    public void LogEventFail(int level, int failcount, string playType)
    {
        Send("level_fail", [new Parameter("level", Decimal(level)), new Parameter("failcount", Decimal(failcount)), new Parameter("play_type", playType)]);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "FIREBASE EVENT Fail level:{0} / failcount:{1}/ playType:{2}", level, failcount, playType));
    }

    /// <summary>
    /// The separator follows each pair, the last one included: "level" and "3" give "level : 3 ||
    /// ".
    /// </summary>
    public static string Content(string a, string b) => a + " : " + b + " || ";

    /// <summary>
    /// The invariant culture keeps the sent text the same whatever the device's language.
    /// </summary>
    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The event methods all pass through here. The log is looked up at each call, so an event goes
    /// to whichever one is current at that moment.
    /// </summary>
    private static void Send(string eventName, Parameter[] parameters) => AnalyticsLog.Current.Log(AnalyticsLog.AnalyticsSource, eventName, parameters);
}
