/*
 * Keeps the settings in static fields, each read through a property and replaced through a setter
 * method. Properties read the field on every call, so a new value counts from the next read.
 * Setters store the value as given, so any range check belongs to the caller.
 */
namespace Spawnfield.Game.Services;

/// <summary>The remote values, process-wide: their initial values until a fetch is activated, then the fetched ones.</summary>
public static class FirebaseRemoteData
{
    /// <summary>
    /// The launch values here are repeated in ResetForTests; change both together, or tests start
    /// from different settings than the game.
    /// </summary>
    private static int interAdsTime = 30;
    private static bool useOpenAds;
    private static int openAdsTime = 30;
    private static bool rateOff;
    private static int levelShowRate = 1;
    private static bool pushInterClick;
    /// <summary>
    /// Read as TIME_SHOWPOPUP and written by SetCappingPopUP.
    /// </summary>
    private static int PopUpCappingtime = 120;
    private static bool ShowPopUpLevelStart = true;

    public static int INTER_ADS_TIME => interAdsTime;
    public static bool USE_OPEN_ADS => useOpenAds;
    public static int OPEN_ADS_TIME => openAdsTime;
    public static bool RATE_OFF => rateOff;
    public static int LEVEL_SHOW_RATE => levelShowRate;
    public static bool INTER_AD_PUSH_CLICK_ON_OFF => pushInterClick;
    public static int TIME_SHOWPOPUP => PopUpCappingtime;
    public static bool SHOW_POPUP_STARTLEVEL => ShowPopUpLevelStart;

    public static void SetInterAdsTime(int value) => interAdsTime = value;
    public static void SetUseOpenAds(bool value) => useOpenAds = value;
    public static void SetOpenAdsTime(int value) => openAdsTime = value;
    public static void SetRateOff(bool value) => rateOff = value;
    public static void SetLevelShowRate(int value) => levelShowRate = value;
    public static void SetPushInterClick(bool value) => pushInterClick = value;
    public static void SetCappingPopUP(int value) => PopUpCappingtime = value;
    public static void SetPopUpLevelStart(bool value) => ShowPopUpLevelStart = value;

    /// <summary>Back to the launch values; only tests call this, between worlds.</summary>
    internal static void ResetForTests()
    {
        // Static fields outlive a world, so a value of 5 set in one test would still be 5 in the
        // next without this.
        interAdsTime = 30;
        useOpenAds = false;
        openAdsTime = 30;
        rateOff = false;
        levelShowRate = 1;
        pushInterClick = false;
        PopUpCappingtime = 120;
        ShowPopUpLevelStart = true;
    }
}
