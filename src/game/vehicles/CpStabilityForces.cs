namespace Spawnfield.Game.Vehicles;

/// <summary>
/// Presses the car down at every probe point when only one or two wheels touch, and rolls it about its length
/// towards the normal of what its body touches when no wheel does, so a car on its side rights itself.
/// </summary>
public sealed class CpStabilityForces : Behaviour
{
    public float linearStabilityForce = 500f;
    public float angularStabilityForce = 1000f;
    public CpMain? _cpMain;

    protected override void Awake() => _cpMain = CpMain.Of(this);

    protected override void FixedUpdate()
    {
        if (_cpMain?.rb is not { } rb)
            return;
        float step = Time.fixedDeltaTime;
        CpWheelData wheels = _cpMain.wheelData;
        if (wheels.numberOfGroundedWheels <= 2 && linearStabilityForce > 0f && wheels.grounded)
        {
            Vector3 down = new Vector3(0f, -1f, 0f) * (linearStabilityForce * step);
            foreach (Transform point in wheels.physicsWheelPoints)
            {
                if (point.Alive())
                    rb.AddForceAtPosition(down, point.position, ForceMode.Acceleration);
            }
        }

        Vector3 n = _cpMain.averageColliderSurfaceNormal;
        if (n.LengthSquared() < 1e-10f || wheels.grounded)
            return;
        Quaternion r = rb.rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, r);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, r);
        float sign = SignedAngle(up, n, forward) >= 0f ? 1f : -1f;
        rb.AddTorque(forward * (sign * angularStabilityForce * step), ForceMode.Acceleration);
    }

    /// <summary>The angle in degrees from <paramref name="from"/> to <paramref name="to"/>, signed by the turn about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float lengths = from.Length() * to.Length();
        float angle = lengths < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f)) * 180f / MathF.PI;
        return Vector3.Dot(axis, Vector3.Cross(from, to)) >= 0f ? angle : -angle;
    }
}
