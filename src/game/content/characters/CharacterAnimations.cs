/*
 * Turns a weapon type into a style and hands out the animator controller for it, assembling the
 * clips, layers and transitions in code on the first request and returning the cached instance
 * afterwards. Two parameters steer the result: the speed float picks the state in the attack and
 * movement layers, and the "Dead" bool switches the base layer. The attack layer is created with
 * weight 0 and the other two with 1, so its poses count only once its weight is raised. Because
 * characters of one style hold the same object, changing a controller after it is handed out
 * affects them all.
 */
using Spawnfield.Game.Events;
using Spawnfield.Game.Npc;
using Spawnfield.Platform.Animation;

namespace Spawnfield.Game.Content.Characters;

/// <summary>
/// The animator controllers of the characters, one per way of fighting, shared by every model of that kind.
/// Layer 0 breathes, layer 1 (attack) swings, shoots or aims a beam while in range and runs in a weapon-ready
/// stance while closing in, layer 2 (movement) idles, stands, walks and runs on "Speed" (−1, 0, 0.5, 1).
/// </summary>
public static class CharacterAnimations
{
    public enum Style
    {
        Melee = 0,
        Gun = 1,
        Beam = 2,
    }

    /// <summary>
    /// Filled on demand and never emptied; read and written only while it is locked.
    /// </summary>
    private static readonly Dictionary<Style, AnimatorController> s_controllers = [];

    /// <summary>
    /// Any weapon that is neither Melee nor Beam counts as a gun, including values added to the
    /// enum later.
    /// </summary>
    public static Style StyleOf(WeaponType weapon) => weapon switch
    {
        WeaponType.Melee => Style.Melee,
        WeaponType.Beam => Style.Beam,
        _ => Style.Gun,
    };

    public static AnimatorController For(WeaponType weapon)
    {
        Style style = StyleOf(weapon);
        // The lock is held during the build too, so two simultaneous first requests cannot create
        // different controllers for one style.
        lock (s_controllers)
        {
            if (!s_controllers.TryGetValue(style, out AnimatorController? c))
            {
                c = Build(style);
                s_controllers[style] = c;
            }
            return c;
        }
    }

    private static Vector3 X(float degrees) => new(degrees, 0f, 0f);

