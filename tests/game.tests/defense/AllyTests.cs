/*
 * Runs a defense ally through simulated frames, from the purchase of its pad to its shots at
 * monsters. Each test builds its own PadRig and disposes of it at the end, so no pad, player or
 * monster carries over between tests. The purchase test walks a player on and off the pad and
 * presses the real button, while the combat tests call Buy first, then place monsters and step the
 * host. Results are read from the ally's target, yaw and attack flag and from the monsters'
 * health, so an assertion holds only for the number of frames stepped before it.
 */
using System.Numerics;
using Spawnfield.Game.Content.Defense;
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Content.Maps;
using Spawnfield.Game.Defense;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Tests.Npc;
using Spawnfield.Game.Tests.World;
using Spawnfield.Platform.Core;
using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.Physics;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Tests.Defense;

public sealed class AllyTests
{
    /// <summary>Flat ground with a monster pool, the progress store, the defense screen and one ally pad at the origin.</summary>
    private sealed class PadRig : IDisposable
    {
        /// <summary>
        /// The order matters: the world comes first because everything else is created in it, and
        /// the screen must be built before FindObjectOfType can find its Allies_Manager and before
        /// the pad is given the canvas. The closing step gives the new objects a frame before a
        /// test touches them.
        /// </summary>
        public PadRig(WeaponType weapon = WeaponType.Pistol, float damage = 10f, float rate = 1f, int price = 50)
        {
            Npc = new NpcWorld();
            Data = new GameObject("PlayerData").AddComponent<PlayerData>();
            Npc.Choose(SpawmType.Enemy, "M_Zombie");
            RectTransform canvas = Ui.Canvas("Screen");
            Screen = DefenseUiBuilder.Build(canvas);
            Unlock = EngineObject.FindObjectOfType<Allies_Manager>()!;
            Pad = AllyPadBuilder.Build(new AllyPadSpot("Pad_Test", Vector3.Zero, 0f, price, "H_Soldier", weapon, damage, rate, 10f), WorldTestKit.Shipped.Bullets, canvas);
            Ally = Pad.UnlockObj!.GetComponent<AlliesDefenseMode>()!;
            Npc.Host.Step();
        }

        public NpcWorld Npc { get; }
        public PlayerData Data { get; }
        public DefenseScreen Screen { get; }
        public Allies_Manager Unlock { get; }
        public AliesSpawn Pad { get; }
        public AlliesDefenseMode Ally { get; }

        /// <summary>
        /// Turns seconds into whole frames at 60 a second, so 0.1 gives 6 frames and 2 gives 120.
        /// </summary>
        public void Step(float seconds) => Npc.Host.Step((int)MathF.Round(seconds * 60f));

        /// <summary>The pad bought outright, and the ally's first frame run.</summary>
        public void Buy()
        {
            // Raising the purchase event with the pad's ID skips the button and the currency, so
            // combat tests need no balance.
            ModeDefenseEvent.TriggerEventWithString(ModeDefenseEventType.OnBuyAlies, Pad.ID);
            Npc.Host.Step(2);
            Assert.True(Ally.Active);
        }

        public Character Monster(Vector3 at) => Npc.Dummy(SpawmType.Enemy, 0, at);

        public float Yaw => Ally.transform.eulerAngles.Y;

        public void Dispose() => Npc.Dispose();
    }

    /// <summary>
    /// Moves the player at most 0.1 units a frame and ignores height, so 6 units take about 60
    /// frames. The 240-frame cap ends a blocked walk without failing, which leaves the caller's
    /// next assertion to show it. The last three frames let the pad react to where the player
    /// stopped.
    /// </summary>
    private static void Walk(PadRig rig, CharacterController player, Vector3 to)
    {
        for (int i = 0; i < 240 && Vector2.Distance(new(player.transform.position.X, player.transform.position.Z), new(to.X, to.Z)) > 0.1f; i++)
        {
            Vector3 d = to - player.transform.position;
            d.Y = 0f;
            player.Move(d.Length() > 0.1f ? Vector3.Normalize(d) * MathF.Min(0.1f, d.Length()) : Vector3.Zero);
            rig.Npc.Host.Step();
        }
        rig.Npc.Host.Step(3);
    }

