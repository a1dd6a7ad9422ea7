using Spawnfield.Game.Player;
using Spawnfield.Platform.Animation;

namespace Spawnfield.Game.Content.Player;

/// <summary>
/// The player model's animator controller: the model root is its one bone (the rig's hips), at rest while "Speed"
/// is 0 and bobbing while walking (0.5), the bob quickening with the speed.
/// </summary>
public static class PlayerAnimations
{
    /// <summary>Height of the walking bob, in units, and bobs per second at walking speed.</summary>
    public const float BobHeight = 0.05f;
    public const float BobsPerSecond = 4f;

    private static readonly Lazy<AnimatorController> s_controller = new(Build);

    public static AnimatorController Controller => s_controller.Value;

    private static AnimatorController Build()
    {
        string speed = CharacterControl.SPEED_PARAM;
        var c = new AnimatorController { name = "PlayerModel" }.Float(speed);
        // From the ground up and back, BobsPerSecond times a second at speed 0.5 (the state's speed times |Speed|).
        var bob = new PoseClip { name = "Bob", length = 1f };
        bob.motions.Add(new BoneMotion
        {
            bone = RigBone.Hips,
            wave = PoseWave.Cycle,
            baseOffset = new Vector3(0f, BobHeight / 2f, 0f),
            offsetAmplitude = new Vector3(0f, BobHeight / 2f, 0f),
            cycles = BobsPerSecond,
            phase = -0.25f,
        });
        c.Layer("Base", 1f)
            .State("Idle", null).State("Walk", bob, 2f, speed)
            .Transition("Idle", "Walk", 0.1f, new AnimatorCondition(speed, AnimatorConditionMode.Greater, 0f))
            .Transition("Walk", "Idle", 0.1f, new AnimatorCondition(speed, AnimatorConditionMode.Less, 1e-6f));
        return c;
    }
}
