/*
 * Sets up the small physics worlds the tests run in and records the contact calls their objects
 * receive. A test creates the fixture first, builds objects with the static helpers, advances time
 * with Steps and disposes the fixture at the end, which disposes the host. ContactRecorder is
 * added to an object to turn its callbacks into strings and values that can be counted and
 * compared.
 */
using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Physics;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Platform.Tests.Physics;

/// <summary>A headless world with helpers to build floors, boxes and movers; one per test.</summary>
internal sealed class PhysicsWorldFixture : IDisposable
{
    /// <summary>
    /// The step of 1 / 50 s is the 0.02 that tests multiply speeds by before calling Move; change
    /// one and the other must follow.
    /// </summary>
    public PhysicsWorldFixture()
    {
        // Each world starts with its own layer table, so nothing needs resetting.
        Host = new HeadlessHost(new RuntimeOptions { Preferences = new MemoryPreferenceStore(), Seed = 1 }, 1f / 50f);
    }

    public HeadlessHost Host { get; }

    /// <summary>One frame of 0.02 s runs exactly one fixed step.</summary>
    public void Steps(int n) => Host.Step(n);

    /// <summary>
    /// Position is the centre and size the full extent. No Rigidbody is added, so the box stays
    /// static unless the caller adds one.
    /// </summary>
    public static GameObject Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>A 40 x 1 x 40 floor whose top is at y = 0.</summary>
    public static GameObject Floor() => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    public static Rigidbody DynamicBox(string name, Vector3 position, float mass = 1f, float size = 1f)
    {
        GameObject go = Box(name, position, new Vector3(size));
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static CharacterController Mover(Vector3 feet, float radius = 0.5f, float height = 2f)
    {
        var go = new GameObject("Mover");
        go.transform.position = feet;
        CharacterController cc = go.AddComponent<CharacterController>();
        cc.radius = radius;
        cc.height = height;
        // Raising the capsule by half its height puts the transform at the feet, so a position of
        // y = 0 means standing on the floor.
        cc.center = new Vector3(0f, height / 2f, 0f);
        return cc;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the trigger and collision calls its object receives.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public readonly List<string> Log = [];
    /// <summary>
    /// Gets one item for each CollisionEnter entry in Log, in the same order.
    /// </summary>
    public readonly List<(Vector3 normal, float impulse)> Enters = [];

    /// <summary>
    /// Matches the whole entry, such as "TriggerEnter:Box", with case.
    /// </summary>
    public int Count(string entry) => Log.Count(e => e == entry);

    protected internal override void OnTriggerEnter(Collider other) => Log.Add("TriggerEnter:" + other.name);

    protected internal override void OnTriggerStay(Collider other) => Log.Add("TriggerStay:" + other.name);

    protected internal override void OnTriggerExit(Collider other) => Log.Add("TriggerExit:" + other.name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Log.Add("CollisionEnter:" + collision.collider.name);
        // Keeps only the first contact's normal, or zero if there are no contacts, and the length
        // of the impulse, so both sides can be compared whatever its direction.
        Enters.Add((collision.contactCount > 0 ? collision.GetContact(0).normal : Vector3.Zero, collision.impulse.Length()));
    }

    protected internal override void OnCollisionStay(Collision collision) => Log.Add("CollisionStay:" + collision.collider.name);

    protected internal override void OnCollisionExit(Collision collision) => Log.Add("CollisionExit:" + collision.collider.name);
}