    [Theory]
    [InlineData(40, false)]
    [InlineData(50, true)]
    public void A_pad_priced_fifty_glows_and_offers_its_button_only_once_the_player_can_pay(int currency, bool offered)
    {
        using var rig = new PadRig();
        rig.Data.PlayerDefenseCurrency = currency;
        ButtonBase button = rig.Unlock.UnlockBtn!;
        rig.Step(0.1f);
        Assert.Equal(offered, rig.Pad.VFX_unlock!.activeSelf);

        // The player starts 6 units off, so the pad is entered by walking onto it, not by
        // appearing on it.
        CharacterController player = WorldTestKit.Human(new Vector3(6f, 0.05f, 0f)).GetComponent<CharacterController>()!;
        rig.Step(0.1f);
        Walk(rig, player, Vector3.Zero);
        Assert.Equal(offered, button.gameObject.activeSelf);
        if (!offered)
            return;
        Assert.Equal("UNLOCK50", rig.Unlock._text!.text);
        Assert.False(rig.Unlock._LockObj!.activeSelf);

        // Off the pad the button goes; back on, it returns; pressed, it pays and the ally shows.
        Walk(rig, player, new Vector3(6f, 0f, 0f));
        Assert.False(button.gameObject.activeSelf);
        Walk(rig, player, Vector3.Zero);
        Assert.True(button.gameObject.activeSelf);
        // Calls the button's listeners directly, without a pointer press. The price of 50 then
        // takes the balance from 50 to 0.
        button.onClick.Invoke();
        rig.Npc.Host.Step();
        Assert.False(button.gameObject.activeSelf);
        Assert.Equal(0, rig.Data.PlayerDefenseCurrency);
        Assert.True(rig.Pad.Unlock);
        Assert.True(rig.Pad.UnlockObj!.activeSelf);
        Assert.False(rig.Pad.LockObj!.activeSelf);
        Assert.False(rig.Pad.VFX_unlock.activeSelf);

        // A bought pad offers nothing, however rich the player is now.
        rig.Data.PlayerDefenseCurrency = 500;
        // The player still stands on the pad after buying, so he has to leave it before he can
        // enter it again.
        Walk(rig, player, new Vector3(6f, 0f, 0f));
        Walk(rig, player, Vector3.Zero);
        Assert.False(button.gameObject.activeSelf);
        Assert.False(rig.Pad.VFX_unlock.activeSelf);
        Assert.Equal(500, rig.Data.PlayerDefenseCurrency);
    }

    [Theory]
    [InlineData(11f, false)]
    [InlineData(9f, true)]
    public void An_ally_with_a_range_of_ten_turns_to_a_monster_within_it_and_fires_once_facing_it(float distance, bool engaged)
    {
        using var rig = new PadRig(damage: 10f, rate: 1f);
        rig.Buy();
        Character monster = rig.Monster(new Vector3(distance, 0f, 0f));
        float health = NpcWorld.Health(monster);
        float? angleAtFirstShot = null;
        for (int i = 0; i < 150; i++)
        {
            rig.Npc.Host.Step();
            // Keeps only the angle at the first frame seen attacking. The monster stands on the
            // positive X side, which is yaw 90, so a yaw of 87 would give 3 and pass the limit of
            // 5.
            if (rig.Ally.isAttacking && angleAtFirstShot is null)
                angleAtFirstShot = MathF.Abs(90f - rig.Yaw);
        }
        if (!engaged)
        {
            Assert.Null(rig.Ally._CurrentTarget);
            Assert.Equal(0f, rig.Yaw, 0.01f);
            Assert.Equal(health, NpcWorld.Health(monster));
            return;
        }
        Assert.Same(monster.transform, rig.Ally._CurrentTarget);
        Assert.InRange(angleAtFirstShot!.Value, 0f, 5f);
        Assert.InRange(rig.Yaw, 85f, 95f);
        Assert.True(NpcWorld.Health(monster) <= health - 10f, "the ally's shots did not land");
    }

