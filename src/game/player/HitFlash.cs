using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Player;

/// <summary>A red screen flash: each activation shows it at full strength and fades it out, then hides it.</summary>
public class HitFlash : Behaviour
{
    public Image? flash;
    public float duration = 0.35f;
    public float peakAlpha = 0.45f;

    private float _left;

    protected override void OnEnable() => _left = duration;

    protected override void Update()
    {
        _left -= Time.deltaTime;
        if (flash.Alive())
            flash.SetAlpha(peakAlpha * Math.Clamp(_left / duration, 0f, 1f));
        if (_left <= 0f)
            gameObject.SetActive(false);
    }
}
