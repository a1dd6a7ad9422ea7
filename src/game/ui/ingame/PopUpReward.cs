using System.Collections;
using Spawnfield.Game.Content;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Ingame;

/// <summary>
/// The reward packs of a map: the popup that offers one pack for one rewarded ad, the three HUD buttons that
/// open it (starter pack, premium weapon, the next ordinary pack), the popup a second after the map starts, and
/// the popup, at most once per capping time, on opening the spawn menu. A claimed pack is stored under its name
/// and never offered again.
/// </summary>
public class PopUpReward : Behaviour, HGEventListener<InGameEvent>
{
    public const string AD_PLACEMENT = "";
    public const string CLAIM_CALL = nameof(ClaimAD);
    public const float CLAIM_DELAY = 0.2f;
    public const float START_DELAY = 1f;
    public const int STARTER_POSITION = 0;
    public const int PREMIUM_POSITION = 5;
    public const int FULL_PACK = 3;

    public int PackPopUPCappingTime;
    public float CurrentCappingTime;
    public bool ShowPopUPAtStart;
    public GameObject? _Main;
    public PackRewardData? Data;
    public Text? _PackName;
    public string Pack_Name = string.Empty;
    public Image? _PackIcon;
    public List<PackRewardData.PackRewardValue> RewardList = [];
    public ButtonBase? _ClaimBtn;
    public int CheckListCount;
    public ButtonBase? PremiumWeaponBtn;
    public ButtonBase? StarterPackBtn;
    public ButtonBase? FirstPackBtn;
    public int FirstPopUpID;
    public bool HaveFirstPopUp;

    /// <summary>The picture on <see cref="FirstPackBtn"/>.</summary>
    public Image? FirstPackImage;

    /// <summary>Closes the popup without claiming.</summary>
    public ButtonBase? _CloseBtn;

    /// <summary>The popup's reward rows: icon and name, filled in order and hidden past the pack's rewards.</summary>
    public List<Image> _RewardIcons = [];
    public List<Text> _RewardNames = [];

    public bool IsOpen => _Main is not null && _Main.activeSelf;

    protected override void Start()
    {
        this.HGEventStartListening<InGameEvent>();
        HaveFirstPopUp = false;
        CurrentCappingTime = 0f;
        PackPopUPCappingTime = FirebaseRemoteData.TIME_SHOWPOPUP;
        ShowPopUPAtStart = FirebaseRemoteData.SHOW_POPUP_STARTLEVEL;
        _ClaimBtn?.onClick.AddListener(OnClaim);
        _CloseBtn?.onClick.AddListener(Close);

        if (IsClaimed(PREMIUM_POSITION))
            PremiumWeaponBtn?.gameObject.SetActive(false);
        else
            PremiumWeaponBtn?.onClick.AddListener(ShowPopUpWeapon);
        if (IsClaimed(STARTER_POSITION))
            StarterPackBtn?.gameObject.SetActive(false);
        else
            StarterPackBtn?.onClick.AddListener(ShowPopUpStarterPack);

        // The button offers the last unclaimed ordinary pack; only its icon is painted, the map's first frame waits on it.
        int offered = -1;
        for (int i = 0; i < Packs.Count; i++)
        {
            if (IsOrdinary(i) && !IsClaimed(i))
                offered = i;
        }
        if (offered >= 0)
            PointFirstAt(offered);
        FirstPackBtn?.onClick.AddListener(ShowPoPUpFirst);
        FirstPackBtn?.gameObject.SetActive(HaveFirstPopUp);

        if (ShowPopUPAtStart)
            StartCoroutine(OfferAtStartLater());
    }

    protected override void OnDestroy()
    {
        this.HGEventStopListening<InGameEvent>();
        _ClaimBtn?.onClick.RemoveListener(OnClaim);
        _CloseBtn?.onClick.RemoveListener(Close);
        PremiumWeaponBtn?.onClick.RemoveListener(ShowPopUpWeapon);
        StarterPackBtn?.onClick.RemoveListener(ShowPopUpStarterPack);
        FirstPackBtn?.onClick.RemoveListener(ShowPoPUpFirst);
    }

    protected override void Update() => CurrentCappingTime += Time.deltaTime;

    public void OnHGEvent(InGameEvent eventType)
    {
        if (eventType.EventType == InGameEventType.OpenBulletPanel)
            OfferCapped();
        if (eventType.EventType == InGameEventType.ClaimPopUpPack)
        {
            CurrentCappingTime = 0f;
            if (eventType.E_String == PackRewardData.PREMIUM_WEAPON)
                PremiumWeaponBtn?.gameObject.SetActive(false);
            if (eventType.E_String == PackRewardData.STARTER_PACK)
                StarterPackBtn?.gameObject.SetActive(false);
        }
    }

    public void ShowPopUpStarterPack() => SetPackAt(STARTER_POSITION);

    public void ShowPopUpWeapon() => SetPackAt(PREMIUM_POSITION);

    public void ShowPoPUpFirst()
    {
        if (HaveFirstPopUp)
            SetPackAt(FirstPopUpID);
    }

    /// <summary>Puts a pack into the popup, and shows the popup unless all three of its rewards are owned already.</summary>
    public void SetPack(string PackName, Sprite? PackIcon, List<PackRewardData.PackRewardValue> listReward)
    {
        RewardList.Clear();
        Pack_Name = PackName;
        if (_PackName is not null)
            _PackName.text = PackName;
        if (_PackIcon is not null)
        {
            _PackIcon.sprite = PackIcon;
            _PackIcon.SetNativeSize();
        }
        RewardList.AddRange(listReward);

        CheckListCount = 0;
        PlayerData? data = PlayerData.Instance;
        foreach (PackRewardData.PackRewardValue reward in RewardList)
        {
            if (data is not null && RewardGrants.IsOwned(data, RewardSource.Pack, reward.RewardType, reward.RewardName))
                CheckListCount++;
        }
        ShowRewards();
        _Main?.SetActive(CheckListCount != FULL_PACK);
    }

