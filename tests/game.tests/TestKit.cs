using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Game.World;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Services;

namespace Spawnfield.Game.Tests;

/// <summary>The process-wide state the game keeps between worlds, cleared so no test sees another's singletons.</summary>
internal static class GameStatics
{
    public static void Reset()
    {
        Singleton<PlayerData>.ResetForTests();
        Singleton<AdsManager>.ResetForTests();
        Singleton<HandleFireBase>.ResetForTests();
        Singleton<HandleAppsflyer>.ResetForTests();
        Singleton<SceneLoader>.ResetForTests();
        Singleton<RateUsPopup>.ResetForTests();
        Singleton<InternetConnectionPopup>.ResetForTests();
        HGEventManager.ResetForTests();
        FirebaseRemoteData.ResetForTests();
    }

    /// <summary>The analytics gateway, the attribution wrapper and an ad manager on one object, as the loading scene has them.</summary>
    public static MAX_Manager AddAdManager(IAdNetwork network)
    {
        var go = new GameObject("Services");
        go.AddComponent<HandleFireBase>();
        go.AddComponent<HandleAppsflyer>();
        MAX_Manager ads = go.AddComponent<MAX_Manager>();
        ads.network = network;
        ads.interID = "inter";
        ads.rewardedID = "rewarded";
        ads.bannerID = "banner";
        return ads;
    }
}

/// <summary>A fresh folder under the system's temporary one, removed (as far as it can be) on disposal.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix) => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
