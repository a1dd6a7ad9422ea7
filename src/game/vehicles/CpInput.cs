namespace Spawnfield.Game.Vehicles;

/// <summary>Steering from the joystick's x; the throttle comes from the pedal and brake alone.</summary>
public sealed class CpInput : Behaviour
{
    public CpMain? _cpMain;

    protected override void Awake() => _cpMain = CpMain.Of(this);

    protected override void Update()
    {
        if (_cpMain is not null)
            _cpMain.input.steeringInput = _cpMain.runAxis.X;
    }
}
