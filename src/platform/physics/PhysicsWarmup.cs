using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Spawnfield.Platform.Physics;

/// <summary>
/// The first steps of a process run the solver's code for the first time, which costs up to a hundred
/// milliseconds in whichever frame first steps bodies that touch. The first background build starts this once on
/// a worker thread, so neither its frames nor the first frame of a scene pay it: a throwaway world, shared with
/// nothing, with the kinds of shape the scenes use (boxes, spheres, capsules, placed shapes, triangles of a mesh)
/// stepped with bodies resting and sliding on each other.
/// </summary>
internal static class PhysicsWarmup
{
    private static int s_started;

    /// <summary>The warm-up under way or done; null until the first call.</summary>
    internal static Task? Running { get; private set; }

    /// <summary>Starts the warm-up on a worker thread, the first time only.</summary>
    public static void StartOnce()
    {
        if (Interlocked.Exchange(ref s_started, 1) == 0)
            Running = Task.Run(Run);
    }

    private static void Run()
    {
        using var world = new World { Gravity = new JVector(0f, -9.81f, 0f) };
        RigidBody ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(new JVector(20f, 1f, 20f)));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;

        Vector3[] vertices = [new(-10f, 0f, 10f), new(10f, 0f, 10f), new(10f, 0f, 30f), new(-10f, 0f, 30f)];
        TriangleMesh mesh = TriangleMesh.Create<Vector3>(vertices, [0, 1, 2, 0, 2, 3], ignoreDegenerated: true);
        RigidBody terrain = world.CreateRigidBody();
        for (int i = 0; i < mesh.Indices.Length; i++)
            terrain.AddShape(new TriangleShape(mesh, i), MassInertiaUpdateMode.Preserve);
        terrain.MotionType = MotionType.Static;

        // Each kind of shape once on the ground and once on the mesh.
        for (int i = 0; i < 8; i++)
        {
            RigidBody body = world.CreateRigidBody();
            body.AddShape(Shape(i % 4));
            body.Position = new JVector(((i % 4) * 2f) - 3f, 0.6f, i < 4 ? 0f : 20f);
            body.Velocity = new JVector(0.5f, 0f, 0.3f);
        }
        RigidBody mover = world.CreateRigidBody();
        mover.AddShape(new CapsuleShape(0.3f, 1.2f));
        mover.Position = new JVector(5f, 1f, 5f);
        mover.MotionType = MotionType.Kinematic;
        mover.Velocity = new JVector(-2f, 0f, 0f);
        for (int i = 0; i < 8; i++)
            world.Step(1f / 60f, false);
    }

    private static RigidBodyShape Shape(int kind) => kind switch
    {
        0 => new BoxShape(1f),
        1 => new SphereShape(0.5f),
        2 => new CapsuleShape(0.4f, 1f),
        _ => new TransformedShape(new BoxShape(0.8f), new JVector(0f, 0.2f, 0f), JMatrix.Identity),
    };
}
