using Spawnfield.Game.Content.Characters;
using Spawnfield.Game.Content.Ingame;
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Content.Maps;
using Spawnfield.Game.Content.Player;
using Spawnfield.Game.Content.Vehicles;
using Spawnfield.Game.Content.Weapons;
using Spawnfield.Game.Controls;
using Spawnfield.Game.Events;
using Spawnfield.Game.Npc;
using Spawnfield.Game.Player;
using Spawnfield.Game.Saves;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Game.Vehicles;
using Spawnfield.Game.Weapons;
using Spawnfield.Game.World;
using Spawnfield.Platform.Pooling;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Scenes;

/// <summary>Builds a mode's world into the scene being built: the map with its spawner, and what only that mode has.</summary>
public delegate MapInfo WorldStep();

/// <summary>
/// The map scenes, "Scenes/Game_" + load name. Every mode's scene is its world step (the map with its blocks,
/// pickups and spawner, and the mode's own systems) between steps that every mode shares: the game-wide services,
/// the scene pools and spawners, the player rig (the player with the gun hand) and the game screen (touch
/// controls, crosshair and ammo, HUD, side panel, spawn menu and the pause menu).
/// </summary>
public static class GameSceneBuilder
{
    public const string Prefix = SceneNames.GAME_PREFIX;

    /// <summary>A sandbox map's scene: the map and the enmity system that sends monster waves.</summary>
    public static void Build(string loadName) => Run(Steps(loadName));

    /// <summary><see cref="Build(string)"/> in steps, for a load that spreads the build over frames.</summary>
    public static IEnumerable<float> Steps(string loadName)
    {
        // The map's block pool first, in a step of its own: the two together are the longest step of the build.
        SpawnPool? blocks = null;
        IEnumerable<float> world = Steps(() => SandboxWorld(loadName, blocks!), () => blocks = BlockPoolBuilder.Build(GameContent.Catalogues.Bullets));
        foreach (float done in world)
            yield return done * 0.8f;
        // The spawn menu opens its first tab as the map starts.
        foreach (float done in SpriteWarmup.SpawnMenu(GameContent.Catalogues.Bullets))
            yield return 0.8f + (0.1f * done);
        SandboxPopups();
        yield return 0.93f;
        SandboxOffers();
        yield return 0.97f;
        SceneSaves(SceneNames.Game(loadName));
        yield return 1f;
    }

    /// <summary>Runs every step of a build at once.</summary>
    public static void Run(IEnumerable<float> steps)
    {
        foreach (float _ in steps)
        {
        }
    }

    /// <summary>
    /// The setting that leaves out the first-play tutorial and the pack popup at start: for runs that look at play
    /// itself (window tests, recordings), where a new player's hints and offers would stand in the way.
    /// </summary>
    public const string FIRST_PLAY_SETTING = "firstPlayOffers";

    /// <summary>The first-play tutorial and the reward packs with their HUD buttons.</summary>
    public static void SandboxOffers()
    {
        bool firstPlay = Runtime.Current is not { } rt
            || ServiceSettings.ReadEntry(rt.Options.Folders, FIRST_PLAY_SETTING) is not { ValueKind: System.Text.Json.JsonValueKind.False };
        if (!firstPlay)
            Spawnfield.Game.Services.FirebaseRemoteData.SetPopUpLevelStart(false);
        TUT_Ingame tutorial = TutorialBuilder.Build();
        if (!firstPlay)
            tutorial.transform.root.gameObject.SetActive(false);
        if (EngineObject.FindObjectOfType<UI_Manager>() is { } hud)
            PackOfferBuilder.Build(hud.GetComponent<RectTransform>()!);
    }

    /// <summary>Saving and loading of the sandbox scene, bound to the spawner, the player and the enmity system just built.</summary>
    public static SceneSaves SceneSaves(string map)
    {
        SceneSaves saves = new GameObject("SceneSaves").AddComponent<SceneSaves>();
        saves.map = map;
        saves.loader = EngineObject.FindObjectOfType<Game_Loader>();
        saves.player = EngineObject.FindObjectOfType<CharacterControl>();
        saves.weapons = saves.player?.GetComponent<Player_WeaponsManager>();
        saves.enmity = EngineObject.FindObjectOfType<EnmityPointManager>();
        return saves;
    }

