namespace Spawnfield.Game.Player;

/// <summary>
/// The animator of a ragdoll: while enabled it holds every limb kinematic in its rest pose; disabling it lets the
/// limbs fall with physics.
/// </summary>
public class RagdollPose : Behaviour
{
    public List<Rigidbody> limbs = [];

    private readonly List<(Vector3 position, Quaternion rotation)> _rest = [];

    protected override void Awake()
    {
        foreach (Rigidbody limb in limbs)
            _rest.Add((limb.transform.localPosition, limb.transform.localRotation));
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < limbs.Count; i++)
        {
            Rigidbody limb = limbs[i];
            if (!limb.Alive())
                continue;
            limb.isKinematic = true;
            if (i < _rest.Count)
            {
                limb.transform.localPosition = _rest[i].position;
                limb.transform.localRotation = _rest[i].rotation;
            }
        }
    }

    protected override void OnDisable()
    {
        foreach (Rigidbody limb in limbs)
        {
            if (!limb.Alive())
                continue;
            limb.isKinematic = false;
            limb.velocity = Vector3.Zero;
            limb.WakeUp();
        }
    }
}
