/*
 * Rewrites the body's drag every frame from the hub's throttle, wheel contact and forward speed,
 * as a sum of independently switched parts.
 */
namespace Spawnfield.Game.Vehicles;

/// <summary>The body's linear drag from the throttle and the ground: rolling, braking and free-wheeling parts.</summary>
public sealed class CpDrag : Behaviour
{
    public float linearDrag;
    public float freeWheelDrag;
    public float brakingDrag;
    public float angularDrag;
    public bool linearDragCheck;
    public bool brakingDragCheck;
    public bool freeWheelDragCheck;
    public CpMain? _cpMain;

    protected override void Awake()
    {
        _cpMain = CpMain.Of(this);
        // Applied only here, if the hub already has its body; later changes to angularDrag are not
        // passed on.
        if (_cpMain?.rb is { } rb)
            rb.angularDrag = angularDrag;
    }

    protected override void Update()
    {
        if (_cpMain?.rb is not { } rb)
            return;
        float a = MathF.Abs(_cpMain.input.accelInput);
        bool grounded = _cpMain.wheelData.grounded;
        float forward = _cpMain.speedData?.forwardSpeed ?? 0f;
        linearDragCheck = grounded || a < 0.05f;
        // Negative throttle counts as braking only while rolling forward; at speed 0 or below this
        // part drops out.
        brakingDragCheck = _cpMain.input.accelInput < 0f && forward > 0f;
        freeWheelDragCheck = grounded && a < 0.02f;
        // Grounded at throttle 0, linear and free-wheel drag add up; airborne at throttle 1, drag
        // is 0.
        rb.drag = (linearDragCheck ? linearDrag : 0f) + (brakingDragCheck ? brakingDrag : 0f) + (freeWheelDragCheck ? freeWheelDrag : 0f);
    }
}
