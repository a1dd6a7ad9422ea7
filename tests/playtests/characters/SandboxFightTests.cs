using System.Numerics;
using Spawnfield.Game.Content;
using Spawnfield.Game.Content.Ingame;
using Spawnfield.Game.Events;
using Spawnfield.Game.Npc;
using Spawnfield.Game.Player;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Game.Weapons;
using Spawnfield.Game.World;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Physics;
using Spawnfield.Platform.UI;

namespace Spawnfield.PlayTests.Characters;

/// <summary>
/// The first sandbox map as a player uses it: characters chosen in the spawn menu and put down with the spawn
/// gun fight each other to the end, the dead fall as ragdolls, and the player's own kills and the enmity they
/// raise show on the HUD and bring soldiers.
/// </summary>
public sealed class SandboxFightTests : IDisposable
{
    private const string Map = "Scenes/Game_SandBox1";
    // Look-field drags in pixels, 2 degrees each: 20 degrees down to the ground some 6 units ahead, 10 degrees
    // between shots, and a quarter turn between the sides.
    private const float AimDown = -10f, AimStep = 5f, TurnAway = 45f;
    private static readonly Catalogues Shipped = Catalogues.LoadShipped();

    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-fight-").FullName;
    private readonly ScriptedInputSource _input = new();
    private readonly HeadlessHost _host;
    private readonly Deaths _deaths = new();

    public SandboxFightTests()
    {
        _host = new HeadlessHost(new RuntimeOptions { Folders = Folders.FromEnvironment(_dir), InputSource = _input, Seed = 5 });
        _host.Runtime.Device.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        GameContent.Register(_host.Runtime, Shipped);
        _host.Boot(Map);
        _deaths.HGEventStartListening();
    }

