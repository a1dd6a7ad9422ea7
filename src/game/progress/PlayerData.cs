/*
 * Holds the player's cash, kills, spins, tutorial step, switches and unlock flags, and writes them
 * to the preference store. Start calls Init, which creates missing keys with their first values
 * and fills the fields; setters for stored values then write to the store at once. Init has to run
 * before cash, kills or spins change, because those methods add to the field and then overwrite
 * the key. Map, character, weapon and speed live only in fields. Update separately counts down the
 * no-ads pause.
 */
using System.Globalization;
using Spawnfield.Game.Events;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Game.Progress;

/// <summary>
/// The player's progress and settings. Persistent values mirror keys of the preference store, whose names and
/// types are the saved-data format; values that only matter for one run are plain fields.
/// </summary>
public class PlayerData : Singleton<PlayerData>
{
    public const string FIRST_DAY_KEY = "FirstDay";

    public const string TUT_PROGRESS_KEY = "TUT_progress";
    public const string RATED_KEY = "Rated";
    public const string KILL_COUNT_KEY = "KillCount";
    public const string SOUND_ON_KEY = "SoundOn";
    public const string MUSIC_ON_KEY = "MusicOn";
    public const string VIBRATE_ON_KEY = "VibrateOn";
    public const string LOAD_HOME_COUNT_KEY = "LoadHomeCount";
    public const string SPIN_COUNT_KEY = "SpinCount";

    /// <summary>Kept by the ad manager; read here only when no ad manager is wired.</summary>
    public const string OPEN_GAME_COUNT_KEY = "OpenGameCount";

    public const string MUSIC_CHANNEL = "Music";
    public const string SOUND_CHANNEL = "SoundVFX";
    public const float LEVEL_ON_DB = 0f;
    public const float LEVEL_OFF_DB = -80f;

    /// <summary>Length of the no-ads pause that the no-ads rewards start.</summary>
    public const float NO_ADS_PAUSE_SECONDS = 180f;

    public bool GameStart;
    public bool Rated;
    public int LoadHomeCount;
    public string PlayerCharacter = string.Empty;
    public string PlayerWeapon = "Pistol";
    public float PlayerSpeed;
    public string MapName = string.Empty;
    public int PlayerMoney;
    public int TotalKill;
    public bool MusicOn;
    public bool SoundOn;
    public bool VibrateOn;
    public int TUT_progress;
    public bool OnTut;
    /// <summary>
    /// False with a zero countdown at start, so unless a pause is started first, the first Update
    /// turns it true and shows the banner.
    /// </summary>
    public bool CanShowAd;
    public float TimeRemainNotShowInter;
    public int SpinCount;
    public int PlayerDefenseCurrency;

    /// <summary>The ad manager (scene data).</summary>
    public IProgressAds? adsManager;

    /// <summary>The sound player's mixer (scene data).</summary>
    public IMixerLevels? mixer;

    public PlayerData()
    {
        dontDestroyOnLoad = true;
    }

    protected override void Start()
    {
        Init();
        // Comes after Init so that Init's own messages are written before the log is switched off.
        Debug.logEnabled = false;
    }

    protected override void Update()
    {
        if (CanShowAd)
            return;
        TimeRemainNotShowInter -= Time.deltaTime;
        if (TimeRemainNotShowInter <= 0f)
        {
            CanShowAd = true;
            Ads?.ShowBanner();
        }
    }

    /// <summary>Starts a no-ads pause: no banner until it runs out.</summary>
    public void StartNoAdsPause(float seconds = NO_ADS_PAUSE_SECONDS)
    {
        CanShowAd = false;
        // A second call replaces the time left and does not add to it: 180 seconds started with 60
        // left gives 180, not 240. Zero or less ends the pause at the next Update.
        TimeRemainNotShowInter = seconds;
    }

