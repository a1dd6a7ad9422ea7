using System.Numerics;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Rendering;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Tests.Player;

public sealed class HealthTests
{
    private static (Character character, Health health) Bot(float maxHealth, string pool = "Zombie")
    {
        var go = new GameObject(pool) { tag = ConstantController.MONSTER_TAG };
        go.SetActive(false);
        Character character = go.AddComponent<Character>();
        character.CharacterName = pool;
        character.MaxHealth = maxHealth;
        Health health = go.AddComponent<Health>();
        health.m_Character = character;
        health.BotName = pool;
        character.CharacterHealth = health;
        go.SetActive(true);
        return (character, health);
    }

    [Fact]
    public void A_hit_from_5_to_minus_20_kills_the_player_once()
    {
        using PlayerWorld w = new PlayerWorld(storedHealth: 5f).Landed();

        w.Health.TakeDamage(25f, Vector3.Zero, isHuman: false, meleeDmg: false);
        Assert.Equal(0f, w.Health.CurrentHealth);
        Assert.Equal(1, w.Log.Count(InGameEventType.PlayerDead));
        Assert.Equal(1, w.Log.Count(InGameEventType.InteractPlayer));
        Assert.Equal("0/5", w.Log.Events.Last(e => e.EventType == InGameEventType.HealthChange).E_String);

        w.Health.TakeDamage(10f, Vector3.Zero, isHuman: false, meleeDmg: true);
        Assert.Equal(1, w.Log.Count(InGameEventType.PlayerDead));
        Assert.Equal(2, w.Log.Count(InGameEventType.InteractPlayer));
        Assert.Equal(1, w.Audio.CountPlayed(ConstantController.SFX_BULLET_HIT));
        Assert.Equal(1, w.Audio.CountPlayed(ConstantController.SFX_TAKEN_MELEE_DMG));
    }

    [Fact]
    public void A_bot_killed_by_the_player_reports_its_death_and_its_kill_once_and_lands_in_a_new_pool()
    {
        using PlayerWorld w = new PlayerWorld().Landed();
        (Character bot, Health health) = Bot(5f);
        bot.transform.rotation = Platform.Mathematics.VectorMath.Euler(0f, -90f, 0f);
        w.Step();
        Assert.Equal(5f, health.CurrentHealth);

        health.TakeDamage(25f, Vector3.Zero, isHuman: true, meleeDmg: false);

        InGameEvent dead = Assert.Single(w.Log.Events, e => e.EventType == InGameEventType.TargetDead);
        Assert.Same(bot.transform, dead.E_Transform);
        Assert.Equal("Zombie", dead.E_String);
        Assert.Equal(270f, dead.E_Vector3Rotation.Y, 3);
        Assert.Equal(1, w.Log.Count(InGameEventType.KillCount));
        Assert.False(bot.gameObject.activeSelf);
        Assert.Same(bot.gameObject, w.Host.Runtime.Pools.Get("Zombie")!.prefabPools[0].template);

        health.TakeDamage(5f, Vector3.Zero, isHuman: true, meleeDmg: false);
        Assert.Single(w.Log.Events, e => e.EventType == InGameEventType.TargetDead);
        // A further hit on the dead still bleeds, but the kill was counted already.
        Assert.Equal(1, w.Log.Count(InGameEventType.KillCount));
        Assert.Equal(0, w.Log.Count(InGameEventType.InteractPlayer));
    }

    [Theory]
    [InlineData(10f, 1)]
    [InlineData(100f, 0)]
    public void A_player_hit_vibrates_only_while_health_is_left(float damage, int vibrations)
    {
        using PlayerWorld w = new PlayerWorld(storedHealth: 100f).Landed();
        w.Health.TakeDamage(damage, Vector3.Zero, false, false);
        Assert.Equal(vibrations, w.Health.Haptic!.PlayCount);
    }

    [Fact]
    public void Vibration_switched_off_is_never_played()
    {
        using PlayerWorld w = new PlayerWorld(vibrate: false).Landed();
        w.Health.TakeDamage(10f, Vector3.Zero, false, false);
        Assert.Equal(0, w.Health.Haptic!.PlayCount);
    }

    [Theory]
    [InlineData(90f, 25f, 100f, "100/100")]
    [InlineData(50f, 37.5f, 87.5f, "87.5/100")]
    public void Regeneration_heals_a_share_of_the_maximum_and_stops_at_it(float health, float amount, float expected, string text)
    {
        using PlayerWorld w = new PlayerWorld(storedHealth: 100f).Landed();
        Slider bar = new GameObject("Bar").AddComponent<Slider>();
        w.Health.healthBarPlayerSlider = bar;
        w.Health.CurrentHealth = health;

        w.Health.PlayerHealthRegenHandler(amount);

        Assert.Equal(expected, w.Health.CurrentHealth);
        Assert.Equal(expected / 100f, bar.value, 5);
        Assert.Equal(text, w.Log.Events.Last(e => e.EventType == InGameEventType.HealthChange).E_String);
    }

    [Fact]
    public void Death_flies_the_camera_round_the_body_then_revive_restores_camera_and_health()
    {
        using PlayerWorld w = new PlayerWorld(storedHealth: 40f).Landed();
        Camera camera = w.Control.playerCamera!;
        Vector3 body = w.Player.transform.position;

        w.Health.TakeDamage(60f, body, false, false);
        Assert.Null(camera.transform.parent);
        Assert.False(w.Control.canMove);
        Assert.False(w.Control._PlayerAnim!.gameObject.activeSelf);

        w.Host.StepSeconds(3.9f);
        Assert.Equal(0, w.Log.Count(InGameEventType.CamDeadFinish));
        Vector3 toBody = Vector3.Normalize(w.Player.transform.position - camera.transform.position);
        Assert.True(Vector3.Dot(toBody, camera.transform.forward) > 0.999f, "the camera looks at the body");

        w.Host.StepSeconds(0.2f);
        Assert.Equal(1, w.Log.Count(InGameEventType.CamDeadFinish));
        Assert.True(Vector3.Distance(body + new Vector3(-4f, 0f, -4f), camera.transform.position) < 0.05f, $"camera at {camera.transform.position}");

        w.Prefs.SetFloat(ConstantController.PLAYER_HEALTH_DATA, 120f);
        InGameEvent.Revive();

        Assert.Same(w.Player.transform, camera.transform.parent);
        Assert.Equal(new Vector3(0f, 1f, 0f), camera.transform.localPosition);
        Assert.True(w.Control.canMove);
        Assert.True(w.Control._PlayerAnim.gameObject.activeSelf);
        Assert.Equal(120f, w.Health.maxHealth);
        Assert.Equal(120f, w.Health.CurrentHealth);
        Assert.False(w.Health.Isdead);

        w.Health.TakeDamage(200f, body, false, false);
        Assert.Equal(2, w.Log.Count(InGameEventType.PlayerDead));
    }
}