    public void Dispose()
    {
        _deaths.HGEventStopListening();
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private sealed class Deaths : HGEventListener<InGameEvent>
    {
        public readonly List<(string Name, Vector3 At)> Spots = [];
        public int KillCounts;

        public void OnHGEvent(InGameEvent e)
        {
            if (e.EventType == InGameEventType.TargetDead && e.E_Transform.Alive())
                Spots.Add((e.E_String, e.E_Transform.position));
            if (e.EventType == InGameEventType.KillCount)
                KillCounts++;
        }
    }

    private void Seconds(float seconds) => _host.Step((int)MathF.Round(seconds / _host.FrameTime));

    private void StepUntil(Func<bool> condition, float seconds, string what)
        => Assert.True(_host.StepUntil(condition, (int)(seconds / _host.FrameTime)), what);

    private void Click(RectTransform target)
    {
        Assert.True(target.gameObject.activeInHierarchy, $"{target.name} is not on screen");
        _input.MoveMouse(target.screenRect.center).Press(KeyCode.Mouse0);
        _host.Step();
        _input.Release(KeyCode.Mouse0);
        _host.Step();
    }

    private void Click(string path)
    {
        GameObject? found = GameObject.Find(path);
        Assert.True(found is not null, $"nothing named {path}");
        Click(found.GetComponent<RectTransform>()!);
    }

    private static Game_Loader Loader => EngineObject.FindObjectOfType<Game_Loader>()!;

    /// <summary>The spawned characters of one side still standing.</summary>
    private static List<Character> Standing(string tag) => [.. Loader.list
        .Where(go => go.Alive() && go.activeInHierarchy && go.CompareTag(tag))
        .Select(go => go.GetComponent<Character>()!)
        .Where(c => c.CharacterHealth is { Isdead: false })
        .Distinct()];

    /// <summary>Opens the spawn menu, picks the first owned entry of a tab, and closes the menu again.</summary>
    private string Pick(string tab)
    {
        Click(HudBuilder.ChooseButtonName);
        Assert.True(GameObject.Find(SpawnMenuBuilder.PanelName)?.activeInHierarchy, "the spawn menu did not open");
        Click(tab);
        _host.Step(40);
        UI_BulletTypeElement entry = EngineObject.FindObjectsOfType<UI_BulletTypeElement>()
            .Where(e => e.gameObject.activeInHierarchy && e.isOwned)
            .OrderBy(e => e.selectedIndex)
            .First();
        Click(entry._MainBtn!.GetComponent<RectTransform>()!);
        Assert.True(entry.SelectedUI!.activeSelf, "the picked entry is not marked");
        Click(SpawnMenuBuilder.CloseButton(GameObject.Find(SpawnMenuBuilder.RootName)!.transform)!.GetComponent<RectTransform>()!);
        Assert.False(GameObject.Find(SpawnMenuBuilder.PanelName)?.activeInHierarchy ?? false, "the spawn menu did not close");
        return entry.m_SpawmName;
    }

    /// <summary>Drags across the look field by (<paramref name="dx"/>, <paramref name="dy"/>) screen pixels over a few frames.</summary>
    private void Drag(float dx, float dy)
    {
        const int Steps = 8;
        Vector2 at = new(Screen.width * 0.7f, Screen.height * 0.45f);
        _input.MoveMouse(at).Press(KeyCode.Mouse0);
        _host.Step();
        for (int i = 1; i <= Steps; i++)
        {
            _input.MoveMouse(at + (new Vector2(dx, dy) * i / Steps));
            _host.Step();
        }
        _input.Release(KeyCode.Mouse0);
        _host.Step(2);
    }

    /// <summary>Holds fire with the spawn gun, aimed where it points now, until one more of the side stands.</summary>
    private void FireOnce(string tag)
    {
        int before = Standing(tag).Count;
        _input.Press(KeyCode.F);
        StepUntil(() => Standing(tag).Count > before, 3f, "the spawn gun put nothing down");
        _input.Release(KeyCode.F);
        _host.Step(2);
    }

    /// <summary>Three of the chosen character, put down with the spawn gun on the ground ahead, a little apart.</summary>
    private void SpawnThree(string name, SpawmType kind, string tag)
    {
        // The pool is built from the skin in the background; the gun puts nothing down until it is.
        StepUntil(() => _host.Runtime.Pools.Exists(name), 5f, $"no pool for {name}");
        Assert.Equal(kind, EngineObject.FindObjectOfType<Player_WeaponsManager>()!._CurrentSpawmType);
        int before = Standing(tag).Count;
        for (int i = 0; i < 3; i++)
        {
            FireOnce(tag);
            Drag(AimStep, 0f);
        }
        Seconds(0.3f);
        Assert.Equal(before + 3, Standing(tag).Count);
    }

    [Fact]
    public void Allies_and_monsters_put_down_with_the_spawn_gun_fight_to_the_end_and_fall_as_ragdolls()
    {
        PlayerData data = PlayerData.Instance!;
        // The gun hand switches to spawning one second in.
        Seconds(1.5f);
        string enemy = Pick("EnemiesTab");
        Drag(0f, AimDown);
        SpawnThree(enemy, SpawmType.Enemy, ConstantController.MONSTER_TAG);
        string ally = Pick("AlliesTab");
        // Turned away from the monsters, yet within sight of them.
        Drag(TurnAway, 0f);
        SpawnThree(ally, SpawmType.Allies, ConstantController.Allies_TAG);
        Assert.Equal(3, Standing(ConstantController.MONSTER_TAG).Count);
        Assert.Equal(3, Standing(ConstantController.Allies_TAG).Count);
        Click("SwitchGun");

        // The player's own kill: a shot that finishes one monster, credited as the gun credits it.
        int cashBefore = data.GetPlayerMoney();
        Character victim = Standing(ConstantController.MONSTER_TAG)[0];
        Health victimHealth = victim.CharacterHealth!;
        victimHealth.TakeDamage(victimHealth.CurrentHealth + 1f, victim.transform.position, true, false);
        _host.Step();
        Text kills = EngineObject.FindObjectOfType<UI_Manager>()!._killNumber!;
        Assert.Equal(UI_Manager.KILLS_PREFIX + "1", kills.text);
        Assert.Equal(cashBefore + UI_Manager.CASH_PER_KILL, data.GetPlayerMoney());

        StepUntil(() => Standing(ConstantController.MONSTER_TAG).Count == 0 || Standing(ConstantController.Allies_TAG).Count == 0,
            60f, "neither side was wiped out within a minute");
        // At least the victim and the two other monsters, or the three allies, died.
        Assert.True(_deaths.Spots.Count >= 3, $"only {_deaths.Spots.Count} died");
        Assert.Contains(_deaths.Spots, d => d.Name == enemy);

        // Ragdolls lie where their characters fell.
        List<Ragdoll_Controll> ragdolls = [.. EngineObject.FindObjectsOfType<Ragdoll_Controll>().Where(r => r.gameObject.activeInHierarchy)];
        Assert.NotEmpty(ragdolls);
        // Two seconds on, their limbs have been let go to physics and lie on the ground.
        Seconds(2f);
        foreach (Ragdoll_Controll r in ragdolls)
        {
            Rigidbody[] limbs = r.GetComponentsInChildren<Rigidbody>();
            Assert.NotEmpty(limbs);
            Assert.All(limbs, b => Assert.False(b.isKinematic));
            Assert.All(limbs, b => Assert.InRange(b.transform.position.Y, -0.2f, 0.6f));
        }
        foreach ((string name, Vector3 at) in _deaths.Spots.TakeLast(Math.Min(3, ragdolls.Count)))
        {
            Assert.Contains(ragdolls, r => r.name.StartsWith(name + Game_Loader.RAGDOLL_SUFFIX, StringComparison.Ordinal)
                && Vector3.Distance(Flat(r.transform.position), Flat(at)) < 3f);
        }

        // Only the player's kill counted on the HUD; the fight between characters did not.
        Assert.Equal(1, _deaths.KillCounts);
        Assert.Equal(UI_Manager.KILLS_PREFIX + "1", kills.text);
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    [Fact]
    public void Kills_past_thirty_enmity_points_bring_a_wave_of_three_soldiers_near_the_player()
    {
        Seconds(1f);
        // Enmity decays a point a second, before it is read: the kills land just after a decay.
        EnmityPointManager enmity = EngineObject.FindObjectOfType<EnmityPointManager>()!;
        float tick = enmity.nextTimeCount;
        StepUntil(() => enmity.nextTimeCount != tick, 2f, "enmity never decayed");
        int cashBefore = PlayerData.Instance!.GetPlayerMoney();
        for (int i = 0; i < 31; i++)
            InGameEvent.IncreaseKillCount(InGameEventType.KillCount);
        Assert.Equal(31, enmity.EnmityPoint);

        Transform player = EngineObject.FindObjectOfType<CharacterControl>()!.transform;
        List<Character> Soldiers() => [.. EngineObject.FindObjectsOfType<Character>()
            .Where(c => c.gameObject.activeInHierarchy && c.CharacterName == Game_Loader.ZOMBIE_SOLDIER)];
        StepUntil(() => Soldiers().Count >= 3, 10f, "no soldier wave came");
        Seconds(2f);
        Assert.Equal(3, Soldiers().Count);
        foreach (Character soldier in Soldiers())
            Assert.True(Vector3.Distance(Flat(soldier.transform.position), Flat(player.position)) < 15f, $"a soldier at {soldier.transform.position}, the player at {player.position}");
        Assert.Equal(cashBefore + (31 * UI_Manager.CASH_PER_KILL), PlayerData.Instance!.GetPlayerMoney());
    }
}
