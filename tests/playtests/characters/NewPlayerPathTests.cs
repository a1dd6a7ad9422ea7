using System.Numerics;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Physics;
using Spawnfield.PlayTests.Home;
using Spawnfield.PlayTests.Sandbox;

namespace Spawnfield.PlayTests.Characters;

/// <summary>A new player's first game, from the launch through the home screen into the free map, to a fight they started and lost.</summary>
public sealed class NewPlayerPathTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-newplayer-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_new_player_plays_from_the_home_screen_shoots_a_zombie_they_put_down_and_is_killed_by_the_next_three()
    {
        using var home = new HomeSession(_dir);
        home.StepUntil(() => home.HomeLoaded && home.StartUpScenesGone);
        home.Host.Step();
        // The free first character, then the free first map.
        home.Click("ButtonSelectCharacter");
        home.Click(HomeSession.Find<HomeUI_Manager>()!._ButtonPlay!);
        Assert.True(home.Host.StepUntil(() => home.Scenes.GetActiveScene().name == "Scenes/Game_SandBox1", 600), "the map did not open");

        using var s = new SandboxSession(home.Host, home.Input);
        // The catalogue's first character, with its own health.
        float full = s.Health.maxHealth;
        Assert.True(full > 0f);
        s.Host.StepSeconds(1.5f);
        Character first = s.SpawnMonster("M_Zombie");

        // Gun in hand: the zombie comes; fire held on it until it falls.
        s.Hold("SwitchGun");
        s.Input.Press(KeyCode.F);
        s.StepUntil(() =>
        {
            if (first.gameObject.activeInHierarchy)
                s.LookAt(first.GetComponentInChildren<Collider>()!.bounds.center);
            return first.CharacterHealth!.Isdead || s.Health.Isdead;
        }, 30f);
        s.Input.Release(KeyCode.F);
        Assert.False(s.Health.Isdead);
        Assert.Equal(1, s.Count(InGameEventType.KillCount));
        Assert.Equal(UI_Manager.KILLS_PREFIX + "1", EngineObject.FindObjectOfType<UI_Manager>()!._killNumber!.text);

        // Three more, and the player only watches them come.
        s.Hold("SwitchBuild");
        s.Control.rotationX = 0f;
        for (int i = 0; i < 3; i++)
            s.SpawnMonster("M_Zombie");
        Assert.Equal(3, SandboxSession.Standing(ConstantController.MONSTER_TAG).Count);
        s.Hold("SwitchGun");

        // They get the player.
        s.StepUntil(() => s.Health.Isdead, 60f);
        Assert.True(s.Count(InGameEventType.InteractPlayer) > 2);
        Assert.Equal(1, s.Count(InGameEventType.PlayerDead));
        Assert.Null(s.Control.playerCamera!.transform.parent);
        s.StepUntil(() => s.Count(InGameEventType.CamDeadFinish) == 1, CharacterControl.DEATH_PATH_SECONDS + 1f);
        Assert.True(Vector3.Distance(s.Control.playerCamera.transform.position, s.Player.position) > 3f);
    }
}
