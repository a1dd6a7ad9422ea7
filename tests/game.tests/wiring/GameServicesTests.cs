/*
 * Checks that GameServices.Install, called while a scene is built, leaves one object of each
 * service, kept across scene loads and wired to the others. Each test starts a WiringWorld, which
 * boots the first scene and runs one frame, and then fetches services through Only, so a missing
 * or doubled service fails at the lookup. Tests that need something in place before the install
 * pass their own preferences or first scene to the world. The services are also reachable through
 * static instances, so a world has to be disposed before the next one is built.
 */
using Spawnfield.Game.Content;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Platform.Audio;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Scenes;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Game.Tests.Wiring;

public sealed class GameServicesTests
{
    /// <summary>
    /// Fails on zero matches as well as on two or more, so a bare call that drops the result is
    /// already a check.
    /// </summary>
    private static T Only<T>() where T : class
    {
        List<T> all = EngineObject.FindObjectsOfType<T>();
        Assert.Single(all);
        return all[0];
    }

    [Fact]
    public void Install_puts_every_service_on_objects_that_survive_and_wires_the_progress_store()
    {
        using WiringWorld world = new WiringWorld().Started();

        PlayerData data = Only<PlayerData>();
        AdsManager ads = Only<AdsManager>();
        HandleFireBase analytics = Only<HandleFireBase>();
        HandleAppsflyer attribution = Only<HandleAppsflyer>();
        SoundPlayer sound = Only<SoundPlayer>();
        // The static accessors must name the very objects the search found. An instance left over
        // from an earlier world would fail here.
        Assert.Same(data, PlayerData.Instance);
        Assert.Same(ads, AdsManager.Instance);
        Assert.Same(analytics, HandleFireBase.Instance);
        Assert.Same(attribution, HandleAppsflyer.Instance);
        Assert.Same(sound, SoundPlayer.instance);
        // Objects kept across loads belong to the scene of this name, so the name shows survival
        // without loading another scene.
        foreach (Component c in new Component[] { data, ads, analytics, attribution, sound })
            Assert.Equal("DontDestroyOnLoad", c.gameObject.scene.name);

        Assert.Same(ads, data.adsManager);
        // IsType accepts the exact class only. The ad unit ids below are declared on it, hence the
        // typed local.
        var max = Assert.IsType<MAX_Manager>(ads);
        Assert.All(new[] { max.bannerID, max.interID, max.rewardedID, max.aoaID, max.mrecID }, id => Assert.False(string.IsNullOrEmpty(id)));

        // The settings switch reaches the world's mixer through the wired adapter.
        data.SetMusic(false);
        // Music goes off and sound on, so the two channels must end at different levels; a switch
        // wired to the wrong channel would show.
        data.SetSound(true);
        // Taken from the runtime and not from the store, which proves that the setting left the
        // store and reached the mixer the world plays through.
        AudioMixer mixer = AudioSystem.For(world.Runtime).mixer;
        Assert.True(mixer.GetFloat(AudioMixer.Music, out float music));
        Assert.Equal(-80f, music);
        Assert.True(mixer.GetFloat(AudioMixer.SoundVFX, out float sfx));
        Assert.Equal(0f, sfx);
        Assert.Equal(0, world.Runtime.Log.WarningCount);
    }

    [Fact]
    public void Installing_again_in_a_later_scene_keeps_the_same_services_and_makes_no_copies()
    {
        using WiringWorld world = new WiringWorld().Started();
        PlayerData data = Only<PlayerData>();
        AdsManager ads = Only<AdsManager>();
        SoundPlayer sound = Only<SoundPlayer>();
        // An amount set before the load tells the kept store from a new one holding defaults.
        data.SetPlayerMoney(40);

        // Single mode drops the first scene, and building the second calls Install again, so both
        // losing a service and doubling it are possible here.
        world.Runtime.Scenes.LoadScene(WiringWorld.Second, LoadSceneMode.Single);
        world.Host.Step(3);

        Assert.NotNull(world.Runtime.Scenes.GetSceneByName(WiringWorld.Second));
        Assert.Same(data, Only<PlayerData>());
        Assert.Same(ads, Only<AdsManager>());
        Assert.Same(sound, Only<SoundPlayer>());
        // Called for the count check alone.
        Only<HandleFireBase>();
        Only<HandleAppsflyer>();
        Assert.Equal(40, data.PlayerMoney);
        // Still 1 after two installs: a launch is counted once per run, not once per scene.
        Assert.Equal(1, world.Prefs.GetInt(AdsManager.OPEN_GAME_COUNT_KEY));
        Assert.Equal(0, world.Runtime.Log.WarningCount);
    }

    [Fact]
    public void A_scene_with_its_own_progress_store_gets_it_wired_to_the_services_installed_beside_it()
    {
        using var world = new WiringWorld(firstScene: _ =>
        {
            // The store has to exist before Install runs, as the case is about Install finding one
            // already there.
            new GameObject("Scene store").AddComponent<PlayerData>();
            GameServices.Install();
        });
        world.Started();

        PlayerData data = Only<PlayerData>();
        // The name shows that the scene's store was kept, and Only shows that Install added no
        // second one beside it.
        Assert.Equal("Scene store", data.gameObject.name);
        Assert.Same(Only<AdsManager>(), data.adsManager);
        Assert.NotNull(data.mixer);
    }

