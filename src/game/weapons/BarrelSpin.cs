namespace Spawnfield.Game.Weapons;

/// <summary>Spins a gatling's barrels about their axis while the trigger of the hand holding them is down, winding down after.</summary>
public sealed class BarrelSpin : Behaviour
{
    public float maxDegreesPerSecond = 1440f;
    public float spinUpSeconds = 0.3f;

    public float speed { get; private set; }

    private Player_WeaponsManager? _hand;

    protected override void Update()
    {
        if (!_hand.Alive())
            _hand = GetComponentInParent<Player_WeaponsManager>();
        float target = _hand is { isShooting: true } ? maxDegreesPerSecond : 0f;
        float rate = maxDegreesPerSecond / MathF.Max(0.01f, spinUpSeconds);
        speed = Mathf.MoveTowards(speed, target, rate * Time.deltaTime);
        if (speed > 0f)
            transform.localRotation *= VectorMath.Euler(0f, 0f, speed * Time.deltaTime);
    }
}
