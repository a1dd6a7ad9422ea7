using System.Globalization;
using Spawnfield.Game.Content;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Ingame;

/// <summary>
/// The heads-up display of a map: cash, kills in this scene, the player's health and portrait, the icon of what
/// the gun hand holds, the buttons that open and close the spawn menu, and the one that takes back the last spawn. Kills and spawns earn cash here.
/// </summary>
public class UI_Manager : Behaviour, HGEventListener<InGameEvent>
{
    public const string KILLS_PREFIX = "Kills: ";
    public const int CASH_PER_KILL = 10;
    public const int CASH_PER_SPAWN = 1;

    /// <summary>A spawn choice is shown smaller than the gun; the flat z keeps the icon a plain picture.</summary>
    public static readonly Vector3 SpawnIconScale = new(0.56f, 0.56f, 0f);

    public ButtonBase? m_ChooseBulletBtn;
    public ButtonBase? m_CloseBulletBtn;
    public ButtonBase? m_UndoBtn;
    public GameObject? _BulletPanel;
    public Text? _killNumber;
    public int _currentKillCount;
    public Text? _moneyAmount;
    public int _currentMoney;
    public Text? healthText;
    public Image? playerAva;
    public Image? spawmIcon;
    public Sprite? SpriteGun;
    public Sprite? SpriteHand;
    public float TimeIngame;
    public Sprite? CurentSpawmSprite;

    // The portrait is looked up again only when the stored name changes, and the cash text only when cash does.
    private string? _shownAva;
    private int _shownMoney = int.MinValue;

    protected override void Awake()
    {
        Application.targetFrameRate = 60;
        TimeIngame = 0f;
        m_ChooseBulletBtn?.onClick.AddListener(OpenBulletPanel);
        m_CloseBulletBtn?.onClick.AddListener(CloseBulletPanel);
        m_UndoBtn?.onClick.AddListener(Undo);
        ShowMoney();
        this.HGEventStartListening<InGameEvent>();
    }

    protected override void OnDestroy()
    {
        this.HGEventStopListening<InGameEvent>();
        m_ChooseBulletBtn?.onClick.RemoveListener(OpenBulletPanel);
        m_CloseBulletBtn?.onClick.RemoveListener(CloseBulletPanel);
        m_UndoBtn?.onClick.RemoveListener(Undo);
    }

    /// <summary>Takes back the player's last spawn; free, unlike clearing the map.</summary>
    public void Undo() => World.Game_Loader.Instance?.Undo();

    protected override void Update()
    {
        TimeIngame += Time.deltaTime;
        ShowPortrait();
        ShowMoney();
    }

    public void OpenBulletPanel()
    {
        InGameEvent.OpenBulletPanel();
        _BulletPanel?.SetActive(true);
        AdsManager.Instance?.ShowInterstitial(false);
    }

    public void CloseBulletPanel()
    {
        InGameEvent.CloseBulletPanel();
        _BulletPanel?.SetActive(false);
    }

    public void OnHGEvent(InGameEvent eventType)
    {
        InGameEventType kind = eventType.EventType;
        if (kind == InGameEventType.ChangeBullet)
        {
            if (spawmIcon is not null && eventType.E_Sprite is not null)
            {
                CurentSpawmSprite = eventType.E_Sprite;
                ShowIcon(eventType.E_Sprite, SpawnIconScale);
            }
            // A choice puts the player into spawn mode; this component hears that too.
            InGameEvent.SwitchGunType(InGameEventType.SwitchSpawm);
        }
        if (kind == InGameEventType.KillCount)
        {
            _currentKillCount++;
            PlayerData? data = PlayerData.Instance;
            data?.IncreaseTotalKill();
            data?.SetPlayerMoney(CASH_PER_KILL);
            if (_killNumber is not null)
                _killNumber.text = KILLS_PREFIX + _currentKillCount.ToString(CultureInfo.InvariantCulture);
        }
        if (kind == InGameEventType.PlayerDead)
        {
            int minutes = (int)MathF.Floor(TimeIngame / 60f);
            HandleFireBase.Instance?.LogEventWithParameterString(HandleFireBase.Gameplay_mission_play_time, "Time_PlayInScene", minutes.ToString(CultureInfo.InvariantCulture));
            TimeIngame = 0f;
        }
        if (kind == InGameEventType.Spawm && eventType.E_int != 0)
            PlayerData.Instance?.SetPlayerMoney(CASH_PER_SPAWN);
        if (kind == InGameEventType.HealthChange && healthText is not null)
            healthText.text = eventType.E_String;
        if ((kind is InGameEventType.SwitchGun or InGameEventType.SwitchScale) && spawmIcon is not null)
            ShowIcon(SpriteGun, Vector3.One);
        if (kind == InGameEventType.SwitchSpawm)
        {
            if (CurentSpawmSprite is not null)
            {
                if (spawmIcon is not null)
                    ShowIcon(CurentSpawmSprite, SpawnIconScale);
            }
            else if (spawmIcon is not null)
            {
                spawmIcon.sprite = SpriteHand;
                spawmIcon.SetNativeSize();
            }
        }
    }

    private void ShowIcon(Sprite? sprite, Vector3 scale)
    {
        if (spawmIcon is null)
            return;
        spawmIcon.sprite = sprite;
        spawmIcon.SetNativeSize();
        spawmIcon.transform.localScale = scale;
    }

    private void ShowPortrait()
    {
        string ava = PlayerData.Instance?.GetPlayerAva() ?? string.Empty;
        if (playerAva is null || string.Equals(ava, _shownAva, StringComparison.Ordinal))
            return;
        _shownAva = ava;
        // A name without a portrait keeps the picture shown before.
        Sprite? portrait = Resources.Load<Sprite>(Icons.PortraitPrefix + ava);
        if (portrait is not null)
            playerAva.sprite = portrait;
    }

    private void ShowMoney()
    {
        _currentMoney = PlayerData.Instance?.GetPlayerMoney() ?? 0;
        if (_moneyAmount is null || _currentMoney == _shownMoney)
            return;
        _shownMoney = _currentMoney;
        _moneyAmount.text = _currentMoney.ToString(CultureInfo.InvariantCulture);
    }
}