    [Fact]
    public void The_first_launch_is_counted_and_starts_progress_from_defaults()
    {
        using WiringWorld world = new WiringWorld().Started();

        Assert.Equal(1, world.Prefs.GetInt(AdsManager.OPEN_GAME_COUNT_KEY));
        // The stored count is already 1 while the property says 0: the property holds the number
        // of launches before this one.
        Assert.Equal(0, Only<AdsManager>().OpenGameCount);
        Assert.True(world.Prefs.HasKey(PlayerData.LOAD_HOME_COUNT_KEY));
        Assert.Equal(1, Only<PlayerData>().SpinCount);
        Assert.True(world.Prefs.HasKey(PlayerData.FIRST_DAY_KEY));
    }

    /// <summary>
    /// Which component's first frame runs first is not fixed; on a later launch the home count must survive
    /// either way, so the store may not see "no earlier launches" just because the ad manager has not started.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_a_later_launch_the_home_count_survives_whichever_first_frame_runs_first(bool storeFirst)
    {
        var prefs = new MemoryPreferenceStore();
        // Stands for four earlier launches. This start must raise the stored count to 5 while
        // OpenGameCount reports the 4 it began with.
        prefs.SetInt(AdsManager.OPEN_GAME_COUNT_KEY, 4);
        prefs.SetInt(PlayerData.LOAD_HOME_COUNT_KEY, 5);
        using var world = new WiringWorld(prefs, _ =>
        {
            // Adding the store ahead of Install puts it before the ad manager in creation order;
            // otherwise Install creates it.
            if (storeFirst)
                new GameObject("Store").AddComponent<PlayerData>();
            GameServices.Install();
        });
        world.Started();

        // Both the value in memory and the stored one must stay 5. Taking this for a first launch
        // would start the count afresh.
        Assert.Equal(5, Only<PlayerData>().LoadHomeCount);
        Assert.Equal(5, prefs.GetInt(PlayerData.LOAD_HOME_COUNT_KEY));
        Assert.Equal(4, Only<AdsManager>().OpenGameCount);
        Assert.Equal(5, prefs.GetInt(AdsManager.OPEN_GAME_COUNT_KEY));
    }

    [Fact]
    public void Every_ad_format_loads_from_the_local_service_and_the_medium_rectangle_shows()
    {
        using WiringWorld world = new WiringWorld().Started();
        AdsManager ads = Only<AdsManager>();
        var max = (MAX_Manager)ads;

        ads.Init();
        // Loading takes simulated time. The settings file of WiringWorld fills every request and
        // fails none, so waiting is all that is needed.
        world.Host.StepSeconds(6f);

        Assert.True(world.Network.IsInterstitialReady(max.interID));
        Assert.True(world.Network.IsRewardedAdReady(max.rewardedID));
        Assert.True(world.Network.IsAppOpenAdReady(max.aoaID));
        // The null-conditional yields null when no banner was created, and Assert.True fails on
        // null as it does on false.
        Assert.True(world.Network.Banner?.Loaded);
        Assert.True(world.Network.MRec?.Loaded);

        ads.ShowMREC();
        world.Host.Step();
        Assert.True(world.Network.MRec!.OnScreen);
    }

    [Fact]
    public void The_sound_player_holds_every_sound_name_with_music_on_the_music_channel()
    {
        using WiringWorld world = new WiringWorld().Started();
        SoundPlayer sound = Only<SoundPlayer>();

        // LASER_SHOOT is not among AllSoundNames, so it is appended here and accounts for the + 1
        // in the count below.
        foreach (string name in ConstantController.AllSoundNames.Append(GameAudio.LASER_SHOOT))
        {
            Sound? s = sound.Find(name);
            Assert.True(s?.clip is { frameCount: > 0 }, name);
            // Just the background music belongs on the music channel. An effect placed there would
            // fall silent with the music switch.
            string expected = name == ConstantController.SFX_BG_MUSIC1 ? AudioMixer.Music : AudioMixer.SoundVFX;
            Assert.Equal(expected, s!.source?.outputAudioMixerGroup?.name);
        }
        // The loop finds missing names; the exact count also finds extra or repeated entries.
        Assert.Equal(ConstantController.AllSoundNames.Count + 1, sound.sounds.Count);

        sound.Play(ConstantController.SFX_BG_MUSIC1);
        Assert.True(sound.IsPlaying(ConstantController.SFX_BG_MUSIC1));
        Assert.True(sound.Find(ConstantController.SFX_BG_MUSIC1)!.source!.loop);
    }

    [Fact]
    public void Analytics_work_still_off_the_main_thread_at_quit_reaches_the_file()
    {
        using WiringWorld world = new WiringWorld().Started();
        string file = Path.Combine(world.Runtime.Options.Folders.StateDir, AnalyticsLog.FileName);

        // Past the half second after which the service starts, then straight out, as a short run ends.
        world.Host.StepSeconds(0.6f);
        // No frame runs between the quit and the reading of the file, so the quit itself has to
        // wait for the pending work and write it out.
        world.Runtime.BroadcastQuit();

        Assert.Equal(DependencyStatus.Available, Only<HandleFireBase>().dependencyStatus);
        Assert.Contains(File.ReadAllLines(file), l => l.Contains("\"sign_up_method\":\"Google\"", StringComparison.Ordinal));
        Assert.Equal(1, Only<HandleFireBase>().FetchesFinished);
    }
}
