using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.Physics;

/// <summary>Base of every collision shape. The physics layer adds the shapes and bodies.</summary>
public abstract class Collider : Component
{
    public bool enabled { get; set; } = true;

    public bool isTrigger { get; set; }
}

/// <summary>One contact reported by a collision callback.</summary>
public readonly record struct ContactPoint(System.Numerics.Vector3 point, System.Numerics.Vector3 normal, float separation);

/// <summary>What a collision callback receives about the other party.</summary>
public sealed class Collision
{
    public Collision(Collider collider, GameObject gameObject, IReadOnlyList<ContactPoint> contacts, System.Numerics.Vector3 impulse, System.Numerics.Vector3 relativeVelocity)
    {
        this.collider = collider;
        this.gameObject = gameObject;
        this.contacts = contacts;
        this.impulse = impulse;
        this.relativeVelocity = relativeVelocity;
    }

    public Collider collider { get; }

    public GameObject gameObject { get; }

    public Transform transform => gameObject.transform;

    public IReadOnlyList<ContactPoint> contacts { get; }

    public int contactCount => contacts.Count;

    public ContactPoint GetContact(int index) => contacts[index];

    public System.Numerics.Vector3 impulse { get; }

    public System.Numerics.Vector3 relativeVelocity { get; }
}
