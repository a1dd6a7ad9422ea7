using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Content.Maps;
using Spawnfield.Game.Content.Player;
using Spawnfield.Game.Content.Scenes;
using Spawnfield.Game.Content.Weapons;
using Spawnfield.Game.Defense;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Weapons;
using Spawnfield.Game.World;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Defense;

/// <summary>
/// The defense map's scene, "Scenes/Game_Defense1": the shared services, pools, spawners and player rig round its
/// world (the fort with its spawn, revive and retreat points and the ally pads) and its own screen (touch
/// controls without the spawn and scale guns, the ammo panel, the defense HUD with its panels, the pause menu),
/// and the defense manager wired to both.
/// </summary>
public static class DefenseSceneBuilder
{
    public const string SceneName = SceneNames.DEFENSE1;

    public static void Build() => GameSceneBuilder.Run(Steps());

    /// <summary><see cref="Build"/> in steps, for a load that spreads the build over frames.</summary>
    public static IEnumerable<float> Steps()
    {
        GameSceneBuilder.Services();
        // Started straight into the map the store names no map, and the restart and the spawner ask it which.
        if (PlayerData.Instance is { } data)
            data.MapName = SceneName;
        yield return 0.05f;

        BulletData bullets = GameContent.Catalogues.Bullets;
        DefenseMapInfo fort = DefenseMap.Build(bullets);
        yield return 0.35f;
        foreach (float done in GameSceneBuilder.ScenePoolSteps(fort.Map.Loader))
            yield return 0.35f + (0.3f * done);
        GameSceneBuilder.Spawners(fort.Map.Loader);
        (GameObject player, Player_WeaponsManager weapons) = GameSceneBuilder.PlayerRig(fort.Map);
        yield return 0.75f;

        RectTransform screen = Ui.Canvas("Game Screen");
        TouchControlsBuilder.Build(screen, player);
        // Only guns on this map: the spawn and scale guns stay in the sandbox.
        screen.transform.Find("TouchControls/OnFoot/SwitchBuild")?.gameObject.SetActive(false);
        screen.transform.Find("TouchControls/OnFoot/SwitchScale")?.gameObject.SetActive(false);
        AmmoPanelBuilder.Build(screen).ConnectTo(weapons);
        yield return 0.8f;
        RectTransform tags = screen.Child("PadPrices").Fill();
        DefenseScreen hud = DefenseUiBuilder.Build(screen);
        yield return 0.85f;
        PauseMenuBuilder.Build(Ui.Canvas("Pause Screen", 40));
        yield return 0.9f;

        var points = new GameObject("Defense Points").transform;
        var spawns = new List<Transform>();
        for (int i = 0; i < fort.SpawnPoints.Count; i++)
            spawns.Add(Point(points, "SpawnPos " + (i + 1), fort.SpawnPoints[i]));
        // The revive puts the player's node there: the capsule's middle above the spot on the ground.
        Transform revive = Point(points, "RevivePos", fort.RevivePoint + PlayerBuilder.FeetToOrigin);
        Transform retarget = Point(points, "RetargetPos", fort.RetargetPoint);
        foreach (AllyPadSpot spot in fort.Pads)
            AllyPadBuilder.Build(spot, bullets, tags).transform.SetParent(fort.Map.Loader.transform.parent, true);
        yield return 0.95f;

        var managerObject = new GameObject("GM_DefenseMode");
        managerObject.SetActive(false);
        GM_DefenseMode manager = managerObject.AddComponent<GM_DefenseMode>();
        manager.Data = GameContent.Catalogues.Defense;
        manager.SpawnPos = spawns;
        manager.PlayerTransform = player.transform;
        manager.RevivePos = revive;
        manager.RetargetPos = retarget;
        manager._CurrencyText = hud.Currency;
        manager.healthText = hud.Health;
        manager._WaveStartTxt = hud.WaveBanner;
        managerObject.SetActive(true);
        yield return 1f;
    }

    private static Transform Point(Transform parent, string name, Vector3 at)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.position = at;
        return t;
    }
}