    private static AnimatorController Build(Style style)
    {
        string speed = Bot_Behavior.SPEED_PARAM;
        // Starting at −1 puts the speed below the −0.5 threshold, so a new character begins in the
        // movement layer's Idle until something sets a speed.
        var c = new AnimatorController { name = "Character" + style }.Float(speed, -1f).Bool("Dead");

        PoseClip breathe = new PoseClip { name = "Breathe", length = 3f }
            .Cycle(RigBone.Spine, Vector3.Zero, X(2f))
            .Cycle(RigBone.Head, Vector3.Zero, X(-2f), 0.25f);
        // Not looped: the hips tip back 85 degrees and drop 0.7, which lays the whole figure down.
        PoseClip dead = new PoseClip { name = "Dead", length = 1f, loop = false }
            .Hold(RigBone.Hips, X(-85f), new Vector3(0f, -0.7f, 0f));
        // The switch works both ways, so clearing "Dead" brings a figure back up with the same 0.2
        // blend.
        c.Layer("Base", 1f)
            .State("Idle", breathe).State("Dead", dead)
            .Transition("Idle", "Dead", 0.2f, new AnimatorCondition("Dead", AnimatorConditionMode.If))
            .Transition("Dead", "Idle", 0.2f, new AnimatorCondition("Dead", AnimatorConditionMode.IfNot));

        PoseClip strike = style switch
        {
            Style.Melee => new PoseClip { name = "Strike", length = 0.5f }
                .Cycle(RigBone.ArmR, X(-90f), X(-70f))
                .Cycle(RigBone.ForearmR, X(-20f), X(-20f), 0.1f)
                .Cycle(RigBone.ArmL, X(-40f), X(20f), 0.5f)
                .Cycle(RigBone.Spine, new Vector3(8f, 0f, 0f), new Vector3(0f, 20f, 0f))
                .Cycle(RigBone.Head, Vector3.Zero, X(12f)),
            Style.Beam => new PoseClip { name = "Beam", length = 1f }
                .Hold(RigBone.ArmR, X(-90f)).Hold(RigBone.ArmL, X(-90f))
                .Cycle(RigBone.Head, X(-5f), X(3f), 0f, 3f)
                .Cycle(RigBone.Spine, Vector3.Zero, X(-3f), 0f, 3f),
            _ => new PoseClip { name = "Shoot", length = 0.25f }
                .Cycle(RigBone.ArmR, X(-88f), X(-6f))
                .Cycle(RigBone.ArmL, new Vector3(-80f, 25f, 0f), X(-4f))
                .Cycle(RigBone.Spine, X(-2f), X(-3f)),
        };
        // The half-cycle offset on the right leg keeps the legs opposed, and the hips bob at twice
        // the rate, once per step. The arms are held, not swung, so the weapon stays ready.
        PoseClip chase = new PoseClip { name = "Chase", length = 0.5f }
            .Cycle(RigBone.LegL, Vector3.Zero, X(45f))
            .Cycle(RigBone.LegR, Vector3.Zero, X(45f), 0.5f)
            .Cycle(RigBone.Hips, Vector3.Zero, Vector3.Zero, 0f, 2f, new Vector3(0f, 0.05f, 0f))
            .Hold(RigBone.Spine, X(12f))
            .Hold(RigBone.ArmR, style == Style.Melee ? X(-30f) : X(-80f))
            .Hold(RigBone.ArmL, style == Style.Melee ? X(30f) : X(-70f));
        // The 0.75 threshold lies between walking (0.5) and running (1), so a walking fighter
        // still uses Strike and only a running one changes to Chase.
        c.Layer("Attack", 0f)
            .State("Strike", strike).State("Chase", chase)
            .Transition("Strike", "Chase", 0.15f, new AnimatorCondition(speed, AnimatorConditionMode.Greater, 0.75f))
            .Transition("Chase", "Strike", 0.1f, new AnimatorCondition(speed, AnimatorConditionMode.Less, 0.75f));

        PoseClip stand = new PoseClip { name = "Stand", length = 1f }
            .Hold(RigBone.ArmR, style == Style.Melee ? X(-20f) : X(-70f))
            .Hold(RigBone.ArmL, style == Style.Melee ? X(-10f) : X(-60f));
        PoseClip walk = new PoseClip { name = "Walk", length = 1f }
            .Cycle(RigBone.LegL, Vector3.Zero, X(25f))
            .Cycle(RigBone.LegR, Vector3.Zero, X(25f), 0.5f)
            .Cycle(RigBone.ArmL, Vector3.Zero, X(20f), 0.5f)
            .Cycle(RigBone.ArmR, Vector3.Zero, X(20f))
            .Cycle(RigBone.Hips, Vector3.Zero, Vector3.Zero, 0f, 2f, new Vector3(0f, 0.03f, 0f));
        PoseClip run = new PoseClip { name = "Run", length = 0.55f }
            .Cycle(RigBone.LegL, Vector3.Zero, X(45f))
            .Cycle(RigBone.LegR, Vector3.Zero, X(45f), 0.5f)
            .Cycle(RigBone.ArmL, X(-10f), X(40f), 0.5f)
            .Cycle(RigBone.ArmR, X(-10f), X(40f))
            .Cycle(RigBone.ForearmL, X(-40f), Vector3.Zero)
            .Cycle(RigBone.ForearmR, X(-40f), Vector3.Zero)
            .Hold(RigBone.Spine, X(12f))
            .Cycle(RigBone.Hips, Vector3.Zero, Vector3.Zero, 0f, 2f, new Vector3(0f, 0.06f, 0f));
        // The thresholds are the midpoints between the speeds −1, 0, 0.5 and 1, so small
        // deviations do not change state. At 0.5, for example, belowWalk fails while aboveStand
        // and belowRun both hold, which selects Walk.
        var idleBelow = new AnimatorCondition(speed, AnimatorConditionMode.Less, -0.5f);
        var aboveIdle = new AnimatorCondition(speed, AnimatorConditionMode.Greater, -0.5f);
        var belowWalk = new AnimatorCondition(speed, AnimatorConditionMode.Less, 0.25f);
        var aboveStand = new AnimatorCondition(speed, AnimatorConditionMode.Greater, 0.25f);
        var belowRun = new AnimatorCondition(speed, AnimatorConditionMode.Less, 0.75f);
        var aboveWalk = new AnimatorCondition(speed, AnimatorConditionMode.Greater, 0.75f);
        // A null source lets a transition start from any state, so a drop from 1 to 0 goes from
        // Run straight to Stand without passing Walk. Idle has no clip of its own, leaving the
        // breathing of the base layer to show.
        c.Layer("Move", 1f)
            .State("Idle", null).State("Stand", stand).State("Walk", walk).State("Run", run)
            .Transition(null, "Idle", 0.2f, idleBelow)
            .Transition(null, "Stand", 0.2f, aboveIdle, belowWalk)
            .Transition(null, "Walk", 0.2f, aboveStand, belowRun)
            .Transition(null, "Run", 0.2f, aboveWalk);
        return c;
    }
}