    public void Close()
    {
        _Main?.SetActive(false);
    }

    /// <summary>Claims the pack in the popup for one rewarded ad; with none ready the popup stays.</summary>
    public void OnClaim()
    {
        // A pack claimed already (its flag stored) is never given again for another ad.
        if (Pack_Name.Length == 0 || PrefBool.Get(Pack_Name))
        {
            Close();
            return;
        }
        AdsManager.Instance?.ShowRewarded(OnRewarded, AD_PLACEMENT);
    }

    private void OnRewarded()
    {
        if (!this.Alive())
            return;
        Close();
        Invoke(CLAIM_CALL, CLAIM_DELAY);
    }

    /// <summary>The claim, a moment after the ad: the pack's flag, its weapons and characters, and the notice of what came.</summary>
    public void ClaimAD()
    {
        if (Pack_Name.Length == 0 || PrefBool.Get(Pack_Name))
            return;
        InGameEvent.ClaimPopUp(Pack_Name);
        PrefBool.Set(Pack_Name, true);
        PlayerData? data = PlayerData.Instance;
        if (data is not null)
        {
            (string title, string message) = RewardNotice.DescribePack(data, RewardSource.Pack, RewardList);
            foreach (PackRewardData.PackRewardValue reward in RewardList)
            {
                RewardGrant grant = RewardGrants.Grant(data, RewardSource.Pack, reward.RewardType, reward.RewardName, 0);
                if (grant == RewardGrant.UnlockSpawnable)
                    InGameEvent.ClaimThisByAd(reward.RewardName);
            }
            NoticePopup.Show(title, message);
        }
        ChooseNextFirst();
    }

    /// <summary>After a claim, the first unclaimed ordinary pack goes behind the next-pack button; with none left the button goes.</summary>
    public void ChooseNextFirst()
    {
        HaveFirstPopUp = false;
        for (int i = 0; i < Packs.Count; i++)
        {
            if (IsOrdinary(i) && !IsClaimed(i))
            {
                PointFirstAt(i);
                break;
            }
        }
        FirstPackBtn?.gameObject.SetActive(HaveFirstPopUp);
    }

    /// <summary>The popup at start: the last unclaimed ordinary pack.</summary>
    public void OfferAtStart()
    {
        int last = -1;
        for (int i = 0; i < Packs.Count; i++)
        {
            if (IsOrdinary(i) && !IsClaimed(i))
                last = i;
        }
        if (last >= 0)
            SetPackAt(last);
    }

    /// <summary>On opening the spawn menu, once per capping time: the last unclaimed of packs 1 to 4.</summary>
    public void OfferCapped()
    {
        if (CurrentCappingTime < PackPopUPCappingTime)
            return;
        CurrentCappingTime = 0f;
        int last = -1;
        for (int i = 1; i <= 4 && i < Packs.Count; i++)
        {
            if (!IsClaimed(i))
                last = i;
        }
        if (last >= 0)
            SetPackAt(last);
    }

    private IEnumerator OfferAtStartLater()
    {
        yield return new WaitForSeconds(START_DELAY);
        OfferAtStart();
    }

    private List<PackRewardData.RewardPack> Packs => Data?.RewardPackList ?? [];

    private static bool IsOrdinary(int position) => position != STARTER_POSITION && position != PREMIUM_POSITION;

    private bool IsClaimed(int position) => position < Packs.Count && PrefBool.Get(Packs[position].PackName);

    private void PointFirstAt(int position)
    {
        HaveFirstPopUp = true;
        FirstPopUpID = position;
        if (FirstPackImage is not null)
            FirstPackImage.sprite = Icons.For(Packs[position].PackSmallIcon, 128);
    }

    private void SetPackAt(int position)
    {
        if (position < 0 || position >= Packs.Count)
            return;
        PackRewardData.RewardPack pack = Packs[position];
        SetPack(pack.PackName, Icons.For(pack.PackPopUpIcon, 360), pack.PackValue);
    }

    private void ShowRewards()
    {
        for (int i = 0; i < _RewardNames.Count; i++)
        {
            bool used = i < RewardList.Count;
            Text name = _RewardNames[i];
            name.transform.parent?.gameObject.SetActive(used);
            if (!used)
                continue;
            PackRewardData.PackRewardValue r = RewardList[i];
            name.text = RewardNotice.ShownName(r.RewardType, r.RewardName);
            if (i < _RewardIcons.Count)
                _RewardIcons[i].sprite = RewardIcon(r);
        }
    }

    private static Sprite? RewardIcon(PackRewardData.PackRewardValue r)
    {
        Catalogues? c = GameContent.Catalogues;
        if (c is null)
            return null;
        return r.RewardType switch
        {
            RewardType.Weapon => c.Weapons.GetWeapon(r.RewardName) is { } w ? Icons.For(w.Icon, 128) : null,
            RewardType.Character => (c.Bullets.GetHuman(r.RewardName)?.Data ?? c.Bullets.GetMonster(r.RewardName)?.Data ?? c.Bullets.GetMeme(r.RewardName)?.Data) is { } b
                ? Icons.For(b.Icon, 128) : null,
            _ => null,
        };
    }
}
