using System.Collections;
using System.Globalization;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Tweening;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Defense;

/// <summary>
/// Runs the defense map: plays the first map of the defense catalogue wave by wave, has the spawner build and
/// spawn each wave's enemies at the spawn points, counts deaths against the wave's quota, hands out the wave's
/// rewards, and ends the run with a win after the last wave or a loss when the player's death camera ends. Every
/// character is pointed at <see cref="_TargetPos"/> five times a second: the player, or for a few seconds after a
/// revive the retreat point.
/// </summary>
public class GM_DefenseMode : Behaviour, HGEventListener<InGameEvent>, HGEventListener<ModeDefenseEvent>
{
    public const float BROADCAST_DELAY = 0.1f;
    public const float BROADCAST_RATE = 0.2f;
    public const float RETARGET_SECONDS = 4f;
    public const float BANNER_FADE_SECONDS = 1f;
    public const float PULSE_SCALE = 1.1f;
    public const float PULSE_SECONDS = 0.2f;

    public int PlayerCurrency;
    public Text? _CurrencyText;
    public DefenseModeData? Data;
    public List<Transform> SpawnPos = [];
    public int BigWaveIndex;
    public int SmallWaveIndex;
    public DefenseModeData.MapDefense? ingameData;
    public int _CurrentKill;
    public int _MaxWaveKill;
    public int rewardAmmo;
    public int rewardcash;
    public Transform? PlayerTransform;
    public Transform? RevivePos;
    public Transform? RetargetPos;
    public Text? healthText;
    public Transform? _TargetPos;
    public Text? _WaveStartTxt;

    // Whether a big wave is under way: from its start to its FinishWave. A quota of 0 alone cannot tell a wave
    // without small waves (cleared by the next death) from the pause between waves (where deaths meet no quota).
    private bool _waveRunning;
    private Coroutine? _retarget;
    private int _shownCurrency = int.MinValue;

    /// <summary>A wave is under way (between its start and its FinishWave).</summary>
    public bool WaveRunning => _waveRunning;

    private static PlayerData? Progress => PlayerData.Instance;

    private int WaveCount => ingameData?.WaveList.Count ?? 0;

    protected override void OnEnable()
    {
        PlayerCurrency = 0;
        if (Progress is { } data)
            data.PlayerDefenseCurrency = 0;
        _TargetPos = PlayerTransform;
        if (_WaveStartTxt.Alive())
            _WaveStartTxt.color = _WaveStartTxt.color.WithAlpha(0f);
        ingameData = Data is { TotalMap.Count: > 0 } ? Data.TotalMap[0] : null;
        if (ingameData is null)
            Debug.LogWarning("The defense catalogue has no map; no wave will start.");
        BigWaveIndex = 0;
        SmallWaveIndex = 0;
        this.HGEventStartListening<InGameEvent>();
        this.HGEventStartListening<ModeDefenseEvent>();
    }

    protected override void OnDestroy()
    {
        this.HGEventStopListening<InGameEvent>();
        this.HGEventStopListening<ModeDefenseEvent>();
        _CurrencyText?.transform.DOKill();
        _WaveStartTxt?.DOKill();
    }

    protected override void Start()
    {
        StartBroadcast();
        InGameEvent.SwitchGunType(InGameEventType.SwitchGun);
    }

    protected override void Update()
    {
        int currency = Progress?.PlayerDefenseCurrency ?? 0;
        if (_CurrencyText is null || currency == _shownCurrency)
            return;
        _shownCurrency = currency;
        _CurrencyText.text = currency.ToString(CultureInfo.InvariantCulture);
    }

    private void StartBroadcast()
    {
        CancelInvoke(nameof(BroadcastTarget));
        InvokeRepeating(nameof(BroadcastTarget), BROADCAST_DELAY, BROADCAST_RATE);
    }

    private void BroadcastTarget() => ModeDefenseEvent.SetPlayerPosition(_TargetPos);

    /// <summary>Starts big wave <paramref name="index"/>: the banner, and the preparation and spawn routine of each small wave.</summary>
    private void StartBigWave(int index)
    {
        // A second start while a wave runs (a repeated next-wave request) would count its enemies twice.
        if (_waveRunning || ingameData is null || index < 0 || index >= WaveCount)
            return;
        _waveRunning = true;
        if (_WaveStartTxt.Alive())
        {
            _WaveStartTxt.text = "WAVE " + (index + 1).ToString(CultureInfo.InvariantCulture) + " START!";
            _WaveStartTxt.DOKill();
            _WaveStartTxt.color = _WaveStartTxt.color.WithAlpha(1f);
            Text banner = _WaveStartTxt;
            Tweens.ToAlpha(() => banner.color, c => banner.color = c, 0f, BANNER_FADE_SECONDS).SetTarget(banner);
        }
        List<DefenseModeData.Wave> smalls = ingameData.WaveList[index].Wave;
        for (int j = 0; j < smalls.Count; j++)
        {
            StartCoroutine(Prepare(j));
            StartCoroutine(SpawnAfter(j, smalls[j].TimeSpawn));
            _MaxWaveKill += smalls[j].Id.Count;
        }
    }

