using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Home;

/// <summary>Stands the figure of the carousel's focused character on the plinth, swaying gently to show its sides.</summary>
public class CharacterShowcase : Behaviour
{
    public HorizontalCarousel? _Scroller;

    /// <summary>One figure per catalogue character, in catalogue order.</summary>
    public GameObject[] models = [];

    /// <summary>Degrees either side of facing the camera.</summary>
    public float swayDegrees = 25f;

    /// <summary>Seconds for one sway there and back.</summary>
    public float swayPeriod = 6f;

    public int shownIndex = -1;

    private Quaternion _facing;

    protected override void Start() => _facing = transform.localRotation;

    protected override void Update()
    {
        int focused = _Scroller.Alive() ? _Scroller.CurrentFocusedIndex : 0;
        if (focused != shownIndex)
        {
            shownIndex = focused;
            for (int i = 0; i < models.Length; i++)
                models[i]?.SetActive(i == focused);
        }
        float phase = swayPeriod > 0f ? MathF.Sin(Time.time * 2f * MathF.PI / swayPeriod) : 0f;
        transform.localRotation = _facing * VectorMath.Euler(0f, swayDegrees * phase, 0f);
    }
}
