using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Physics;

namespace Spawnfield.Platform.Tests.Physics;

public sealed class CharacterJointTests
{
    /// <summary>A fixed anchor body and a 1 m bar hanging below it, joined at the bar's top end (0, 5, 0).</summary>
    private static (Rigidbody anchor, Rigidbody bar, CharacterJoint joint) Pendulum(float swingLimit)
    {
        // Clear of the bar, so the two never collide; the socket is the bar's top end.
        Rigidbody anchor = PhysicsWorldFixture.DynamicBox("Anchor", new Vector3(0f, 5.4f, 0f), size: 0.2f);
        anchor.isKinematic = true;
        GameObject barObject = PhysicsWorldFixture.Box("Bar", new Vector3(0f, 4.5f, 0f), new Vector3(0.1f, 1f, 0.1f));
        Rigidbody bar = barObject.AddComponent<Rigidbody>();
        CharacterJoint joint = barObject.AddComponent<CharacterJoint>();
        joint.connectedBody = anchor;
        joint.anchor = new Vector3(0f, 0.5f, 0f);
        joint.swingLimit = swingLimit;
        return (anchor, bar, joint);
    }

    private static float SwingDegrees(Rigidbody bar)
    {
        Vector3 down = Vector3.Normalize(bar.transform.position - new Vector3(0f, 5f, 0f));
        return MathF.Acos(Math.Clamp(Vector3.Dot(down, -Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
    }

    [Fact]
    public void A_pushed_limb_stays_on_its_socket_and_swings_no_further_than_its_limit()
    {
        using var w = new PhysicsWorldFixture();
        (_, Rigidbody bar, CharacterJoint joint) = Pendulum(30f);
        w.Steps(1);
        bar.velocity = new Vector3(6f, 0f, 0f);
        float widest = 0f;
        for (int i = 0; i < 100; i++)
        {
            w.Steps(1);
            Assert.InRange(Vector3.Distance(bar.transform.TransformPoint(joint.anchor), new Vector3(0f, 5f, 0f)), 0f, 0.05f);
            widest = MathF.Max(widest, SwingDegrees(bar));
        }
        Assert.True(joint.IsConnected);
        // Pushed hard enough to go round without the limit; the limit holds it near 30 degrees.
        Assert.InRange(widest, 20f, 36f);
    }

    [Fact]
    public void The_joint_is_made_again_when_its_object_comes_back_and_dropped_while_away()
    {
        using var w = new PhysicsWorldFixture();
        (_, Rigidbody bar, CharacterJoint joint) = Pendulum(45f);
        w.Steps(1);
        Assert.True(joint.IsConnected);

        bar.gameObject.SetActive(false);
        w.Steps(1);
        Assert.False(joint.IsConnected);

        // Placed somewhere else while away, as a pool does: the new pose is the rest pose.
        bar.transform.position = new Vector3(0f, 4.5f, 0f);
        bar.gameObject.SetActive(true);
        w.Steps(30);
        Assert.True(joint.IsConnected);
        Assert.InRange(Vector3.Distance(bar.transform.TransformPoint(joint.anchor), new Vector3(0f, 5f, 0f)), 0f, 0.05f);
    }
}
