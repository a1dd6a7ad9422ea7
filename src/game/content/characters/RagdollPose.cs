namespace Spawnfield.Game.Content.Characters;

/// <summary>
/// Holds a ragdoll's limbs in the figure's standing pose while enabled (the limbs kinematic, following the
/// root); disabled, it lets them go: each limb falls and tumbles on its own body, and after
/// <see cref="lifetime"/> seconds the ragdoll returns to its pool.
/// </summary>
public class RagdollPose : Behaviour
{
    public const string POOL = "Ragdoll";

    public List<Rigidbody> limbs = [];
    public List<Vector3> restPositions = [];
    public List<Quaternion> restRotations = [];

    /// <summary>Speed of the kick the limbs get when let go, metres per second.</summary>
    public float launch = 2.5f;

    public float lifetime = 8f;

    protected override void OnEnable()
    {
        CancelInvoke(nameof(ReturnToPool));
        for (int i = 0; i < limbs.Count; i++)
        {
            Rigidbody limb = limbs[i];
            if (!limb.Alive())
                continue;
            limb.isKinematic = true;
            limb.transform.localPosition = restPositions[i];
            limb.transform.localRotation = restRotations[i];
        }
    }

    protected override void OnDisable()
    {
        // Returned to the pool: nothing to let go.
        if (!gameObject.activeInHierarchy)
            return;
        Vector3 push = transform.forward * -launch;
        foreach (Rigidbody limb in limbs)
        {
            if (!limb.Alive())
                continue;
            limb.isKinematic = false;
            limb.velocity = push + new Vector3(Rand.Range(-0.5f, 0.5f), Rand.Range(0.5f, 1.5f), Rand.Range(-0.5f, 0.5f));
            limb.angularVelocity = Rand.insideUnitSphere * 6f;
        }
        Invoke(nameof(ReturnToPool), lifetime);
    }

    private void ReturnToPool()
    {
        if (Runtime.Require().Pools.Get(POOL) is { } pool)
            pool.Despawn(transform);
    }
}
