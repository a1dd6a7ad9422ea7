namespace Spawnfield.Game.Vehicles;

/// <summary>Throttle and steering of a car: the pedal and brake set the throttle, the joystick's x steers.</summary>
[Serializable]
public sealed class PlayerInputs
{
    /// <summary>Positive accelerates, negative brakes; unbounded, so holding the pedal keeps raising it.</summary>
    public float accelInput;

    /// <summary>In [-1, 1]; positive turns right.</summary>
    public float steeringInput;
}

/// <summary>The car's speed figures of this frame, against the top speed of its velocity curve.</summary>
[Serializable]
public sealed class VehicleSpeed
{
    public float speed;
    public float forwardSpeed;
    public float sideSpeed;
    public float topSpeed;

    public VehicleSpeed(float topSpeed) => this.topSpeed = topSpeed;

    public float ForwardSpeedPercent => MathF.Abs(forwardSpeed / topSpeed);

    public float SideSpeedPercent => MathF.Abs(sideSpeed / topSpeed);

    public float SpeedPercent => MathF.Abs(speed / topSpeed);
}

/// <summary>What the wheel probes found this frame.</summary>
[Serializable]
public sealed class CpWheelData
{
    /// <summary>One probe point per wheel (scene data).</summary>
    public List<Transform> physicsWheelPoints = [];

    public bool grounded;
    public int numberOfGroundedWheels;

    /// <summary>Unit average of the hit normals, or zero when nothing was hit.</summary>
    public Vector3 averageWheelSurfaceNormal;
}

/// <summary>A probe's last result.</summary>
public sealed class WheelHitData
{
    public bool IsGrounded;
    public RaycastHit GroundData;
}

/// <summary>The smoothed lean of the car body about one axis.</summary>
[Serializable]
public sealed class BodyAxisMovement
{
    public float currentAngle;

    /// <summary>Lean at full input, degrees.</summary>
    public float inputMaxAngle;

    /// <summary>Extra lean at full speed, degrees.</summary>
    public float speedMaxAngle;
}

/// <summary>Where a wheel sits on the car.</summary>
public enum WheelPosition
{
    Front = 0,
    Back = 1,
    Other = 2,
}
