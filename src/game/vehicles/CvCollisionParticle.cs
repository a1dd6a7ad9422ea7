using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Vehicles;

/// <summary>A burst of dust where a car hits something, bigger for a harder hit; at most one per 0.05 s.</summary>
public sealed class CvCollisionParticle : Behaviour
{
    public ParticleSystem? collisionDustParticles;

    /// <summary>Seconds until the next burst may play; the first second after start is quiet.</summary>
    public float currentDeadTime = 1f;

    private Action<Collision>? _handler;

    protected override void Start()
    {
        _handler = OnCollision;
        CpColliderData.OnCollision.Add(_handler);
    }

    protected override void OnDestroy()
    {
        if (_handler is not null)
            CpColliderData.OnCollision.Remove(_handler);
    }

    protected override void Update()
    {
        if (currentDeadTime > 0f)
            currentDeadTime -= Time.deltaTime;
    }

    public void OnCollision(Collision collision)
    {
        if (currentDeadTime > 0f || !collisionDustParticles.Alive())
            return;
        float m = collision.impulse.Length();
        ParticleSystem dust = collisionDustParticles;
        dust.startSpeed = (m / 5f) + 5f;
        dust.startSize = MathF.Min(m / 20f, 1f);
        dust.burstCount = ((int)m / 5) + 10;
        if (collision.contactCount > 0)
        {
            ContactPoint contact = collision.GetContact(0);
            dust.transform.position = contact.point;
            // The puff rises off the surface that was hit.
            if (contact.normal.LengthSquared() > 1e-6f)
                dust.transform.rotation = VectorMath.LookRotation(contact.normal);
        }
        dust.Play();
        currentDeadTime += 0.05f;
    }
}
