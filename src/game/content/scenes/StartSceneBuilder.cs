using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Game.World;
using Spawnfield.Platform.Audio;
using Spawnfield.Platform.Scenes;

namespace Spawnfield.Game.Content.Scenes;

/// <summary>
/// The first scene: the game-wide services, which outlive it, the scene loader, and <see cref="Idle"/>, which
/// brings in the loading scene.
/// </summary>
public static class StartSceneBuilder
{
    public static void Build(Scene scene)
    {
        GameServices.Install();

        var loader = new GameObject("SceneLoader");
        loader.AddComponent<SceneLoader>().dontDestroyOnLoad = true;

        new GameObject("Idle").AddComponent<Idle>();
    }
}

/// <summary>
/// The services every scene reaches through their singletons, each on its own object that survives scene
/// changes: progress, ads with analytics and attribution, and the sound player with the home screen's sounds.
/// Called while a scene is being built, so the settings are in place before the objects wake. The shared
/// service installer, with the full sound set, takes this one's place in the start scene.
/// </summary>
public static class StartupServices
{
    public static void Install()
    {
        new GameObject("PlayerData").AddComponent<PlayerData>();

        var ads = new GameObject("AdsManager");
        ads.AddComponent<HandleFireBase>().dontDestroyOnLoad = true;
        ads.AddComponent<HandleAppsflyer>().dontDestroyOnLoad = true;
        MAX_Manager max = ads.AddComponent<MAX_Manager>();
        max.dontDestroyOnLoad = true;
        max.interID = "home-interstitial";
        max.rewardedID = "home-rewarded";
        max.bannerID = "home-banner";
        max.aoaID = "home-app-open";

        var sounds = new GameObject("SoundPlayer");
        SoundPlayer player = sounds.AddComponent<SoundPlayer>();
        player.persistent = true;
        player.sounds.AddRange(ClipSynth.BuildSounds(
        [
            (ConstantController.SFX_BG_MUSIC1, ClipSynth.Music, true),
            (ConstantController.SFX_TAP_BUTTON, ClipSynth.Tap, false),
            (ConstantController.SFX_RUNNING, ClipSynth.Footsteps, true),
        ]));
    }
}
