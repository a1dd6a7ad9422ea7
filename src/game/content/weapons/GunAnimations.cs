using Spawnfield.Game.Weapons;
using Spawnfield.Platform.Animation;

namespace Spawnfield.Game.Content.Weapons;

/// <summary>
/// The first-person arms' animator controller. The arms root is the one bone it moves (the rig's hips). Layer 0
/// holds the hand still, or sways it a little in build and scale modes (GunID -1); layer 1 plays the action when
/// "Shooting" turns 1: a melee swing (GunID 6) chops down and back, anything else kicks back. The action waits for
/// "Shooting" to leave 1 before it can play again, so each shot starts one (the weapons manager rebinds per shot).
/// </summary>
public static class GunAnimations
{
    /// <summary>How far a shot kicks the arms back, in units, and how long the kick takes to settle.</summary>
    public const float RecoilDistance = 0.06f;
    public const float RecoilSeconds = 0.12f;
    public const float SwingSeconds = 0.35f;

    private static readonly Lazy<AnimatorController> s_controller = new(Build);

    public static AnimatorController Controller => s_controller.Value;

    private static AnimatorController Build()
    {
        string gun = Player_WeaponsManager.GUN_ID_PARAM;
        string shooting = Player_WeaponsManager.SHOOTING_PARAM;
        var c = new AnimatorController { name = "Arms" }.Int(gun).Int(shooting);

        PoseClip sway = new PoseClip { name = "Sway", length = 3.7f }
            .Cycle(RigBone.Hips, Vector3.Zero, Vector3.Zero, 0f, 1f, new Vector3(0.006f, 0.004f, 0f));
        var building = new AnimatorCondition(gun, AnimatorConditionMode.Less, 0f);
        var holding = new AnimatorCondition(gun, AnimatorConditionMode.Greater, -1f);
        c.Layer("Hand", 1f)
            .State("Still", null).State("Sway", sway)
            .Transition("Still", "Sway", 0.2f, building)
            .Transition("Sway", "Still", 0.2f, holding);

        // A quarter cosine: the kick is at its full at once and settles by the clip's end.
        var recoil = new PoseClip { name = "Recoil", length = RecoilSeconds, loop = false };
        recoil.motions.Add(new BoneMotion
        {
            bone = RigBone.Hips,
            wave = PoseWave.Cycle,
            amplitude = new Vector3(-8f, 0f, 0f),
            offsetAmplitude = new Vector3(0f, 0.01f, -RecoilDistance),
            cycles = 0.25f,
            phase = 0.25f,
        });
        var swing = new PoseClip { name = "Swing", length = SwingSeconds, loop = false };
        swing.motions.Add(new BoneMotion
        {
            bone = RigBone.Hips,
            wave = PoseWave.Swing,
            amplitude = new Vector3(70f, -20f, 0f),
            offsetAmplitude = new Vector3(-0.05f, -0.05f, 0.1f),
        });
        var shot = new AnimatorCondition(shooting, AnimatorConditionMode.Equals, 1f);
        var released = new AnimatorCondition(shooting, AnimatorConditionMode.NotEqual, 1f);
        var melee = new AnimatorCondition(gun, AnimatorConditionMode.Equals, Player_WeaponsManager.MeleeAnimId);
        var notMelee = new AnimatorCondition(gun, AnimatorConditionMode.NotEqual, Player_WeaponsManager.MeleeAnimId);
        c.Layer("Action", 1f)
            .State("Rest", null).State("Recoil", recoil).State("Swing", swing)
            .Transition("Rest", "Swing", 0f, shot, melee)
            .Transition("Rest", "Recoil", 0f, shot, notMelee)
            .TransitionAfter("Recoil", "Rest", 1f, 0f, released)
            .TransitionAfter("Swing", "Rest", 1f, 0f, released);
        return c;
    }
}