    public void Init()
    {
        if (!PlayerPrefs.HasKey(FIRST_DAY_KEY))
            StoreFirstDay();

        if (PlayerPrefs.HasKey(TUT_PROGRESS_KEY))
        {
            TUT_progress = PlayerPrefs.GetInt(TUT_PROGRESS_KEY);
            // The stored step decides whether the tutorial is still on: 7 gives true, 8 gives
            // false.
            OnTut = TUT_progress <= 7;
        }
        else
        {
            OnTut = true;
            TUT_progress = 0;
            PlayerPrefs.SetInt(TUT_PROGRESS_KEY, 0);
        }

        Rated = PrefBool.Get(RATED_KEY);
        PlayerWeapon = "Pistol";
        TotalKill = PlayerPrefs.GetInt(KILL_COUNT_KEY);

        SoundOn = ReadSwitch(SOUND_ON_KEY);
        MusicOn = ReadSwitch(MUSIC_ON_KEY);
        VibrateOn = ReadSwitch(VIBRATE_ON_KEY);

        // Must stay ahead of the read at the end of Init, so that the first launch starts with
        // LoadHomeCount 0 whatever the store held.
        if (EarlierLaunches() == 0)
            PlayerPrefs.SetInt(LOAD_HOME_COUNT_KEY, 0);

        // A new store starts with one spin. The key is tested, not the value, so a player who used
        // up the spins stays at 0.
        if (!PlayerPrefs.HasKey(SPIN_COUNT_KEY))
            PlayerPrefs.SetInt(SPIN_COUNT_KEY, 1);
        SpinCount = PlayerPrefs.GetInt(SPIN_COUNT_KEY);
        Debug.Log("SPINCOUNT" + SpinCount);

        // Adding 0 to the untouched field stores 0, which creates the key for a new player.
        if (PlayerPrefs.HasKey(ConstantController.PLAYER_MONEY_DATA))
            PlayerMoney = PlayerPrefs.GetInt(ConstantController.PLAYER_MONEY_DATA);
        else
            SetPlayerMoney(0);

        LoadHomeCount = PlayerPrefs.GetInt(LOAD_HOME_COUNT_KEY);
    }

    /// <summary>
    /// GetDaysSinceFirstDay parses with the same invariant culture, so the text stays readable
    /// after the system language changes.
    /// </summary>
    public void StoreFirstDay()
        => PlayerPrefs.SetString(FIRST_DAY_KEY, Runtime.Require().Clock.Now.ToString("G", CultureInfo.InvariantCulture));

