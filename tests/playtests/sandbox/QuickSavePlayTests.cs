/*
 * Builds a scene with the spawn gun, saves it with F5, clears it and loads it with F9, then
 * compares the scene before and after. PutDown places one thing at a time, each at its own yaw,
 * and waits for the spawn event before it returns. The saved file is decoded straight from disk,
 * and a capture taken when loading ends must match it. A later capture shows that blocks and cars
 * have not drifted.
 */
using System.Numerics;
using Spawnfield.Game.Content.Ingame;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Saves;
using Spawnfield.Game.Vehicles;
using Spawnfield.Game.Weapons;
using Spawnfield.Game.World;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.PlayTests.Sandbox;

/// <summary>A scene built with the spawn gun, quick-saved with F5, cleared and quick-loaded with F9.</summary>
public sealed class QuickSavePlayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-quicksave-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Turns to <paramref name="yaw"/>, looks down at the ground ahead and holds fire until the spawn gun has put one thing down.</summary>
    private static void PutDown(SandboxSession s, string tab, string? entry, float yaw)
    {
        string name = s.Pick(tab, entry);
        // Characters come from a pool of their own name, which may not exist yet right after the
        // pick; firing waits for it.
        if (tab is "AlliesTab" or "EnemiesTab")
            s.StepUntil(() => s.Host.Runtime.Pools.Exists(name), 5f);
        s.Player.rotation = VectorMath.Euler(0f, yaw, 0f);
        s.Control.rotationX = 25f;
        s.Host.Step();
        // The count is taken before firing, and the key is let go as soon as it rises, so that one
        // call puts down one thing.
        int before = s.Count(InGameEventType.Spawm);
        s.Input.Press(KeyCode.F);
        s.StepUntil(() => s.Count(InGameEventType.Spawm) > before, 3f);
        s.Input.Release(KeyCode.F);
        s.Host.Step(2);
    }

    private static int Of(SceneSave save, SpawmType kind) => save.Objects.Count(o => o.Kind == kind);

    [Fact]
    public void A_scene_built_with_the_spawn_gun_comes_back_in_place_after_F5_clear_and_F9()
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1.5f);
        BulletData catalogue = EngineObject.FindObjectOfType<Game_Loader>()!.m_BulletData!;
        // Only cars that have a template are taken, and they are unlocked below before the spawn
        // gun is asked for them.
        List<string> parked = [.. catalogue.CarDataList.Where(c => Game_Loader.HasCarTemplate(c.ID)).Select(c => c.Name).Take(2)];
        Assert.Equal(2, parked.Count);
        foreach (string car in parked)
            PlayerData.Instance!.SetBulletUnlock(car);

        for (int i = 0; i < 3; i++)
            PutDown(s, "BlocksTab", null, -60f + (i * 12f));
        PutDown(s, "CarsTab", parked[0], 60f);
        PutDown(s, "CarsTab", parked[1], 100f);
        for (int i = 0; i < 3; i++)
            PutDown(s, "AlliesTab", null, 150f + (i * 15f));
        // The yaws are 220, 235 and 250 degrees, clear of the blocks, cars and allies, so nothing
        // is put down on top of another.
        for (int i = 0; i < 3; i++)
            PutDown(s, "EnemiesTab", "M_Zombie", 220f + (i * 15f));

        // The scale gun on the last enemy grows it a few steps.
        Character grown = SandboxSession.Standing(ConstantController.MONSTER_TAG).Last();
        ScaleBody body = grown.GetComponentInChildren<ScaleBody>()!;
        s.Hold("SwitchScale");
        int shots = s.Count(InGameEventType.ScaleGunShoot);
        s.Input.Press(KeyCode.F);
        // The aim is renewed at each check, one unit above the enemy's origin, so the shots stay
        // on it until four more have gone off.
        s.StepUntil(() =>
        {
            s.LookAt(grown.transform.position + new Vector3(0f, 1f, 0f));
            return s.Count(InGameEventType.ScaleGunShoot) >= shots + 4;
        }, 10f);
        s.Input.Release(KeyCode.F);
        s.Host.Step();
        Assert.True(body.BodyToScale!.localScale.X > 1.05f);

        s.Key(KeyCode.F5, 1);
        string quick = SceneSaves.SlotPath(SceneSaves.QUICK_SLOT);
        Assert.True(File.Exists(quick), SceneSaves.Instance!.lastMessage);
        SceneSave saved = SaveFile.Decode(File.ReadAllBytes(quick));
        Assert.Equal(3, Of(saved, SpawmType.Brick));
        Assert.Equal(2, Of(saved, SpawmType.Car));
        Assert.Equal(3, Of(saved, SpawmType.Allies));
        Assert.Equal(3, Of(saved, SpawmType.Enemy));
        Assert.Contains(saved.Objects, o => o.Kind == SpawmType.Enemy && o.Scale.X > 1.05f);

        s.WatchRewarded(SidePanelBuilder.ClearName);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Car>(), c => c.gameObject.activeInHierarchy);
        // With the cars gone and the queue empty, what is found after F9 must come from the file
        // and not from leftovers.
        Assert.Empty(EngineObject.FindObjectOfType<Game_Loader>()!.blockQueue);

        SceneSave? back = null;
        // Subscribed before F9 is pressed, and captured inside the event, before later frames can
        // move anything; that is what allows the exact comparison below.
        SceneSaves.Instance!.Loaded += () => back = SceneSaves.Instance.Capture();
        s.Key(KeyCode.F9, 1);
        s.StepUntil(() => back is not null, 15f);
        Assert.Equal(saved.Objects, back!.Objects);
        Assert.Equal(saved.Player, back.Player);
        // And they stay there: blocks and cars rest where they were put.
        s.Host.Step(30);
        SceneSave settled = SceneSaves.Instance.Capture();
        // Blocks and cars are matched by kind and id, and may have shifted by less than 0.2 units
        // after thirty frames.
        foreach (SavedObject o in saved.Objects.Where(o => o.Kind is SpawmType.Brick or SpawmType.Car))
            Assert.Contains(settled.Objects, n => n.Kind == o.Kind && n.Id == o.Id && Vector3.Distance(n.Position, o.Position) < 0.2f);
    }
}
