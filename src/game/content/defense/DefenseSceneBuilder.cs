using Spawnfield.Game.Content.Characters;
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Content.Maps;
using Spawnfield.Game.Content.Player;
using Spawnfield.Game.Content.Scenes;
using Spawnfield.Game.Content.Weapons;
using Spawnfield.Game.Defense;
using Spawnfield.Game.Events;
using Spawnfield.Game.Npc;
using Spawnfield.Game.Player;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Weapons;
using Spawnfield.Game.World;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Defense;

/// <summary>
/// The defense map's scene, "Scenes/Game_Defense1": the fort with its spawn, revive and retreat points and the
/// ally pads; the scene pools; the player with the gun hand; the defense manager; and the screen: touch
/// controls without the spawn and scale guns, the ammo panel, the defense HUD with its panels, and the pause menu.
/// </summary>
public static class DefenseSceneBuilder
{
    public const string SceneName = GameSceneBuilder.Prefix + DefenseMap.LoadName;

    public static void Register(Runtime runtime, int buildIndex) => runtime.Scenes.Register(SceneName, buildIndex, _ => Build());

    public static void Build()
    {
        GameServices.Install();
        new GameObject("DirectStart").AddComponent<DirectStart>().loadingSceneName = GameContent.LoadingScene;
        // Started straight into the map the store names no map, and the restart and the spawner ask it which.
        if (PlayerData.Instance is { } data)
            data.MapName = SceneName;

        BulletData bullets = GameContent.Catalogues?.Bullets ?? new BulletData();
        DefenseMapInfo fort = DefenseMap.Build(bullets);
        VfxPoolBuilder.Build();
        RagdollPoolBuilder.Build();
        fort.Map.Loader._CharacterPref = CharacterTemplate.Build();

        GameObject player = PlayerBuilder.Build(fort.Map.SpawnPosition, fort.Map.SpawnYaw);
        CharacterControl control = player.GetComponent<CharacterControl>()!;
        Player_WeaponsManager weapons = WeaponRigBuilder.Attach(player, control.HandAnchor!, control.playerCamera!);
        StrikeablePlayer(player);

        RectTransform screen = Ui.Canvas("Game Screen");
        TouchControlsBuilder.Build(screen, player);
        // Only guns on this map: the spawn and scale guns stay in the sandbox.
        screen.transform.Find("TouchControls/OnFoot/SwitchBuild")?.gameObject.SetActive(false);
        screen.transform.Find("TouchControls/OnFoot/SwitchScale")?.gameObject.SetActive(false);
        AmmoPanelBuilder.Build(screen).ConnectTo(weapons);
        RectTransform tags = screen.Child("PadPrices").Fill();
        DefenseScreen hud = DefenseUiBuilder.Build(screen);
        PauseMenuBuilder.Build(Ui.Canvas("Pause Screen", 40));

        var points = new GameObject("Defense Points").transform;
        var spawns = new List<Transform>();
        for (int i = 0; i < fort.SpawnPoints.Count; i++)
            spawns.Add(Point(points, "SpawnPos " + (i + 1), fort.SpawnPoints[i]));
        Transform revive = Point(points, "RevivePos", fort.RevivePoint);
        Transform retarget = Point(points, "RetargetPos", fort.RetargetPoint);
        foreach (AllyPadSpot spot in fort.Pads)
            AllyPadBuilder.Build(spot, bullets, tags).transform.SetParent(fort.Map.Loader.transform.parent, true);

        var managerObject = new GameObject("GM_DefenseMode");
        managerObject.SetActive(false);
        GM_DefenseMode manager = managerObject.AddComponent<GM_DefenseMode>();
        manager.Data = GameContent.Catalogues?.Defense;
        manager.SpawnPos = spawns;
        manager.PlayerTransform = player.transform;
        manager.RevivePos = revive;
        manager.RetargetPos = retarget;
        manager._CurrencyText = hud.Currency;
        manager.healthText = hud.Health;
        manager._WaveStartTxt = hud.WaveBanner;
        managerObject.SetActive(true);
    }

    /// <summary>
    /// The waves come for the player, and their strikes land through the target's own targeting component; a
    /// player object built without one gets it here, so the monsters can hurt it.
    /// </summary>
    private static void StrikeablePlayer(GameObject player)
    {
        if (player.GetComponent<FindTarget>() is not null)
            return;
        bool active = player.activeSelf;
        player.SetActive(false);
        FindTarget find = player.AddComponent<FindTarget>();
        find.IsPlayer = true;
        find.OpponentTag = ConstantController.MONSTER_TAG;
        find._Char = player.GetComponent<Character>();
        if (player.GetComponent<Health>() is { } health)
            health.findTarget = find;
        player.SetActive(active);
    }

    private static Transform Point(Transform parent, string name, Vector3 at)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.position = at;
        return t;
    }
}
