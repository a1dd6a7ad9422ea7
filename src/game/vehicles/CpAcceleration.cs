namespace Spawnfield.Game.Vehicles;

/// <summary>
/// Drives the car along its forward axis: each frame it finds where on <see cref="velocityTimeCurve"/> the car's
/// forward speed lies and aims at the speed one physics step further along (or back, under the brake); the
/// physics steps push towards it, scaled by the throttle's size, while the wheels touch the ground.
/// </summary>
public sealed class CpAcceleration : Behaviour
{
    /// <summary>Curve times are searched in steps of this many per second.</summary>
    public const int SEARCH_STEPS = 10000;

    /// <summary>How close a curve value must come to a speed to count as that speed.</summary>
    public const float SEARCH_TOLERANCE = 0.01f;

    /// <summary>Forward speed over time from standstill; rises with time; its last value is the top speed.</summary>
    public AnimationCurve? velocityTimeCurve;

    public float accelerationToApply;
    public float currentTimeValue;
    public float nextTimeValue;
    public float nextVelocityMagnitude;
    public CpMain? _cpMain;

    protected override void Awake() => _cpMain = CpMain.Of(this);

    protected override void Start()
    {
        if (_cpMain is not null && velocityTimeCurve is not null)
            _cpMain.speedData = new VehicleSpeed(velocityTimeCurve.lastKey.value);
    }

    protected override void Update()
    {
        if (_cpMain?.rb is not { } rb || _cpMain.speedData is not { } speed)
            return;
        UpdateSpeed(rb, speed);
        accelerationToApply = TargetAcceleration(speed.forwardSpeed, _cpMain.input.accelInput, Time.fixedDeltaTime);
    }

    /// <summary>The speed figures from the body's velocity along its own axes.</summary>
    public static void UpdateSpeed(Rigidbody rb, VehicleSpeed speed)
    {
        Vector3 v = rb.velocity;
        Quaternion r = rb.rotation;
        speed.sideSpeed = Vector3.Dot(v, Vector3.Transform(Vector3.UnitX, r));
        speed.forwardSpeed = Vector3.Dot(v, Vector3.Transform(Vector3.UnitZ, r));
        speed.speed = v.Length();
    }

    /// <summary>The push (units/s²) towards the curve's speed one step <paramref name="step"/> on, or back under the brake.</summary>
    public float TargetAcceleration(float forwardSpeed, float accelInput, float step)
    {
        AnimationCurve? c = velocityTimeCurve;
        if (c is null || c.length == 0 || forwardSpeed > c.lastKey.value)
            return 0f;
        Keyframe first = c.firstKey, last = c.lastKey;
        float s = Math.Clamp(forwardSpeed, first.value, last.value);
        float t = BinarySearchDisplay(c, s);
        currentTimeValue = t;
        if (t < 0f)
            return 0f;
        float next = accelInput > 0f ? t + step : t - step;
        next = Math.Clamp(next, first.time, last.time);
        nextTimeValue = next;
        float target = c.Evaluate(next);
        nextVelocityMagnitude = target;
        return (target - forwardSpeed) / step;
    }

    /// <summary>The curve time whose value lies within 0.01 of <paramref name="s"/>, by halving; -1 when none is met.</summary>
    public static float BinarySearchDisplay(AnimationCurve curve, float s)
    {
        int lo = (int)(curve.firstKey.time * SEARCH_STEPS);
        int hi = (int)(curve.lastKey.time * SEARCH_STEPS);
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            float t = mid / (float)SEARCH_STEPS;
            float value = curve.Evaluate(t);
            if (MathF.Abs(value - s) <= SEARCH_TOLERANCE)
                return t;
            if (value > s)
                hi = mid - 1;
            else
                lo = mid + 1;
        }
        return -1f;
    }

    protected override void FixedUpdate()
    {
        if (_cpMain?.rb is not { } rb || !_cpMain.wheelData.grounded)
            return;
        float throttle = MathF.Abs(_cpMain.input.accelInput);
        if (throttle == 0f)
            return;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rb.rotation);
        rb.AddForce(forward * (throttle * accelerationToApply), ForceMode.Acceleration);
    }
}
