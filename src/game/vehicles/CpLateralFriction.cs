namespace Spawnfield.Game.Vehicles;

/// <summary>Cancels sideways sliding by an impulse along the body's right axis, as much as the slide-friction curve grips.</summary>
public sealed class CpLateralFriction : Behaviour
{
    /// <summary>Slide ratio in [0, 1] to friction ratio (scene data).</summary>
    public AnimationCurve? slideFrictionCurve;

    public float baseTireStickiness;
    public float currentTireStickiness;
    public float slidingFrictionRatio;
    public float slidingFrictionForceAmount;
    public CpMain? _cpMain;

    protected override void Awake() => _cpMain = CpMain.Of(this);

    protected override void LateUpdate()
    {
        if (_cpMain?.speedData is not { } speed)
            return;
        Compute(speed.sideSpeed, speed.forwardSpeed);
    }

    /// <summary>The impulse for a slide of <paramref name="sideSpeed"/> against <paramref name="forwardSpeed"/> (signed).</summary>
    public void Compute(float sideSpeed, float forwardSpeed)
    {
        float r = 0f;
        if (MathF.Abs(sideSpeed + forwardSpeed) > 0.01f)
        {
            r = MathF.Abs(sideSpeed) / (MathF.Abs(sideSpeed) + forwardSpeed);
            if (r < 0f)
                r = 0f;
            r = MathF.Min(r, 1f);
        }
        slidingFrictionRatio = slideFrictionCurve?.Evaluate(r) ?? 0f;
        slidingFrictionForceAmount = -(slidingFrictionRatio * sideSpeed * currentTireStickiness);
    }

    protected override void FixedUpdate()
    {
        if (_cpMain?.rb is not { } rb || !_cpMain.wheelData.grounded)
            return;
        Vector3 right = Vector3.Transform(Vector3.UnitX, rb.rotation);
        rb.AddForce(right * slidingFrictionForceAmount, ForceMode.Impulse);
        currentTireStickiness = baseTireStickiness;
    }
}
