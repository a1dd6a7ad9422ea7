namespace Spawnfield.Game.Player;

/// <summary>
/// Holds a ragdoll's limbs in the figure's standing pose while enabled (the limbs kinematic, following the
/// root). Disabled, it takes up the pose of the character that has just died on the spot, if one is there, and
/// lets the limbs go, already toppling over as one body, so that it folds up and falls rather than settling
/// upright; after <see cref="lifetime"/> seconds the ragdoll returns to its pool.
/// </summary>
public class RagdollPose : Behaviour
{
    public const string POOL = "Ragdoll";

    /// <summary>How far above the death spot the ragdoll is placed.</summary>
    public const float LIFT = 0.3f;

    public List<Rigidbody> limbs = [];
    public List<Vector3> restPositions = [];
    public List<Quaternion> restRotations = [];

    /// <summary>The body the others hang on (the torso), scene data.</summary>
    public Rigidbody? trunk;

    /// <summary>Rate at which the body starts to topple, radians per second.</summary>
    public float topple = 1.5f;

    /// <summary>How far, in degrees, the fall may turn away from straight backwards.</summary>
    public float fallSpread = 50f;

    /// <summary>Largest random spin of each limb on its own, radians per second.</summary>
    public float tumble = 1.5f;

    public float lifetime = 8f;

    private static readonly Collider[] s_near = new Collider[16];

    protected override void OnEnable()
    {
        CancelInvoke(nameof(ReturnToPool));
        for (int i = 0; i < limbs.Count; i++)
        {
            Rigidbody limb = limbs[i];
            if (!limb.Alive())
                continue;
            limb.isKinematic = true;
            if (i < restPositions.Count && i < restRotations.Count)
            {
                limb.transform.localPosition = restPositions[i];
                limb.transform.localRotation = restRotations[i];
            }
        }
    }

    protected override void OnDisable()
    {
        // Returned to the pool: nothing to let go.
        if (!gameObject.activeInHierarchy)
            return;
        if (DeadOnTheSpot() is { } dead)
            TakePose(dead);
        LetGo();
        Invoke(nameof(ReturnToPool), lifetime);
    }

    /// <summary>The figure of the character that has just died where this ragdoll stands, if it is still there.</summary>
    private Transform? DeadOnTheSpot()
    {
        Vector3 spot = transform.position - new Vector3(0f, LIFT, 0f);
        int n = Physics.OverlapSphereNonAlloc(spot + new Vector3(0f, 0.6f, 0f), 0.5f, s_near, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        Transform? best = null;
        float bestDistance = 0.3f;
        for (int i = 0; i < n; i++)
        {
            Health? health = s_near[i].GetComponent<Health>();
            s_near[i] = null!;
            if (health is not { Isdead: true })
                continue;
            Vector3 d = health.transform.position - spot;
            float distance = new Vector2(d.X, d.Z).Length();
            if (distance < bestDistance)
                (best, bestDistance) = (health.transform, distance);
        }
        return best;
    }

    /// <summary>Puts each limb where the same joint of <paramref name="figure"/> is, relative to each one's root.</summary>
    private void TakePose(Transform figure)
    {
        Transform root = transform;
        Quaternion turn = root.rotation * Quaternion.Inverse(figure.rotation);
        foreach (Rigidbody limb in limbs)
        {
            if (!limb.Alive() || figure.FindDeep(limb.name) is not { } joint)
                continue;
            limb.transform.position = root.TransformPoint(figure.InverseTransformPoint(joint.position));
            limb.transform.rotation = Quaternion.Normalize(turn * joint.rotation);
        }
    }

    /// <summary>
    /// Hands the limbs to physics, moving as one body that has started to fall backwards about the trunk's joint:
    /// the hips of a figure, so that the legs go from under it as it goes down where it stood, or the base of a
    /// figure without legs.
    /// </summary>
    private void LetGo()
    {
        Vector3 back = -transform.forward with { Y = 0f };
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
        back = Vector3.Transform(back, Quaternion.CreateFromAxisAngle(Vector3.UnitY, Rand.Range(-fallSpread, fallSpread) * Mathf.Deg2Rad));
        // A turn about this axis carries the head towards the fall.
        Vector3 spin = Vector3.Cross(Vector3.UnitY, back) * topple;
        Vector3 pivot = trunk.Alive() ? trunk!.transform.position : transform.position;
        foreach (Rigidbody limb in limbs)
        {
            if (!limb.Alive())
                continue;
            limb.isKinematic = false;
            Vector3 own = ReferenceEquals(limb, trunk) ? Vector3.Zero : Rand.insideUnitSphere * tumble;
            limb.velocity = Vector3.Cross(spin, limb.transform.TransformPoint(limb.centerOfMass) - pivot);
            limb.angularVelocity = spin + own;
            limb.WakeUp();
        }
    }

    private void ReturnToPool()
    {
        if (Runtime.Require().Pools.Get(POOL) is { } pool)
            pool.Despawn(transform);
    }
}
