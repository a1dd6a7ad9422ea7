/*
 * Advances a fill image by one STEP on each FinishWave, animating from whatever the bar shows at
 * that moment to the new target. Progress is counted from the events themselves, not from the wave
 * number they carry.
 */
using Spawnfield.Game.Events;
using Spawnfield.Platform.Tweening;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Defense;

/// <summary>The wave bar: a quarter more for every cleared wave, full after four.</summary>
public class ProgressBarWave : Behaviour, HGEventListener<ModeDefenseEvent>
{
    public const float STEP = 0.25f;
    public const float FILL_SECONDS = 1f;

    public Image? FillAmountImg;
    public float CurrentFillAmount;
    public float targetFillAmount;

    protected override void Start()
    {
        this.HGEventStartListening<ModeDefenseEvent>();
        if (FillAmountImg is not null)
            FillAmountImg.fillAmount = 0f;
        CurrentFillAmount = 0f;
        targetFillAmount = 0f;
    }

    protected override void OnDestroy()
    {
        this.HGEventStopListening<ModeDefenseEvent>();
        FillAmountImg?.DOKill();
    }

    public void OnHGEvent(ModeDefenseEvent eventType)
    {
        if (eventType.EventType != ModeDefenseEventType.FinishWave)
            return;
        // This sum is left unclamped and only the target is limited: a fifth wave makes it 1.25
        // while the bar stays at 1.
        CurrentFillAmount += STEP;
        targetFillAmount = Math.Clamp(CurrentFillAmount, 0f, 1f);
        if (FillAmountImg is not { } bar)
            return;
        // A fill still running would keep writing its older target into the same image, so it is
        // stopped before the new one starts.
        bar.DOKill();
        Tweens.To(() => bar.fillAmount, x => bar.fillAmount = x, targetFillAmount, FILL_SECONDS).SetTarget(bar);
    }
}
