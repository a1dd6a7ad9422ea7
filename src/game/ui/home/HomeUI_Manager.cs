using System.Globalization;
using Spawnfield.Game.Content.Models;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Game.World;
using Spawnfield.Platform.Audio;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Home;

/// <summary>
/// The home screen: fills the character and map menus from the catalogue, hands the chosen character's values
/// to the progress store, starts the chosen map, opens the shop, the lucky wheel and the daily gift, shows the
/// cash, and grants the rewards that the wheel and the gift report on the bus.
/// </summary>
public class HomeUI_Manager : Behaviour, HGEventListener<InGameEvent>
{
    public const string SCENE_PREFIX = SceneNames.GAME_PREFIX;
    public const string FALLBACK_SCENE = SceneNames.SANDBOX_FALLBACK;
    public const float CLAIM_COOLDOWN = 0.5f;

    /// <summary>The map panel's background is the chosen map's picture, darkened to 92/255 grey.</summary>
    public static readonly Color MAP_BACKGROUND_TINT = new(0.36078432f, 0.36078432f, 0.36078432f, 1f);

    public Image? _BG;
    public ButtonBase? DailyGiftBtn;
    public ButtonBase? SpinBtn;
    public GameObject? SpinPref;
    public HorizontalCarousel? _CharacterScroller;
    public PlayerCharacterData Data = new();
    public int IndexMainChar;
    public int IndexMainMap;
    public E_CharacterMenu[] charElements = [];
    public E_MapElement[] mapElements = [];
    public GameObject? ChooseCharacter;
    public GameObject? ChooseMap;
    public ButtonBase? _ButtonSelectCharacter;
    public ButtonBase? _ButtonPlay;
    public ButtonBase? _Buttonback;
    public Text? _moneyAmount;
    public ButtonBase? ShopBtn;
    public GameObject? Shop;
    public bool Claimed;

    private GameObject? _claimedBy;

    private static PlayerData? Progress => Singleton<PlayerData>.Instance;

    protected override void Start()
    {
        this.HGEventStartListening<InGameEvent>();
        ShopBtn?.AddListener(OnClickShop);
        SpinBtn?.AddListener(OnClickSpin);
        DailyGiftBtn?.AddListener(OnClickDailyGift);
        _Buttonback?.gameObject.SetActive(false);
        if (Progress?.CanShowAd ?? false)
            Singleton<AdsManager>.Instance?.ShowBanner();
        Application.targetFrameRate = 60;
        // A footstep loop left over from a game scene stops here.
        SoundPlayer.instance?.Pause(ConstantController.SFX_RUNNING);
        ChooseCharacter?.SetActive(true);
        _ButtonSelectCharacter?.AddListener(SelectCharacter);
        _ButtonPlay?.AddListener(LoadSceneGame);
        _Buttonback?.AddListener(backCharacter);
        SetupCharacterMenu();
        SetupMapMenu();
        if (Progress is { } data)
            data.LoadHomeCount++;
        GrantDueSpinPrize();
    }

