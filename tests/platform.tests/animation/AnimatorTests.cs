/*
 * Checks the animator's parameters, state changes, cross-fades, layer weights, resets and reduced
 * posing rate. Rig builds the same small model and controller for each test, after a headless host
 * has been opened. Tests that need exact times call Evaluate with a time step; the others step the
 * host so that the animator runs as part of a frame. Results are read from the state info and from
 * the local rotations of the arm and leg.
 */
using System.Numerics;
using Spawnfield.Platform.Animation;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Rendering;

namespace Spawnfield.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Index of the layer added second in Rig; the base layer is 0.
    /// </summary>
    private const int AttackLayer = 1;

    /// <summary>A two-bone rig: a base layer that cross-fades idle to walk on "Speed", an attack layer with a triggered strike.</summary>
    private static (Animator anim, Transform arm, Transform leg) Rig()
    {
        var root = new GameObject("model");
        var arm = new GameObject("arm");
        arm.transform.SetParent(root.transform, false);
        // The arm rests tilted by 10 degrees, so a reset that wrote the identity rotation would be
        // noticed. The leg rests at identity.
        arm.transform.localRotation = VectorMath.Euler(0f, 0f, 10f);
        var leg = new GameObject("leg");
        leg.transform.SetParent(root.transform, false);
        RigPose rig = root.AddComponent<RigPose>();
        rig.arm_R = arm.transform;
        rig.leg_L = leg.transform;

        // The leg swings up to 30 degrees either way around its rest over one second.
        var walk = new PoseClip { name = "walk", length = 1f }.Cycle(RigBone.LegL, Vector3.Zero, new Vector3(30f, 0f, 0f));
        // One constant pose for half a second without looping, so the arm's angle does not depend
        // on when in the strike it is read.
        var strike = new PoseClip { name = "strike", length = 0.5f, loop = false }.Hold(RigBone.ArmR, new Vector3(-90f, 0f, 0f));
        // Speed starts at -1, below the 0.1 threshold, so the base layer stays in Idle until a
        // test raises it. At exactly 0.1 neither condition holds and the current state is kept.
        var controller = new AnimatorController()
            .Float("Speed", -1f).Int("Mode", 2).Bool("Dead").Trigger("Strike");
        controller.Layer("Base", 1f)
            .State("Idle", null).State("Walk", walk)
            .Transition("Idle", "Walk", 0.5f, new AnimatorCondition("Speed", AnimatorConditionMode.Greater, 0.1f))
            .Transition("Walk", "Idle", 0.5f, new AnimatorCondition("Speed", AnimatorConditionMode.Less, 0.1f));
        // No weight is given here, so the layer starts at 0 and leaves the arm alone until a test
        // raises it. The null source lets Strike start from whichever state is current, with no
        // fade. Strike returns to Rest after one full play, also without a fade.
        controller.Layer("Attack")
            .State("Rest", null).State("Strike", strike)
            .Transition(null, "Strike", 0f, new AnimatorCondition("Strike", AnimatorConditionMode.If))
            .TransitionAfter("Strike", "Rest", 1f, 0f);

        Animator anim = root.AddComponent<Animator>();
        anim.runtimeAnimatorController = controller;
        return (anim, arm.transform, leg.transform);
    }

    /// <summary>
    /// The angle carries no sign or axis, so a swing of -90 degrees reads as 90.
    /// </summary>
    private static float AngleFromRest(Transform bone, Quaternion rest) => VectorMath.Angle(bone.localRotation, rest);

    [Fact]
    public void Parameters_are_read_and_written_by_name_or_hashed_id_and_only_with_their_own_type()
    {
        using var host = new HeadlessHost();
        (Animator anim, _, _) = Rig();

        Assert.Equal(-1f, anim.GetFloat("Speed"));
        Assert.Equal(2, anim.GetInteger("Mode"));
        // Writing by hash and reading by name, and the reverse for Mode below, shows that both
        // reach the same value.
        anim.SetFloat(Animator.StringToHash("Speed"), 0.5f);
        anim.SetInteger("Mode", 5);
        anim.SetBool("Dead", true);
        Assert.Equal(0.5f, anim.GetFloat("Speed"));
        Assert.Equal(5, anim.GetInteger(Animator.StringToHash("Mode")));
        Assert.True(anim.GetBool("Dead"));
        Assert.Equal(Animator.StringToHash("Speed"), Animator.StringToHash("Speed"));

        // A value of the wrong type or for an unknown name changes nothing and reads the default.
        anim.SetInteger("Speed", 9);
        anim.SetFloat("Nothing", 3f);
        Assert.Equal(0.5f, anim.GetFloat("Speed"));
        Assert.Equal(0f, anim.GetFloat("Nothing"));
        Assert.False(anim.GetBool("Strike"));
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_is_consumed()
    {
        using var host = new HeadlessHost();
        (Animator anim, _, _) = Rig();

        anim.SetTrigger("Strike");
        Assert.True(anim.IsTriggerSet("Strike"));
        // The transition has no duration, so a single evaluation both enters Strike and uses up
        // the trigger.
        anim.Evaluate(0.1f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(AttackLayer).IsName("Strike"));
        Assert.False(anim.IsTriggerSet("Strike"));

        // The strike plays out (exit time 1 of a 0.5 s clip) and does not start again by itself.
        anim.Evaluate(0.5f);
        // A little extra time carries the clip past its exit point instead of leaving it exactly
        // on the boundary.
        anim.Evaluate(0.01f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(AttackLayer).IsName("Rest"));
        // One more second is twice the strike's length, enough for a trigger left set to show
        // itself.
        for (int i = 0; i < 10; i++)
            anim.Evaluate(0.1f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(AttackLayer).IsName("Rest"));
    }

    [Fact]
    public void A_transition_cross_fades_over_its_duration()
    {
        using var host = new HeadlessHost();
        (Animator anim, _, Transform leg) = Rig();

        anim.SetFloat("Speed", 1f);
        // The whole 0.25 s counts towards the 0.5 s fade that starts in this same call, giving a
        // weight of 0.5. Until the fade ends the old state stays current and the new one is
        // reported as next.
        anim.Evaluate(0.25f);
        Assert.True(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsName("Walk"));
        Assert.Equal(0.5f, anim.GetTransitionWeight(0), 3);
        // Walk at t = 0.25 s swings the leg 30°; half of it shows halfway through the fade.
        Assert.Equal(15f, AngleFromRest(leg, Quaternion.Identity), 0);

        // The fade reaches 0.5 s and ends: Walk becomes current and the weight drops to 0 instead
        // of staying at 1.
        anim.Evaluate(0.25f);
        Assert.False(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        Assert.Equal(0f, anim.GetTransitionWeight(0));
    }

    /// <summary>
    /// The strike turns the arm 90 degrees from rest, and the layer weight scales that: 0.5 gives
    /// 45.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    public void A_layer_moves_its_bones_by_its_weight(float weight, float degrees)
    {
        using var host = new HeadlessHost();
        (Animator anim, Transform arm, _) = Rig();
        Quaternion rest = arm.localRotation;

        anim.SetLayerWeight(AttackLayer, weight);
        Assert.Equal(weight, anim.GetLayerWeight(AttackLayer));
        anim.SetTrigger("Strike");
        // The trigger is set before the frames run, so the strike is being held when the arm is
        // measured.
        host.Step(3);

        Assert.Equal(degrees, AngleFromRest(arm, rest), 0);
    }

    [Fact]
    public void A_disabled_animator_leaves_the_bones_and_enabling_again_starts_from_the_defaults()
    {
        using var host = new HeadlessHost();
        (Animator anim, Transform arm, _) = Rig();
        Quaternion rest = arm.localRotation;
        anim.SetLayerWeight(AttackLayer, 1f);
        anim.SetTrigger("Strike");
        host.Step(2);
        Quaternion posed = arm.localRotation;

        anim.enabled = false;
        // Disabling must freeze the arm in its struck pose, neither playing on nor snapping back.
        host.Step(60);
        Assert.Equal(0f, VectorMath.Angle(posed, arm.localRotation), 1);

        anim.enabled = true;
        // No frame runs after enabling, so the bones and the layer weight must be reset by the
        // enabling itself.
        Assert.Equal(0f, AngleFromRest(arm, rest), 1);
        Assert.Equal(0f, anim.GetLayerWeight(AttackLayer));
    }

    [Fact]
    public void Rebind_returns_parameters_weights_states_and_bones_to_their_start()
    {
        using var host = new HeadlessHost();
        (Animator anim, Transform arm, Transform leg) = Rig();
        Quaternion armRest = arm.localRotation;
        anim.SetFloat("Speed", 1f);
        anim.SetBool("Dead", true);
        anim.SetTrigger("Strike");
        anim.SetLayerWeight(AttackLayer, 1f);
        // The first call outlasts the 0.5 s fade, so Walk becomes current. The second moves the
        // walk on, so the leg is clearly off its rest and the reset has something to undo.
        anim.Evaluate(0.6f);
        anim.Evaluate(0.2f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        Assert.NotEqual(0f, AngleFromRest(leg, Quaternion.Identity), 0);

        anim.Rebind();

        Assert.Equal(-1f, anim.GetFloat("Speed"));
        Assert.False(anim.GetBool("Dead"));
        Assert.Equal(0f, anim.GetLayerWeight(AttackLayer));
        // The base layer returns to the weight it was built with, 1, and not to 0 like the attack
        // layer.
        Assert.Equal(1f, anim.GetLayerWeight(0));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(anim.GetCurrentAnimatorStateInfo(AttackLayer).IsName("Rest"));
        Assert.Equal(0f, AngleFromRest(leg, Quaternion.Identity), 1);
        Assert.Equal(0f, AngleFromRest(arm, armRest), 1);
    }

    [Fact]
    public void A_model_out_of_the_cameras_view_is_posed_every_fourth_frame_while_its_state_runs_on_every_frame()
    {
        using var host = new HeadlessHost();
        (Animator anim, _, Transform leg) = Rig();
        var eye = new GameObject("eye");
        eye.AddComponent<Camera>();
        // Ten units in front of the model, looking away from it.
        eye.transform.position = new Vector3(0f, 1f, 10f);
        anim.SetFloat("Speed", 1f);
        // The fade must be over before counting, so that only the looping walk changes the leg.
        host.Step(60);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Walk"));

        (int posed, int advanced) Count(int frames)
        {
            // Counts frames on which the leg's rotation changed and frames on which the state's
            // time changed. The comparisons are exact, so even a tiny movement counts.
            int p = 0, a = 0;
            for (int i = 0; i < frames; i++)
            {
                Quaternion pose = leg.localRotation;
                float time = anim.GetCurrentAnimatorStateInfo(0).normalizedTime;
                host.Step();
                p += leg.localRotation != pose ? 1 : 0;
                a += anim.GetCurrentAnimatorStateInfo(0).normalizedTime != time ? 1 : 0;
            }
            return (p, a);
        }

        // The state advances on all 12 frames, but the leg moves on only one in each interval: an
        // interval of 4 gives 3. Because 12 is a multiple of 4, the count is the same wherever in
        // the cycle it starts.
        Assert.Equal((12 / Animator.OffScreenPoseInterval, 12), Count(12));
        // Turned to face the model, the camera sees it walk on every frame.
        eye.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.Equal((12, 12), Count(12));
    }

    [Theory]
    [InlineData(10f, 1)]
    [InlineData(300f, Animator.FarPoseInterval)]
    public void A_model_in_view_is_posed_every_frame_near_the_camera_and_every_other_frame_as_a_speck_far_off(float distance, int interval)
    {
        using var host = new HeadlessHost();
        (Animator anim, _, Transform leg) = Rig();
        var eye = new GameObject("eye");
        eye.AddComponent<Camera>();
        // Looking straight at the model from behind its back.
        eye.transform.position = new Vector3(0f, 1f, -distance);
        anim.SetFloat("Speed", 1f);
        host.Step(60);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Walk"));

        int posed = 0;
        // The same count as in the off-screen test, for the pose only. With an interval of 2 the
        // leg should change on 6 of the 12 frames.
        for (int i = 0; i < 12; i++)
        {
            Quaternion pose = leg.localRotation;
            host.Step();
            posed += leg.localRotation != pose ? 1 : 0;
        }
        Assert.Equal(12 / interval, posed);
    }
}
