namespace Spawnfield.Game.Vehicles;

/// <summary>
/// The wheels' ground probe: a ray down each probe point's own axis, at most <see cref="wheelHeight"/> long,
/// counted into the hub's wheel figures every frame. Wheel contact is an on/off switch; nothing holds the car up.
/// </summary>
public sealed class CpWheels : Behaviour
{
    public CpMain? _cpMain;
    public Dictionary<Transform, WheelHitData> _mapWheelToLastHitCache = [];

    /// <summary>Ray length (scene data).</summary>
    public float wheelHeight = 1f;

    /// <summary>What counts as ground (scene data).</summary>
    public int groundCheckLayer = Physics.DefaultRaycastLayers;

    public CpWheelData cpWheelData = new();

    protected override void Awake() => _cpMain = CpMain.Of(this);

    protected override void Start()
    {
        foreach (Transform point in cpWheelData.physicsWheelPoints)
        {
            if (point is not null)
                _mapWheelToLastHitCache.TryAdd(point, new WheelHitData());
        }
    }

    protected override void Update() => Probe();

    /// <summary>One round of rays; the hub's wheel figures become this component's.</summary>
    public void Probe()
    {
        CpWheelData d = cpWheelData;
        d.numberOfGroundedWheels = 0;
        d.grounded = false;
        Vector3 sum = Vector3.Zero;
        foreach (Transform point in d.physicsWheelPoints)
        {
            if (!point.Alive())
                continue;
            bool hit = Physics.Raycast(point.position, -point.up, out RaycastHit ground, wheelHeight, groundCheckLayer, QueryTriggerInteraction.Ignore);
            if (!_mapWheelToLastHitCache.TryGetValue(point, out WheelHitData? cache))
                _mapWheelToLastHitCache[point] = cache = new WheelHitData();
            cache.IsGrounded = hit;
            cache.GroundData = ground;
            if (hit)
            {
                d.grounded = true;
                d.numberOfGroundedWheels++;
                sum += ground.normal;
            }
        }
        float length = sum.Length();
        d.averageWheelSurfaceNormal = length > 1e-5f ? sum / length : Vector3.Zero;
        if (_cpMain is not null)
            _cpMain.wheelData = d;
    }
}
