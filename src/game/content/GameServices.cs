using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Services;
using Spawnfield.Game.World;
using Spawnfield.Platform.UI;
using Spawnfield.Platform.Audio;

namespace Spawnfield.Game.Content;

/// <summary>
/// The game-wide services, set up by the start scene: the progress store, the ad manager, analytics, the
/// attribution wrapper and the sound player, each on its own object that survives scene changes, with the
/// references between them set as a saved scene would have them. A service that already lives is kept and
/// reused, so a scene may call <see cref="Install"/> again without making copies.
/// </summary>
public static class GameServices
{
    /// <summary>
    /// Local ad unit names: the mediation service here is the simulated one, which fills any non-empty unit, and
    /// an empty medium-rectangle unit would switch that format off.
    /// </summary>
    public const string BannerUnit = "local-banner";
    public const string InterstitialUnit = "local-interstitial";
    public const string RewardedUnit = "local-rewarded";
    public const string AppOpenUnit = "local-app-open";
    public const string MRecUnit = "local-mrec";

    /// <summary>Creates, in the scene being built, every service that does not live yet, and wires the progress store.</summary>
    public static void Install()
    {
        // The player's controls and window options apply from the first frame, before any menu asks for them.
        _ = Controls.DesktopOptions.Current;
        // The ad manager comes first so that its first frame, which counts the launch, is normally ahead of the
        // progress store's; the store does not depend on it (asking for the count counts the launch).
        AdsManager ads = Existing<AdsManager>() ?? CreateAdManager();
        if (Existing<HandleFireBase>() is null)
            Persistent<HandleFireBase, HandleFireBase>("HandleFireBase");
        if (Existing<HandleAppsflyer>() is null)
            Persistent<HandleAppsflyer, HandleAppsflyer>("HandleAppsflyer");
        if (ExistingSoundPlayer() is null)
            CreateSoundPlayer();

        PlayerData data = Existing<PlayerData>() ?? Persistent<PlayerData, PlayerData>("PlayerData");
        if (!Wired(data.adsManager))
            data.adsManager = ads;
        if (!Wired(data.mixer))
            data.mixer = new MixerLevels();

        // However the game was entered, scene changes go through the loader.
        if (Existing<SceneLoader>() is null)
            new GameObject("SceneLoader").AddComponent<SceneLoader>().dontDestroyOnLoad = true;
        if (Existing<SaveProblemNotice>() is null)
            CreateSaveNotice();
        if (Existing<TestNotifications>() is null)
            CreateReminders();
    }

    /// <summary>The reminders scheduled at every launch: a day after for the daily gift, three days, a week.</summary>
    private static void CreateReminders()
    {
        var go = new GameObject("Notifications");
        EngineObject.DontDestroyOnLoad(go);
        TestNotifications reminders = go.AddComponent<TestNotifications>();
        reminders.infors =
        [
            Reminder(1, 19, 0, "Your daily gift is ready", "Come back and claim today's gift."),
            Reminder(3, 19, 0, "The monsters are back", "New waves are waiting in the sandbox."),
            Reminder(7, 12, 0, "A free spin is waiting", "Spin the lucky wheel for a reward."),
        ];
        SceneStartEvent start = go.AddComponent<SceneStartEvent>();
        // Off the launch's first frame: the first scheduling writes the schedule file through to the disk.
        start.delayFrames = 10;
        start.onStart.AddListener(reminders.Initialize);
        start.onStart.AddListener(reminders.SendNotification);
    }

    private static NotificationInfor Reminder(int day, int hour, int minutes, string title, string content)
    {
        var n = new NotificationInfor();
        n.SetDay(day);
        n.SetHour(hour);
        n.SetMinutes(minutes);
        n.SetTitle(title);
        n.SetContent(content);
        return n;
    }

    /// <summary>A strip near the top of every screen, under the banner and above the game's own canvases, that shows while saving fails; clicks pass through it.</summary>
    private static void CreateSaveNotice()
    {
        RectTransform canvas = Ui.Canvas("Save Notice", 90);
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        RectTransform panel = canvas.Child("Save Problem").Anchor(0.5f, 1f).Pivot(0.5f, 1f).At(0, -100).Size(1240, 60)
            .Image(new Color(0.55f, 0.08f, 0.06f, 0.92f), raycastTarget: false)
            .Label(string.Empty, 28);
        canvas.With<SaveProblemNotice>(n =>
        {
            n.panel = panel.gameObject;
            n.message = panel.GetComponentInChildren<Text>();
            n.message!.raycastTarget = false;
        });
        panel.gameObject.SetActive(false);
    }

    private static MAX_Manager CreateAdManager()
    {
        MAX_Manager ads = Persistent<MAX_Manager, AdsManager>("AdsManager");
        ads.bannerID = BannerUnit;
        ads.interID = InterstitialUnit;
        ads.rewardedID = RewardedUnit;
        ads.aoaID = AppOpenUnit;
        ads.mrecID = MRecUnit;
        return ads;
    }

    private static SoundPlayer CreateSoundPlayer()
    {
        var go = new GameObject("SoundPlayer");
        SoundPlayer player = go.AddComponent<SoundPlayer>();
        player.persistent = true;
        player.sounds = GameAudio.Sounds();
        return player;
    }

    /// <summary>A service of singleton kind <typeparamref name="TService"/> on a new object that survives scene changes.</summary>
    private static T Persistent<T, TService>(string name) where T : TService, new() where TService : Singleton<TService>
    {
        T service = new GameObject(name).AddComponent<T>();
        service.dontDestroyOnLoad = true;
        return service;
    }

    /// <summary>A live instance in the loaded scenes, without the singleton's warning when there is none.</summary>
    private static T? Existing<T>() where T : Component
    {
        foreach (T found in EngineObject.FindObjectsOfType<T>())
        {
            if (found.Alive())
                return found;
        }
        return null;
    }

    private static SoundPlayer? ExistingSoundPlayer()
    {
        foreach (SoundPlayer found in EngineObject.FindObjectsOfType<SoundPlayer>())
        {
            if (found.Alive() && found.persistent)
                return found;
        }
        return null;
    }

    private static bool Wired(object? service) => service is not null && (service is not EngineObject obj || obj.Alive());
}
