namespace Spawnfield.Game.Weapons;

/// <summary>
/// Lets the scale gun grow a character one step per hit, up to <see cref="MaxSteps"/> steps. The growth lasts until
/// the character is disabled (returned to its pool), so a reused character starts at its normal size.
/// </summary>
public sealed class ScaleBody : Behaviour
{
    public const int MaxSteps = 25;

    /// <summary>The node that grows (the character's body).</summary>
    public Transform? BodyToScale;

    /// <summary>The body's normal scale.</summary>
    public Vector3 LocalScale = Vector3.One;

    /// <summary>Added to each axis of the body's scale per hit.</summary>
    public float _ScaleStep = 0.03f;

    /// <summary>Hits taken so far.</summary>
    public int ScaleCurrentStep;

    protected override void OnEnable()
    {
        if (BodyToScale.Alive())
            BodyToScale.localScale = LocalScale;
    }

    protected override void OnDisable()
    {
        ScaleCurrentStep = 0;
        if (BodyToScale.Alive())
            BodyToScale.localScale = LocalScale;
    }

    public void Scale()
    {
        if (ScaleCurrentStep >= MaxSteps)
            return;
        ScaleCurrentStep++;
        if (BodyToScale.Alive())
            BodyToScale.localScale += new Vector3(_ScaleStep);
    }
}