    protected override void Update()
    {
        if (_CharacterScroller.Alive())
            IndexMainChar = _CharacterScroller.CurrentFocusedIndex;
        if (_moneyAmount.Alive())
            _moneyAmount.text = (Progress?.GetPlayerMoney() ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        ShopBtn?.onClick.RemoveListener(OnClickShop);
        SpinBtn?.onClick.RemoveListener(OnClickSpin);
        DailyGiftBtn?.onClick.RemoveListener(OnClickDailyGift);
        _ButtonSelectCharacter?.onClick.RemoveListener(SelectCharacter);
        _ButtonPlay?.onClick.RemoveListener(LoadSceneGame);
        _Buttonback?.onClick.RemoveListener(backCharacter);
        this.HGEventStopListening<InGameEvent>();
        GrantDueSpinPrize();
    }

    private void SetupCharacterMenu()
    {
        List<PlayerCharacterData.CharacterPlayerData> list = Data.PlayerCharacterDataList;
        for (int i = 0; i < list.Count && i < charElements.Length; i++)
        {
            PlayerCharacterData.CharacterPlayerData c = list[i];
            if (c.UnlockType == UnlockType.Free)
                Progress?.SetCharacterBought(c.name);
            E_CharacterMenu card = charElements[i];
            if (!card.Alive())
                continue;
            card.SetUpdate(c.UpgradePrice, c.StepUpgradePrice, PlayerPrefs.GetInt(c.name + "Level", 0), c.StepHealth, c.StepSpeed);
            card.SetPanel(c.MainSprite, c.name, c.Health, c.Speed, c.WeaponSprite, c.Price, c.UnlockType);
        }
    }

    private void SetupMapMenu()
    {
        List<PlayerCharacterData.MAPDATA> list = Data.MapList;
        for (int i = 0; i < list.Count && i < mapElements.Length; i++)
        {
            E_MapElement card = mapElements[i];
            if (!card.Alive())
                continue;
            card.SetPanel(i, LookSprites.Background(list[i].MainSprite), list[i].name, list[i].Price, list[i].UnlockType);
            card.SetLoadName(list[i].LoadName);
        }
    }

    public void OnClickShop()
    {
        Singleton<AdsManager>.Instance?.ShowInterstitial(false);
        Shop?.SetActive(true);
    }

    public void OnClickSpin()
    {
        Singleton<AdsManager>.Instance?.ShowInterstitial(false);
        SpinPref?.SetActive(true);
    }

    public void OnClickDailyGift()
    {
        Singleton<AdsManager>.Instance?.ShowInterstitial(false);
        InGameEvent.TriggerEvent(InGameEventType.OpenDailyGift);
    }

    /// <summary>Hands the character on show to the progress store; a character not owned gives way to the first one.</summary>
    public void SelectCharacter()
    {
        List<PlayerCharacterData.CharacterPlayerData> list = Data.PlayerCharacterDataList;
        if (list.Count == 0)
            return;
        PlayerData? data = Progress;
        if (IndexMainChar < 0 || IndexMainChar >= list.Count || !(data?.CharacterBought(list[IndexMainChar].name) ?? false))
            IndexMainChar = 0;
        PlayerCharacterData.CharacterPlayerData c = list[IndexMainChar];
        if (data is not null)
        {
            data.SetPlayerhealth(PlayerPrefs.GetFloat(ConstantController.PLAYER_HEALTH_DATA + c.name, 0f));
            data.PlayerSpeed = c.Speed;
            data.PlayerWeapon = c.WeaponName;
            data.SetPlayerAva(c.MainSprite.Name);
            data.PlayerCharacter = c.name;
        }
        Singleton<HandleFireBase>.Instance?.LogEventWithParameterString(HandleFireBase.Gameplay_btn_select_character_tap, "item_id", c.name);
    }

    /// <summary>Starts the chosen map; a locked one is replaced by the sandbox, while the store still names the chosen one.</summary>
    public void LoadSceneGame()
    {
        SelectCharacter();
        List<PlayerCharacterData.MAPDATA> maps = Data.MapList;
        if (IndexMainMap < 0 || IndexMainMap >= maps.Count)
            return;
        PlayerCharacterData.MAPDATA map = maps[IndexMainMap];
        string scene = SCENE_PREFIX + map.LoadName;
        if (Progress is { } data)
            data.MapName = scene;
        bool unlocked = PrefBool.Get(IndexMainMap.ToString(CultureInfo.InvariantCulture) + "unlock");
        Singleton<SceneLoader>.Instance?.LoadSceneTrans(unlocked ? scene : FALLBACK_SCENE, 0.1f);
        Singleton<HandleFireBase>.Instance?.LogEventWithParameterString(HandleFireBase.Gameplay_btn_select_world_tap, "item_id", map.name);
    }

    public void backCharacter()
    {
        ChooseCharacter?.SetActive(true);
        ChooseMap?.SetActive(false);
        _Buttonback?.gameObject.SetActive(false);
        _ButtonSelectCharacter?.gameObject.SetActive(true);
        _ButtonPlay?.gameObject.SetActive(false);
    }

    public void OnHGEvent(InGameEvent eventType)
    {
        if (eventType.EventType == InGameEventType.OnChooseMap)
        {
            IndexMainMap = eventType.E_int;
            if (_BG.Alive() && IndexMainMap >= 0 && IndexMainMap < Data.MapList.Count)
            {
                _BG.sprite = LookSprites.Background(Data.MapList[IndexMainMap].BGSprite);
                _BG.color = MAP_BACKGROUND_TINT;
            }
        }
        // The cool-down stops one source's report arriving twice; a reward from another source (a gift card
        // claimed just after a wheel prize) is still paid.
        if (eventType.EventType == InGameEventType.SpinFinish && !(Claimed && eventType.E_GameObject == _claimedBy))
        {
            Grant(eventType.E_RewardType, eventType.E_int, eventType.E_String);
            Claimed = true;
            _claimedBy = eventType.E_GameObject;
            CancelInvoke(nameof(ResetClaim));
            Invoke(nameof(ResetClaim), CLAIM_COOLDOWN);
        }
    }

    /// <summary>Pays a wheel prize whose spin was used but whose turn never finished (the screen was left, the game quit).</summary>
    private static void GrantDueSpinPrize()
    {
        if (LuckyWheel.TakeDuePrize() is { } prize)
            Grant(prize.RewardType, prize.Amount, prize.Name);
    }

    private static void Grant(RewardType kind, int amount, string name)
    {
        PlayerData? data = Progress;
        // The wheel's prizes and the daily gifts both arrive as a finished spin and share one rule.
        if (data is null)
            return;
        RewardNotice.Show(data, RewardSource.LuckyWheel, kind, name ?? string.Empty, amount);
        RewardGrants.Grant(data, RewardSource.LuckyWheel, kind, name ?? string.Empty, amount);
    }

    public void ResetClaim()
    {
        Claimed = false;
        _claimedBy = null;
    }
}
