namespace Spawnfield.Game.Weapons;

/// <summary>
/// The first-person arms' animator: integer parameters ("GunID", "Shooting") and a procedural pose of the
/// <see cref="pose"/> node. A shot kicks the weapon back; a melee swing (GunID 6) chops down and back; in build and
/// scale modes (GunID -1) the hand sways a little. <see cref="Rebind"/> restarts the state from its default.
/// </summary>
public sealed class GunAnimator : Behaviour
{
    public const string GunIdParameter = "GunID";
    public const string ShootingParameter = "Shooting";
    public const int MeleeId = 6;

    /// <summary>The node the pose moves (the arms root); its placement at creation is the rest pose.</summary>
    public Transform? pose;

    /// <summary>How far a shot kicks the weapon back, in units.</summary>
    public float recoilDistance = 0.06f;

    public float recoilSeconds = 0.12f;

    public float swingSeconds = 0.35f;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private Vector3 _restPosition;
    private Quaternion _restRotation = Quaternion.Identity;
    private bool _restTaken;
    private float _actionStart = float.NegativeInfinity;

    protected override void Awake() => TakeRest();

    public int GetInteger(string name) => _ints.TryGetValue(name, out int v) ? v : 0;

    public void SetInteger(string name, int value)
    {
        int before = GetInteger(name);
        _ints[name] = value;
        // A shot starts its motion when "Shooting" turns on.
        if (name == ShootingParameter && value == 1 && before != 1)
            _actionStart = Time.time;
    }

    /// <summary>Back to the default state: parameters cleared and the pose at rest.</summary>
    public void Rebind()
    {
        _ints.Clear();
        _actionStart = float.NegativeInfinity;
        ApplyPose(Vector3.Zero, Quaternion.Identity);
    }

    protected override void LateUpdate()
    {
        if (!pose.Alive())
            return;
        TakeRest();
        float since = Time.time - _actionStart;
        int gun = GetInteger(GunIdParameter);
        Vector3 offset = Vector3.Zero;
        Quaternion turn = Quaternion.Identity;
        if (gun == MeleeId)
        {
            if (since >= 0f && since < swingSeconds)
            {
                float k = MathF.Sin(since / swingSeconds * MathF.PI);
                turn = VectorMath.Euler(70f * k, -20f * k, 0f);
                offset = new Vector3(-0.05f, -0.05f, 0.1f) * k;
            }
        }
        else if (gun < 0)
        {
            float t = Time.time;
            offset = new Vector3(MathF.Sin(t * 1.7f) * 0.006f, MathF.Sin(t * 3.4f) * 0.004f, 0f);
        }
        if (gun != MeleeId && since >= 0f && since < recoilSeconds)
        {
            float k = 1f - (since / recoilSeconds);
            offset += new Vector3(0f, 0.01f * k, -recoilDistance * k);
            turn *= VectorMath.Euler(-8f * k, 0f, 0f);
        }
        ApplyPose(offset, turn);
    }

    private void TakeRest()
    {
        if (_restTaken || !pose.Alive())
            return;
        _restTaken = true;
        _restPosition = pose.localPosition;
        _restRotation = pose.localRotation;
    }

    private void ApplyPose(Vector3 offset, Quaternion turn)
    {
        if (!pose.Alive() || !_restTaken)
            return;
        pose.localPosition = _restPosition + offset;
        pose.localRotation = _restRotation * turn;
    }
}
