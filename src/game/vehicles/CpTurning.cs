namespace Spawnfield.Game.Vehicles;

/// <summary>Yaws the car from the steering, a quarter of it at standstill and all of it from three quarters of top speed.</summary>
public sealed class CpTurning : Behaviour
{
    public float baseTurningForce;
    public float speedFactorOffset = 0.25f;
    public CpMain? _cpMain;

    protected override void Awake() => _cpMain = CpMain.Of(this);

    protected override void FixedUpdate()
    {
        if (_cpMain?.rb is not { } rb || !_cpMain.wheelData.grounded)
            return;
        float steer = _cpMain.input.steeringInput;
        if (steer == 0f)
            return;
        float k = Math.Clamp(speedFactorOffset + (_cpMain.speedData is { topSpeed: not 0f } s ? s.SpeedPercent : 0f), 0f, 1f);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rb.rotation);
        rb.AddTorque(up * (Time.fixedDeltaTime * steer * baseTurningForce * k), ForceMode.VelocityChange);
    }
}