    /// <summary>Small wave <paramref name="j"/> of the big wave under way now, or none.</summary>
    private DefenseModeData.Wave? SmallWave(int j)
    {
        if (ingameData is null || BigWaveIndex < 0 || BigWaveIndex >= WaveCount)
            return null;
        List<DefenseModeData.Wave> smalls = ingameData.WaveList[BigWaveIndex].Wave;
        return j >= 0 && j < smalls.Count ? smalls[j] : null;
    }

    /// <summary>Has the spawner build each enemy's pool, one per frame, then takes the wave's rewards.</summary>
    private IEnumerator Prepare(int j)
    {
        for (int k = 0; SmallWave(j) is { } wave && k < wave.Id.Count; k++)
        {
            yield return WaitForEndOfFrame.Instance;
            if (SmallWave(j) is { } now && k < now.Id.Count)
                InGameEvent.CreatPoolWithID(SpawmType.Enemy, now.Id[k]);
        }
        if (ingameData is not null && BigWaveIndex >= 0 && BigWaveIndex < WaveCount)
        {
            rewardAmmo = ingameData.WaveList[BigWaveIndex].AmmoGain;
            rewardcash = ingameData.WaveList[BigWaveIndex].CashGain;
        }
    }

    /// <summary>After <paramref name="seconds"/>, every enemy of small wave <paramref name="j"/> at a random spawn point, all in one frame.</summary>
    private IEnumerator SpawnAfter(int j, int seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (SmallWave(j) is not { } wave || SpawnPos.Count == 0)
            yield break;
        foreach (int id in wave.Id)
        {
            Transform point = SpawnPos[Rand.Range(0, SpawnPos.Count)];
            InGameEvent.PlayerSent(InGameEventType.Spawm, point.position, SpawmType.Enemy, id, Vector3.Zero, true);
        }
    }

    private void CountDeath()
    {
        Progress?.IncreaseTotalKill();
        PulseCurrency();
        // A leftover enemy killed between waves is a kill, but no wave's: it must not clear the next one early.
        if (!_waveRunning)
            return;
        _CurrentKill++;
        Debug.LogError(_CurrentKill.ToString(CultureInfo.InvariantCulture) + " / " + _MaxWaveKill.ToString(CultureInfo.InvariantCulture));
        if (_CurrentKill < _MaxWaveKill)
            return;
        _CurrentKill = 0;
        _MaxWaveKill = 0;
        _waveRunning = false;
        BigWaveIndex++;
        ModeDefenseEvent.ClearCurrentWave(BigWaveIndex, rewardAmmo, rewardcash);
    }

    private void PulseCurrency()
    {
        if (!_CurrencyText.Alive())
            return;
        Transform t = _CurrencyText.transform;
        t.DOKill();
        t.DOScale(PULSE_SCALE, PULSE_SECONDS).OnComplete(() =>
        {
            if (t.Alive())
                t.localScale = Vector3.One;
        });
    }

    private void OnRevive()
    {
        _TargetPos = RetargetPos.Alive() ? RetargetPos : PlayerTransform;
        StopCoroutine(_retarget);
        _retarget = StartCoroutine(Retarget());
        if (PlayerTransform.Alive() && RevivePos.Alive())
        {
            GameObject player = PlayerTransform.gameObject;
            player.SetActive(false);
            PlayerTransform.position = RevivePos.position;
            player.SetActive(true);
        }
        StartBroadcast();
    }

    private IEnumerator Retarget()
    {
        yield return new WaitForSeconds(RETARGET_SECONDS);
        _TargetPos = PlayerTransform;
    }

    public void OnHGEvent(InGameEvent eventType)
    {
        switch (eventType.EventType)
        {
            case InGameEventType.TargetDead:
                CountDeath();
                break;
            case InGameEventType.HealthChange:
                if (healthText is not null)
                    healthText.text = eventType.E_String;
                break;
            case InGameEventType.CamDeadFinish:
                ModeDefenseEvent.PlayerDead(Math.Max(BigWaveIndex, 0));
                CancelInvoke(nameof(BroadcastTarget));
                break;
            case InGameEventType.Revive:
                OnRevive();
                break;
        }
    }

    public void OnHGEvent(ModeDefenseEvent eventType)
    {
        switch (eventType.EventType)
        {
            case ModeDefenseEventType.StartGame:
                StartBigWave(BigWaveIndex);
                break;
            case ModeDefenseEventType.NextWave:
                if (_waveRunning)
                    break;
                if (BigWaveIndex >= WaveCount)
                    ModeDefenseEvent.TriggerEvent(ModeDefenseEventType.Win);
                else
                    StartBigWave(BigWaveIndex);
                break;
        }
    }
}
