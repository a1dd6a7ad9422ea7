using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Player;

/// <summary>
/// The jetpack's fuel and push. Each push burns one frame time of fuel, whatever the fuel left. The push force is
/// the climb speed the jetpack reaches: a push adds it to the vertical speed but never lifts that above it, since
/// the hold ticks ten times a second and pushes that piled up would outrun gravity fivefold.
/// </summary>
public class JetPackLaunch : Behaviour
{
    /// <summary>Vertical speed added per push, in units per second, and the fastest climb pushes give.</summary>
    public float JetPackPushForce = 10f;

    /// <summary>The fuel gauge; its fill shows the fuel left.</summary>
    public Image? flueProcess;

    public float maxFlue = 1f;

    [SerializeField] private float currentFlue;

    /// <summary>A button reference kept for the scene; unused here.</summary>
    public GameObject? flue_Button;

    public CharacterControl? characterControl;

    public float CurrentFlue
    {
        get => currentFlue;
        internal set => currentFlue = value;
    }

    public void GetPush()
    {
        if (characterControl.Alive())
        {
            float vy = characterControl.moveDirection.Y;
            // A climb already faster than the push (nothing gives one today) is left alone, not braked.
            characterControl.moveDirection.Y = MathF.Max(vy, MathF.Min(vy + JetPackPushForce, JetPackPushForce));
        }
        currentFlue -= Time.deltaTime;
        SetGauge(maxFlue != 0f ? currentFlue / maxFlue : 0f);
    }

    public void ResetFlue()
    {
        currentFlue = maxFlue;
        SetGauge(1f);
    }

    private void SetGauge(float fill)
    {
        if (flueProcess.Alive())
            flueProcess.fillAmount = fill;
    }
}
