namespace Spawnfield.Game.Player;

/// <summary>
/// A small pose driver for the player's model: float parameters by name, and a walking bob of the model while
/// "Speed" is above 0 (0 is idle, 0.5 walking).
/// </summary>
public class ModelAnimator : Behaviour
{
    public const string SPEED = "Speed";

    /// <summary>Height of the walking bob, in units.</summary>
    public float bobHeight = 0.05f;

    /// <summary>Bob cycles per second at walking speed.</summary>
    public float bobRate = 2f;

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private Vector3 _rest;
    private float _phase;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;

    protected override void Awake() => _rest = transform.localPosition;

    protected override void Update()
    {
        float speed = GetFloat(SPEED);
        if (speed <= 0f)
        {
            _phase = 0f;
            transform.localPosition = _rest;
            return;
        }
        _phase += Time.deltaTime * bobRate * (speed / 0.5f) * MathF.Tau;
        transform.localPosition = _rest + new Vector3(0f, MathF.Abs(MathF.Sin(_phase)) * bobHeight, 0f);
    }
}
