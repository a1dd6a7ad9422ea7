using Spawnfield.Game.Content.Ingame;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Game.World;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Pooling;
using Spawnfield.Platform.UI;

namespace Spawnfield.PlayTests.Sandbox;

/// <summary>The spawn menu's cars while the scene has none to spawn, and the ammunition panel by the weapon in hand.</summary>
public sealed class SpawnMenuAndWeaponPanelTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-cars-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Steps <paramref name="frames"/> frames, counting how often the notice came up.</summary>
    private static int NoticesOver(SandboxSession s, int frames)
    {
        GameNotice notice = GameNotice.Instance!;
        int shown = 0;
        string? before = notice.Shown;
        for (int i = 0; i < frames; i++)
        {
            s.Host.Step();
            if (notice.Shown is not null && before is null)
                shown++;
            before = notice.Shown;
        }
        return shown;
    }

    [Fact]
    public void A_car_without_a_template_is_neither_sold_nor_spawned_and_the_player_is_told_once()
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1.5f);
        // A scene that lacks the templates of its cars: the shipped maps have all of them, so they are hidden.
        SpawnPool cars = s.Host.Runtime.Pools.Get(Game_Loader.CAR_POOL)!;
        var hidden = cars.prefabPools.Select(p => p.template).ToList();
        foreach (GameObject t in hidden)
            t.name += "-missing";
        PlayerData data = PlayerData.Instance!;
        data.SetPlayerMoney(1000);
        int cash = data.GetPlayerMoney();

        // A car for sale: the price button takes nothing and says why.
        s.Click(SandboxSession.OnScreen(HudBuilder.ChooseButtonName));
        s.Click(SandboxSession.OnScreen("CarsTab"));
        s.Host.Step(40);
        UI_BulletTypeElement truck = EngineObject.FindObjectsOfType<UI_BulletTypeElement>().Single(e => e.gameObject.activeInHierarchy && e.m_SpawmName == "PickupTruck");
        s.Click(truck._PriceBtn!.GetComponent<RectTransform>()!);
        Assert.False(truck.isOwned);
        Assert.Equal(cash, data.GetPlayerMoney());
        Assert.Equal(GameNotice.NO_CAR, GameNotice.Instance!.Shown);
        s.Click(SpawnMenuBuilder.CloseButton(GameObject.Find(SpawnMenuBuilder.RootName)!.transform)!.GetComponent<RectTransform>()!);
        s.Host.StepSeconds(GameNotice.SECONDS + 0.5f);
        Assert.Null(GameNotice.Instance.Shown);

        // The free car, chosen and fired at for five seconds: nothing comes, nothing is paid, one notice.
        s.Pick("CarsTab", "Sedan");
        Assert.Equal(SpawmType.Car, s.Weapons._CurrentSpawmType);
        s.Drag(0f, -10f);
        s.Input.Press(KeyCode.F);
        int notices = NoticesOver(s, (int)(5f / s.Host.FrameTime));
        s.Input.Release(KeyCode.F);
        Assert.Equal(1, notices);
        Assert.Equal(0, s.Count(InGameEventType.Spawm));
        Assert.Equal(cash, data.GetPlayerMoney());

        // Once the scene has that car's template, the same trigger puts it down.
        foreach (GameObject t in hidden)
            t.name = t.name[..^"-missing".Length];
        var asked = new List<SpawnRequest>();
        EngineObject.FindObjectOfType<Game_Loader>()!.RegisterSpawner(SpawmType.Car, (in SpawnRequest r) => { asked.Add(r); return null; });
        s.Key(KeyCode.F, 5);
        Assert.Single(asked);
        Assert.Equal(1, s.Count(InGameEventType.Spawm));
    }

    [Fact]
    public void The_ammunition_panel_shows_only_with_a_weapon_that_uses_rounds()
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1.5f);
        s.Hold("SwitchGun");
        GameObject panel = s.Weapons._AmoGO!;
        Assert.True(panel.activeInHierarchy);
        // Across the open paving, away from the fountain.
        s.Player.rotation = VectorMath.Euler(0f, 180f, 0f);

        s.WalkInto(PickUpType.Katana);
        Assert.Equal(WeaponType.Melee, s.Weapons._CurrentWeaponType);
        Assert.False(panel.activeInHierarchy);
        s.Hold("SwitchBuild");
        s.Hold("SwitchGun");
        Assert.False(panel.activeInHierarchy);

        s.WalkInto(PickUpType.Pistol);
        Assert.Equal(WeaponType.Pistol, s.Weapons._CurrentWeaponType);
        Assert.True(panel.activeInHierarchy);
        Assert.True(s.Weapons._ReloadBtn!.gameObject.activeInHierarchy);
    }
}