    /// <summary>The death popup, the no-ads offer and the break with its weapon offer, bound to the screen and player just built.</summary>
    public static PopUp_Manager SandboxPopups()
    {
        Health? health = EngineObject.FindObjectOfType<CharacterControl>()?.GetComponent<Character>()?.GetCharacterHealthCs();
        UI_Manager? hud = EngineObject.FindObjectOfType<UI_Manager>();
        PopUp_Manager popups = PopupsBuilder.Build(health, hud?._BulletPanel, EngineObject.FindObjectOfType<PauseMenu>());
        DesktopControlsBuilder.MarkPopups(popups);
        return popups;
    }

    /// <summary>
    /// The steps every mode's scene shares round its world step; the share done goes from 0 to 1. A mode may put
    /// part of its world in <paramref name="beforeWorld"/>, a step of its own after the services.
    /// </summary>
    public static IEnumerable<float> Steps(WorldStep world, Action? beforeWorld = null)
    {
        Services();
        yield return 0.05f;
        if (beforeWorld is not null)
        {
            beforeWorld();
            yield return 0.15f;
        }
        MapInfo map = world();
        yield return 0.35f;
        foreach (float done in ScenePoolSteps(map.Loader))
            yield return 0.35f + (0.3f * done);
        Spawners(map.Loader);
        (GameObject player, Player_WeaponsManager weapons) = PlayerRig(map);
        yield return 0.75f;
        foreach (float done in ScreenSteps(player, weapons))
            yield return 0.75f + (0.25f * done);
    }

    public static MapInfo SandboxWorld(string loadName, SpawnPool blocks)
    {
        MapInfo map = SandboxMaps.Build(loadName, GameContent.Catalogues.Bullets, blocks);
        new GameObject("EnmityPointManager").AddComponent<EnmityPointManager>();
        return map;
    }

    /// <summary>
    /// Started straight into a map (development), the game-wide services are still needed; from the home screen
    /// they already exist and this finds them.
    /// </summary>
    public static void Services()
    {
        GameServices.Install();
        new GameObject("DirectStart").AddComponent<DirectStart>().loadingSceneName = SceneNames.LOADING;
    }

    /// <summary>The effects and ragdoll pools, and the body every character pool is built from.</summary>
    public static IEnumerable<float> ScenePoolSteps(Game_Loader loader)
    {
        VfxPoolBuilder.Build();
        yield return 0.25f;
        CarPoolBuilder.Build();
        yield return 0.5f;
        RagdollPoolBuilder.Build();
        yield return 0.75f;
        loader._CharacterPref = CharacterTemplate.Build();
        yield return 1f;
    }

    /// <summary>The kinds every map spawns; a mode with more kinds registers them in its world step.</summary>
    public static Game_Loader Spawners(Game_Loader loader)
    {
        loader.RegisterSpawner(SpawmType.Brick, loader.SpawnBlock);
        loader.RegisterSpawner(SpawmType.Allies, loader.SpawnCharacter);
        loader.RegisterSpawner(SpawmType.Enemy, loader.SpawnCharacter);
        loader.RegisterSpawner(SpawmType.MEME, loader.SpawnCharacter);
        loader.RegisterSpawner(SpawmType.Car, CarSpawner.For(loader));
        return loader;
    }

    public static (GameObject player, Player_WeaponsManager weapons) PlayerRig(MapInfo map)
    {
        // The map gives the spot on the ground; the capsule stands on it, never sunk into a terrain it cannot
        // climb out of.
        GameObject player = PlayerBuilder.Build(map.SpawnPosition + PlayerBuilder.FeetToOrigin, map.SpawnYaw);
        CharacterControl control = player.GetComponent<CharacterControl>()!;
        Player_WeaponsManager weapons = WeaponRigBuilder.Attach(player, control.HandAnchor!, control.playerCamera!);
        return (player, weapons);
    }

    public static IEnumerable<float> ScreenSteps(GameObject player, Player_WeaponsManager weapons)
    {
        RectTransform screen = Ui.Canvas("Game Screen");
        MobileInput touch = TouchControlsBuilder.Build(screen, player);
        AmmoPanelBuilder.Build(screen).ConnectTo(weapons);
        yield return 0.3f;
        UI_Manager hud = HudBuilder.Build(screen);
        yield return 0.5f;
        SidePanelBuilder.Build(screen);
        yield return 0.7f;
        PauseMenu pause = PauseMenuBuilder.Build(Ui.Canvas("Pause Screen", 40));
        NoticeBuilder.Build(Ui.Canvas("Notice Screen", 45));
        DesktopControlsBuilder.Attach(touch, hud, pause);
        yield return 1f;
    }
}