    /// <summary>Calendar days from the first launch's date to today's (the stored time of day is not counted), or −1 when none is stored.</summary>
    public int GetDaysSinceFirstDay()
    {
        string stored = PlayerPrefs.GetString(FIRST_DAY_KEY, string.Empty);
        if (string.IsNullOrEmpty(stored))
        {
            Debug.LogWarning("First day not stored yet.");
            return -1;
        }
        if (!DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime firstDay))
            return -1;
        // Both sides drop the time of day, so a first launch at 23:50 and a check 20 minutes
        // later, at 00:10, count as 1 day.
        TimeSpan elapsed = Runtime.Require().Clock.Now.Date - firstDay.Date;
        return (int)elapsed.TotalDays;
    }

    public int GetPlayerMoney() => PlayerPrefs.GetInt(ConstantController.PLAYER_MONEY_DATA, 0);

    /// <summary>Adds <paramref name="money"/> (negative to spend) to the cash, never below 0.</summary>
    public void SetPlayerMoney(int money)
    {
        // The sum starts from the PlayerMoney field, not the stored value. With 50 in hand, -80
        // stores 0, so a caller must check the price against the cash first.
        PlayerPrefs.SetInt(ConstantController.PLAYER_MONEY_DATA, AddClamped(PlayerMoney, money));
        PlayerMoney = PlayerPrefs.GetInt(ConstantController.PLAYER_MONEY_DATA, 0);
    }

    public int GetTotalKill() => PlayerPrefs.GetInt(KILL_COUNT_KEY, 0);

    public void IncreaseTotalKill()
    {
        TotalKill = AddClamped(TotalKill, 1);
        PlayerPrefs.SetInt(KILL_COUNT_KEY, TotalKill);
    }

    public int GetSpinCount() => PlayerPrefs.GetInt(SPIN_COUNT_KEY, 0);

    /// <summary>Adds <paramref name="SpinExtra"/> spins (negative to use them), never below 0.</summary>
    public void SetSpinCount(int SpinExtra)
    {
        SpinCount = AddClamped(SpinCount, SpinExtra);
        PlayerPrefs.SetInt(SPIN_COUNT_KEY, SpinCount);
        Debug.Log(PlayerPrefs.GetInt(SPIN_COUNT_KEY, 0));
    }

    public void SetTuTProgress(int _TutProgress)
    {
        TUT_progress = _TutProgress;
        PlayerPrefs.SetInt(TUT_PROGRESS_KEY, TUT_progress);
    }

    public string GetplayerWeapon()
    {
        Debug.Log(PlayerWeapon);
        return PlayerWeapon;
    }

    public void SetPlayerWeapon(string WeaponName) => PlayerWeapon = WeaponName;

    /// <summary>
    /// The "W_" prefix keeps a weapon's key, such as "W_Pistol", apart from a character's, which is
    /// the bare name. SetRewardWeapon must build the same key.
    /// </summary>
    public bool GetPlayerWeaponOwned(string Weapon) => PrefBool.Get("W_" + Weapon);

    public void SetRewardWeapon(string WeaponName) => PrefBool.Set("W_" + WeaponName, true);

    public bool GetBulletUnlocked(string BulletName) => PrefBool.Get(BulletName + "_Bullet");

    public void SetBulletUnlock(string BulletName) => PrefBool.Set(BulletName + "_Bullet", true);

    public bool CharacterBought(string CharacterName) => PrefBool.Get(CharacterName);

    public void SetCharacterBought(string _Character) => PrefBool.Set(_Character, true);

    public void SetmapBought(string map) => PrefBool.Set(map + "Map", true);

    public float GetPlayerHealth() => PlayerPrefs.GetFloat(ConstantController.PLAYER_HEALTH_DATA, 0f);

    public void SetPlayerhealth(float Health)
    {
        Debug.Log("Health SAve:" + Health.ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.SetFloat(ConstantController.PLAYER_HEALTH_DATA, Health);
    }

    public string GetPlayerAva() => PlayerPrefs.GetString(ConstantController.PLAYER_AVA_DATA, string.Empty);

    public void SetPlayerAva(string avaName) => PlayerPrefs.SetString(ConstantController.PLAYER_AVA_DATA, avaName);

    public float GetPlayerSpeed() => PlayerSpeed;

    public void SetPlayerSpeed(float speed) => PlayerSpeed = speed;

    public string GetPlayerName() => PlayerCharacter;

    public void SetPlayerName(string name) => PlayerCharacter = name;

    public string GetCurrentMap() => MapName;

    public void SetCurrentMap(string map) => MapName = map;

    public bool IsSounOn() => SoundOn;

    public bool IsMusicOn() => MusicOn;

    public bool IsVibrationOn() => VibrateOn;

    public void SetSound(bool OnOff)
    {
        SoundOn = OnOff;
        PrefBool.Set(SOUND_ON_KEY, OnOff);
        // The field and the key change even when no live mixer is wired; only the level is skipped
        // then.
        Mixer?.SetLevel(SOUND_CHANNEL, OnOff ? LEVEL_ON_DB : LEVEL_OFF_DB);
    }

    public void SetMusic(bool OnOff)
    {
        MusicOn = OnOff;
        PrefBool.Set(MUSIC_ON_KEY, OnOff);
        Mixer?.SetLevel(MUSIC_CHANNEL, OnOff ? LEVEL_ON_DB : LEVEL_OFF_DB);
    }

    public void SetVibration(bool OnOff)
    {
        VibrateOn = OnOff;
        PrefBool.Set(VIBRATE_ON_KEY, OnOff);
    }

    // A wired service that is a destroyed component counts as missing.
    private IProgressAds? Ads => Usable(adsManager);

    private IMixerLevels? Mixer => Usable(mixer);

    /// <summary>
    /// A destroyed engine object can still be a non-null reference, so a plain null check would let
    /// it through. Other services are returned as they are, null included.
    /// </summary>
    private static T? Usable<T>(T? service) where T : class
        => service is EngineObject obj && !obj.Alive() ? null : service;

    /// <summary>
    /// A 0 from a live ad manager is kept, since ?? falls through only on null.
    /// </summary>
    private int EarlierLaunches() => Ads?.OpenGameCount ?? PlayerPrefs.GetInt(OPEN_GAME_COUNT_KEY, 0);

    /// <summary>
    /// A switch that was never stored is stored as on, so new players start with sound, music and
    /// vibration.
    /// </summary>
    private static bool ReadSwitch(string key)
    {
        if (PlayerPrefs.HasKey(key))
            return PrefBool.Get(key);
        PrefBool.Set(key, true);
        return true;
    }

    /// <summary>
    /// The sum is done in long because int would wrap before the clamp could act: 2147483647 + 1 is
    /// cut back to 2147483647, while 5 - 8 gives 0.
    /// </summary>
    private static int AddClamped(int value, int delta) => (int)Math.Clamp((long)value + delta, 0L, int.MaxValue);
}
