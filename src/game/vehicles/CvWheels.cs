using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Vehicles;

/// <summary>
/// One wheel visual: set on the ground below its mount, steered when in front, spun by the speed (or by the
/// throttle at a standstill), with dust behind a fast back wheel and tyre marks while the car slides.
/// </summary>
public sealed class CvWheels : Behaviour
{
    public Rigidbody? _carRb;
    public Transform? _attachPoint;
    public PlayerInputs? _input;
    public VehicleSpeed? _vehicleSpeed;
    public bool grounded;
    public int groundLayer = Physics.DefaultRaycastLayers;
    public WheelPosition wheelPosition;
    public float wheelRadius = 0.35f;
    public float suspensionMaxHeight = 0.8f;
    public float frontWheelTurnMaxAngle = 30f;
    public TrailRenderer? _tyreTrail;
    public ParticleSystem? _dustParticles;
    public bool _isDustParticlesNull;
    public bool _isTyreTrailNull;

    protected override void Awake() => _attachPoint = transform.parent;

    protected override void Start()
    {
        _isDustParticlesNull = _dustParticles is null;
        _isTyreTrailNull = _tyreTrail is null;
    }

    public void SetUpWheel(Rigidbody? carRb)
    {
        _carRb = carRb;
        _attachPoint ??= transform.parent;
        wheelPosition = _attachPoint is not null && _attachPoint.localPosition.Z > 0f ? WheelPosition.Front : WheelPosition.Back;
    }

    public void ProcessWheelVisuals(PlayerInputs input, VehicleSpeed vehicleSpeed)
    {
        _input = input;
        _vehicleSpeed = vehicleSpeed;
        Transform? mount = _attachPoint;
        if (mount is null)
            return;

        Vector3 up = mount.up;
        grounded = Physics.Raycast(mount.position, -up, out RaycastHit hit, suspensionMaxHeight, groundLayer, QueryTriggerInteraction.Ignore);
        float d = grounded ? hit.distance : suspensionMaxHeight;
        transform.position = mount.position - (up * (d - wheelRadius));

        float s = mount.localScale.X > 0f ? 1f : -1f;
        if (wheelPosition == WheelPosition.Front)
            transform.localRotation = VectorMath.Euler(0f, s * input.steeringInput * frontWheelTurnMaxAngle, 0f);
        if (transform.childCount > 0)
        {
            float v = vehicleSpeed.forwardSpeed > 0f ? vehicleSpeed.forwardSpeed : input.accelInput * 10f;
            Transform tyre = transform.GetChild(0);
            tyre.localRotation *= VectorMath.Euler(v / (MathF.PI * wheelRadius), 0f, 0f);
        }

        if (!_isDustParticlesNull && _dustParticles.Alive())
        {
            bool dust = wheelPosition == WheelPosition.Back && vehicleSpeed.ForwardSpeedPercent > 0.5f
                && vehicleSpeed.forwardSpeed > vehicleSpeed.sideSpeed && grounded;
            if (dust)
            {
                if (!_dustParticles.isPlaying)
                    _dustParticles.Play();
            }
            else if (_dustParticles.isPlaying)
            {
                _dustParticles.Stop();
            }
        }

        if (!_isTyreTrailNull && _tyreTrail.Alive())
        {
            bool slide = wheelPosition switch
            {
                WheelPosition.Front => MathF.Abs(vehicleSpeed.sideSpeed) > MathF.Abs(0.5f * vehicleSpeed.forwardSpeed),
                WheelPosition.Back => MathF.Abs(vehicleSpeed.sideSpeed) > 5f,
                _ => false,
            };
            _tyreTrail.transform.position = transform.position - (up * wheelRadius);
            _tyreTrail.emitting = slide && vehicleSpeed.forwardSpeed > 1f && grounded;
        }
    }
}
