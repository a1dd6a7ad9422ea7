namespace Spawnfield.Game.Vehicles;

/// <summary>
/// The visible car follows the rigid body and leans: rolls with steering and sideways speed, pitches with the
/// throttle and forward speed. Its first run after each enable starts the camera's fly-in.
/// </summary>
public sealed class CvBodyMovement : Behaviour
{
    public Transform? modelBase;
    public BodyAxisMovement roll = new();
    public BodyAxisMovement pitch = new();
    public CpMain? _cpMain;
    public bool hasUpdate;

    protected override void Awake() => _cpMain = CpMain.Of(this);

    protected override void OnDisable() => hasUpdate = false;

    protected override void Update()
    {
        if (_cpMain is not { isActiveAndEnabled: true } hub || hub.rb is not { } rb)
            return;
        transform.position = rb.position;
        transform.rotation = rb.rotation;

        float t = Math.Clamp(10f * Time.deltaTime, 0f, 1f);
        roll.currentAngle += ((hub.input.steeringInput * roll.inputMaxAngle) - roll.currentAngle) * t;
        pitch.currentAngle += ((hub.input.accelInput * pitch.inputMaxAngle) - pitch.currentAngle) * t;
        VehicleSpeed? s = hub.speedData;
        float side = s is null ? 0f : s.SideSpeedPercent;
        float forward = s is null ? 0f : MathF.Min(s.ForwardSpeedPercent, 1f);
        float rollAngle = roll.currentAngle - (roll.speedMaxAngle * side);
        float pitchAngle = pitch.currentAngle + (pitch.speedMaxAngle * forward);
        if (modelBase.Alive())
            modelBase.rotation = rb.rotation * VectorMath.Euler(pitchAngle, 0f, rollAngle);

        if (!hasUpdate)
        {
            hub.UpdateCamera();
            hasUpdate = true;
        }
    }
}
