/*
 * Runs a timed count-down from Start, then publishes EventType, on which GM_DefenseMode begins the
 * first wave. Afterwards the same text is rewritten on each FinishWave to name the wave that comes
 * next. The coroutine leads into a fade, and the fade's completion into Started, so the wave waits
 * for both.
 */
using System.Collections;
using System.Globalization;
using Spawnfield.Game.Events;
using Spawnfield.Platform.Tweening;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Defense;

/// <summary>
/// The opening count-down of the defense map ("3", "2", "1", "Start"), which starts the first wave when it ends,
/// and then the label of the wave to come.
/// </summary>
public class CountDownText : Behaviour, HGEventListener<ModeDefenseEvent>
{
    public const string LAST_WAVE = "Last Wave ";
    public const int WAVES = 5;

    public Text? countdownText;
    public ModeDefenseEventType EventType = ModeDefenseEventType.StartGame;
    public GameObject? TextRound;

    protected override void Start()
    {
        this.HGEventStartListening<ModeDefenseEvent>();
        StartCoroutine(CountDown());
    }

    protected override void OnDestroy()
    {
        this.HGEventStopListening<ModeDefenseEvent>();
        countdownText?.DOKill();
    }

    private IEnumerator CountDown()
    {
        Show("3");
        // The first "3" stays up for 1.5 seconds in all, this half second plus the full one after
        // the repeated Show; "2" and "1" get one second each.
        yield return new WaitForSeconds(0.5f);
        Show("3");
        yield return new WaitForSeconds(1f);
        Show("2");
        yield return new WaitForSeconds(1f);
        Show("1");
        yield return new WaitForSeconds(1f);
        Show("Start");
        // Without a text there is nothing to fade and no completion callback to rely on, so the
        // game is started directly; otherwise no wave would ever begin.
        if (countdownText is not { } text)
        {
            Started();
            yield break;
        }
        // SetTarget ties the fade to the text, which is how DOKill in OnDestroy finds it.
        Tweens.ToAlpha(() => text.color, c => text.color = c, 0f, 1f).SetTarget(text).OnComplete(Started);
    }

    private void Show(string value)
    {
        if (countdownText is not null)
            countdownText.text = value;
    }

    private void Started()
    {
        if (countdownText.Alive())
        {
            countdownText.text = "Wave 1";
            // The fade ended at alpha 0, so the label would stay invisible without this.
            countdownText.color = countdownText.color.WithAlpha(1f);
        }
        TextRound?.SetActive(false);
        ModeDefenseEvent.TriggerEvent(EventType);
    }

    public void OnHGEvent(ModeDefenseEvent eventType)
    {
        if (eventType.EventType != ModeDefenseEventType.FinishWave)
            return;
        // Number of waves cleared so far: 1 gives "Wave 2", 4 gives LAST_WAVE, and 5 gives a blank
        // because no wave follows.
        int cleared = eventType.E_int;
        string label = "Wave " + (cleared + 1).ToString(CultureInfo.InvariantCulture);
        if (cleared == WAVES - 1)
            label = LAST_WAVE;
        if (cleared + 1 > WAVES)
            label = " ";
        Show(label);
    }
}
