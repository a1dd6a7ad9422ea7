using Spawnfield.Game.Content.Characters;
using Spawnfield.Game.Content.Ingame;
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Content.Maps;
using Spawnfield.Game.Content.Player;
using Spawnfield.Game.Content.Weapons;
using Spawnfield.Game.Controls;
using Spawnfield.Game.Npc;
using Spawnfield.Game.Player;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Game.Weapons;
using Spawnfield.Game.World;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Scenes;

/// <summary>
/// The sandbox map scenes, "Scenes/Game_" + load name: the map with its blocks, pickups and spawner; the scene
/// pools; the player with the gun hand; the enmity system; and the screen: touch controls, crosshair and ammo,
/// HUD, side panel, spawn menu and the pause menu.
/// </summary>
public static class GameSceneBuilder
{
    public const string Prefix = "Scenes/Game_";

    /// <summary>Build positions of the map scenes start after the start, loading and home scenes.</summary>
    public const int FirstBuildIndex = 3;

    public static void RegisterSandboxMaps(Runtime runtime)
    {
        int index = FirstBuildIndex;
        foreach (string map in SandboxMaps.LoadNames)
            runtime.Scenes.Register(Prefix + map, index++, _ => Build(map));
    }

    public static void Build(string loadName)
    {
        // Started straight into a map (development), the game-wide services are still needed; from the home
        // screen they already exist and this finds them.
        GameServices.Install();
        new GameObject("DirectStart").AddComponent<DirectStart>().loadingSceneName = GameContent.LoadingScene;

        MapInfo map = SandboxMaps.Build(loadName);
        VfxPoolBuilder.Build();
        RagdollPoolBuilder.Build();
        map.Loader._CharacterPref = CharacterTemplate.Build();
        new GameObject("EnmityPointManager").AddComponent<EnmityPointManager>();

        GameObject player = PlayerBuilder.Build(map.SpawnPosition, map.SpawnYaw);
        CharacterControl control = player.GetComponent<CharacterControl>()!;
        Player_WeaponsManager weapons = WeaponRigBuilder.Attach(player, control.HandAnchor!, control.playerCamera!);

        RectTransform screen = Ui.Canvas("Game Screen");
        MobileInput touch = TouchControlsBuilder.Build(screen, player);
        AmmoPanelBuilder.Build(screen).ConnectTo(weapons);
        UI_Manager hud = HudBuilder.Build(screen);
        SidePanelBuilder.Build(screen);
        PauseMenu pause = PauseMenuBuilder.Build(Ui.Canvas("Pause Screen", 40));
        DesktopControlsBuilder.Attach(touch, hud, pause);
    }
}
