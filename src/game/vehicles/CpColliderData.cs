namespace Spawnfield.Game.Vehicles;

/// <summary>
/// The car body's collision bookkeeping, on the object with its colliders: the average normal of the current
/// contacts for the righting force, and a process-wide notice of each collision that begins, for the dust.
/// </summary>
public sealed class CpColliderData : Behaviour
{
    /// <summary>Every car's collisions as they begin; the dust of every car listens.</summary>
    public static readonly List<Action<Collision>> OnCollision = [static _ => { }];

    public CpMain? _cpMain;

    protected override void Awake() => _cpMain = CpMain.Of(this);

    protected override void OnCollisionEnter(Collision collision)
    {
        foreach (Action<Collision> callback in OnCollision.ToArray())
            callback(collision);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (_cpMain is null)
            return;
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < collision.contactCount; i++)
            sum += collision.GetContact(i).normal;
        float length = sum.Length();
        _cpMain.averageColliderSurfaceNormal = length > 1e-5f ? sum / length : Vector3.Zero;
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (_cpMain is not null)
            _cpMain.averageColliderSurfaceNormal = Vector3.Zero;
    }
}