    [Fact]
    public void A_monster_leaving_the_attack_range_during_a_strike_is_dropped_and_the_nearest_other_is_taken_next()
    {
        using var rig = new PadRig(damage: 10f, rate: 1f);
        rig.Buy();
        Character first = rig.Monster(new Vector3(0f, 0f, 8f));
        Assert.True(rig.Npc.Host.StepUntil(() => rig.Ally.isAttacking, 120), "the ally never fired");
        Character second = rig.Monster(new Vector3(-6f, 0f, 0f));
        // Distance 12 is beyond the range of 10, while the second monster stands 6 away. Stepping
        // a single frame shows the moment with no target, before the later 6 frames pick the
        // second monster.
        first.transform.position = new Vector3(0f, 0f, 12f);
        rig.Npc.Host.Step();
        Assert.Null(rig.Ally._CurrentTarget);
        Assert.False(rig.Ally._canAttack);
        rig.Step(0.1f);
        Assert.Same(second.transform, rig.Ally._CurrentTarget);
        // Once turned to it, the next strike goes to the new target.
        float health = NpcWorld.Health(second);
        rig.Step(2f);
        Assert.True(NpcWorld.Health(second) < health, "the new target was not shot");
    }

    [Theory]
    [InlineData(WeaponType.Melee, 1.5f)]
    [InlineData(WeaponType.Gatling, 6f)]
    public void Melee_and_gatling_allies_face_their_target_but_never_hurt_it(WeaponType weapon, float distance)
    {
        using var rig = new PadRig(weapon, damage: 50f, rate: 0.5f);
        rig.Buy();
        Character monster = rig.Monster(new Vector3(distance, 0f, 0f));
        float health = NpcWorld.Health(monster);
        rig.Step(3f);
        Assert.Same(monster.transform, rig.Ally._CurrentTarget);
        Assert.InRange(rig.Yaw, 85f, 95f);
        // Exact equality is meant: with 50 damage and a 0.5 s rate, a single hit within the 3
        // seconds would show.
        Assert.Equal(health, NpcWorld.Health(monster));
    }

    [Fact]
    public void While_the_player_is_dead_allies_neither_turn_nor_shoot_and_after_a_revive_they_do()
    {
        using var rig = new PadRig(damage: 10f, rate: 1f);
        rig.Buy();
        InGameEvent.PlayerDead(InGameEventType.PlayerDead, new Vector3(0f, 0f, -30f));
        // At 8 units the monster is within range, so only the player's death can keep the ally
        // idle. The same monster is shot after the revive.
        Character monster = rig.Monster(new Vector3(8f, 0f, 0f));
        float health = NpcWorld.Health(monster);
        rig.Step(2f);
        Assert.Equal(0f, rig.Yaw, 0.01f);
        Assert.False(rig.Ally.isAttacking);
        Assert.Equal(health, NpcWorld.Health(monster));

        InGameEvent.Revive();
        rig.Step(2f);
        Assert.InRange(rig.Yaw, 85f, 95f);
        Assert.True(NpcWorld.Health(monster) < health, "the ally did not shoot after the revive");
    }

    [Fact]
    public void A_beam_ally_deals_its_damage_every_interval_without_a_break()
    {
        using var rig = new PadRig(WeaponType.Beam, damage: 5f, rate: 0.25f);
        rig.Buy();
        Character monster = rig.Monster(new Vector3(0f, 0f, 6f));
        Assert.True(rig.Npc.Host.StepUntil(() => rig.Ally.isAttacking, 60), "the beam never started");
        float health = NpcWorld.Health(monster);
        // The first hit lands as the beam starts; nine more follow, one every 0.25 s, across two beams.
        rig.Step(2.5f - 0.01f);
        // Health was read after the first hit, so that one is not counted. The step rounds 149.4
        // to 149 frames; at 15 frames an interval, hits fall on frames 15 to 135, nine in all, and
        // the next, due on frame 150, stays out.
        Assert.Equal(health - (5f * 9f), NpcWorld.Health(monster), 0.01f);
    }
}
