using Spawnfield.Game.Content;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.Tweening;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Ingame;

/// <summary>
/// The spawn menu: five category tabs over one grid of slots. Opening a tab fills slot i with entry i of that
/// category; the slots decide for themselves what is owned. The selection frame marks a slot position, so it
/// stays where it is across tabs. Spawnables granted by the last claimed pack carry a marker.
/// </summary>
public class UI_BulletMenu : Behaviour, HGEventListener<InGameEvent>
{
    /// <summary>Pixel size of the slot icons drawn from the catalogue looks.</summary>
    public const int ICON_PIXELS = 256;

    public const float SCROLL_BACK_SECONDS = 0.5f;

    public BulletData? _BulletData;
    public Text? _title;
    public ButtonBase? m_AliesBtn;
    public ButtonBase? m_MonsterBtn;
    public ButtonBase? m_CarBtn;
    public ButtonBase? m_ObjectBtn;
    public ButtonBase? m_MemeBtn;
    public GameObject? m_ParentElement;
    public List<UI_BulletTypeElement> _ListElementOnScene = [];
    public List<GameObject> Unchoose = [];
    public RectTransform? _Content;
    public List<string> NamePack = [];

    /// <summary>The search box; while it holds text, the grid shows the matching entries of every tab.</summary>
    public TextField? _Search;

    /// <summary>The line shown when nothing matches the search.</summary>
    public Text? _EmptyTxt;

    /// <summary>Where the favourites are kept, catalogue names joined by '|', so they outlive the run.</summary>
    public const string FAVOURITES_KEY = "SpawnMenuFavourites";

    /// <summary>Entries each quick row shows; recent picks keep no more than this.</summary>
    public const int QUICK_ROW = 5;

    /// <summary>The favourites row's buttons and their icons, left to right.</summary>
    public List<ButtonBase> _FavButtons = [];
    public List<Image> _FavIcons = [];

    /// <summary>The recent picks row's buttons and their icons, newest first.</summary>
    public List<ButtonBase> _RecentButtons = [];
    public List<Image> _RecentIcons = [];

    /// <summary>The card shown over the slot under the mouse, with its price and what unlocks it.</summary>
    public RectTransform? _Tooltip;
    public Text? _TooltipTxt;

    private readonly List<string> _favourites = [];
    private readonly List<string> _recent = [];

    /// <summary>The catalogue names marked as favourites, in the order they were marked.</summary>
    public IReadOnlyList<string> Favourites => _favourites;

    /// <summary>The last entries chosen this run, newest first.</summary>
    public IReadOnlyList<string> RecentPicks => _recent;

    private SpawmType _tab = SpawmType.Enemy;
    private int _tabOverlay = 1;

    /// <summary>What the search box holds now, trimmed.</summary>
    public string SearchQuery => _Search?.text.Trim() ?? string.Empty;

    /// <summary>
    /// Whether <paramref name="displayName"/> answers <paramref name="query"/>: the name or one of its words starts
    /// with it, whatever the case. An empty query matches everything.
    /// </summary>
    public static bool MatchesSearch(string displayName, string query)
    {
        query = query.Trim();
        if (query.Length == 0)
            return true;
        if (string.IsNullOrEmpty(displayName))
            return false;
        if (displayName.StartsWith(query, StringComparison.OrdinalIgnoreCase))
            return true;
        foreach (string word in displayName.Split([' ', '-', '_', '.', '(', ')'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (word.StartsWith(query, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    protected override void Awake()
    {
        m_AliesBtn?.onClick.AddListener(OnClickpanelAllies);
        m_MonsterBtn?.onClick.AddListener(OnClickpanelMonster);
        m_CarBtn?.onClick.AddListener(OnClickpanelCar);
        m_ObjectBtn?.onClick.AddListener(OnClickpanelBricks);
        m_MemeBtn?.onClick.AddListener(OnClickPanelMeme);
        _Search?.onValueChanged.AddListener(OnSearchChanged);
        for (int i = 0; i < _FavButtons.Count; i++)
        {
            int at = i;
            _FavButtons[i]?.onClick.AddListener(() => PickQuick(_favourites, at));
        }
        for (int i = 0; i < _RecentButtons.Count; i++)
        {
            int at = i;
            _RecentButtons[i]?.onClick.AddListener(() => PickQuick(_recent, at));
        }
        LoadFavourites();
        RefreshQuickRows();
        this.HGEventStartListening<InGameEvent>();
    }

    protected override void Start() => OnClickpanelMonster();

    protected override void OnDestroy()
    {
        m_AliesBtn?.onClick.RemoveListener(OnClickpanelAllies);
        m_MonsterBtn?.onClick.RemoveListener(OnClickpanelMonster);
        m_CarBtn?.onClick.RemoveListener(OnClickpanelCar);
        m_ObjectBtn?.onClick.RemoveListener(OnClickpanelBricks);
        m_MemeBtn?.onClick.RemoveListener(OnClickPanelMeme);
        _Search?.onValueChanged.RemoveListener(OnSearchChanged);
        this.HGEventStopListening<InGameEvent>();
    }

    public void OnClickpanelAllies() => OpenTab(SpawmType.Allies, 0);

    public void OnClickpanelMonster() => OpenTab(SpawmType.Enemy, 1);

    public void OnClickpanelCar() => OpenTab(SpawmType.Car, 2);

    public void OnClickpanelBricks() => OpenTab(SpawmType.Brick, 3);

    public void OnClickPanelMeme() => OpenTab(SpawmType.MEME, 4);

    public void OnChangeTypeBulletMenu(SpawmType type)
    {
        switch (type)
        {
            case SpawmType.Allies:
                OnChangeTitlePanel("Allies");
                SetUpBulletPanelAllies();
                break;
            case SpawmType.Enemy:
                OnChangeTitlePanel("Enemy");
                SetUpBulletPanelMonster();
                break;
            case SpawmType.Car:
                OnChangeTitlePanel("Car");
                SetupBulletPanelCar();
                break;
            case SpawmType.Brick:
                OnChangeTitlePanel("Block");
                SetUpBulletPanelBrick();
                break;
            case SpawmType.MEME:
                OnChangeTitlePanel("MEME");
                SetupBulletPanelMeme();
                break;
            default:
                OnChangeTitlePanel("Block");
                break;
        }
    }

    public void OnChangeTitlePanel(string title)
    {
        if (_title is not null)
            _title.text = title;
    }

    public void SetUpBulletPanelAllies()
    {
        List<BulletData.Human> list = _BulletData?.HumanDataList ?? [];
        Build(list.Count, i => (list[i].Name, list[i].DisplayName, list[i].ID, list[i].Data), SpawmType.Allies);
    }

    public void SetUpBulletPanelMonster()
    {
        List<BulletData.Monster> list = _BulletData?.MonsterDataList ?? [];
        Build(list.Count, i => (list[i].Name, list[i].DisplayName, list[i].ID, list[i].Data), SpawmType.Enemy);
    }

    public void SetupBulletPanelCar()
    {
        List<BulletData.CarData> list = _BulletData?.CarDataList ?? [];
        Build(list.Count, i => (list[i].Name, list[i].DisplayName, list[i].ID, list[i].Data), SpawmType.Car);
    }

    /// <summary>Blocks are spawned by their position in the list, whatever their catalogue id says.</summary>
    public void SetUpBulletPanelBrick()
    {
        List<BulletData.Brick> list = _BulletData?.BrickDataList ?? [];
        Build(list.Count, i => (list[i].Name, list[i].DisplayName, i, list[i].Data), SpawmType.Brick);
    }

    public void SetupBulletPanelMeme()
    {
        List<BulletData.MemeData> list = _BulletData?.MemeDataList ?? [];
        Build(list.Count, i => (list[i].Name, list[i].DisplayName, list[i].ID, list[i].Data), SpawmType.MEME);
    }

    public void SelectedHandler(int index)
    {
        for (int i = 0; i < _ListElementOnScene.Count; i++)
        {
            GameObject? frame = _ListElementOnScene[i]?.SelectedUI;
            if (frame is null)
                continue;
            frame.SetActive(false);
            if (i == index)
                frame.SetActive(true);
        }
    }

    public void OnHGEvent(InGameEvent eventType)
    {
        if (eventType.EventType == InGameEventType.SelectCard)
        {
            Debug.Log(eventType.E_int);
            SelectedHandler(eventType.E_int);
        }
        if (eventType.EventType == InGameEventType.ChangeBullet && !string.IsNullOrEmpty(eventType.E_String))
            RememberPick(eventType.E_String);
        if (eventType.EventType == InGameEventType.ClaimThisByAd)
            NamePack.Add(eventType.E_String);
        if (eventType.EventType == InGameEventType.ClaimPopUpPack)
            NamePack.Clear();
    }

    /// <summary>Shows every entry of every tab whose name matches the search, or the current tab once it is cleared.</summary>
    public void OnSearchChanged(string _)
    {
        string query = SearchQuery;
        if (query.Length == 0)
        {
            ShowEmpty(null);
            OnChangeTypeBulletMenu(_tab);
            for (int i = 0; i < Unchoose.Count; i++)
                Unchoose[i]?.SetActive(i != _tabOverlay);
            return;
        }
        OnChangeTitlePanel("Search");
        foreach (GameObject? dim in Unchoose)
            dim?.SetActive(true);
        List<(string Name, string DisplayName, int SpawnId, BulletData.CharacterData Data, SpawmType Type)> found = [];
        BulletData? b = _BulletData;
        if (b is not null)
        {
            found.AddRange(b.MonsterDataList.Select(e => (e.Name, e.DisplayName, e.ID, e.Data, SpawmType.Enemy)));
            found.AddRange(b.HumanDataList.Select(e => (e.Name, e.DisplayName, e.ID, e.Data, SpawmType.Allies)));
            found.AddRange(b.CarDataList.Select(e => (e.Name, e.DisplayName, e.ID, e.Data, SpawmType.Car)));
            found.AddRange(b.BrickDataList.Select((e, i) => (e.Name, e.DisplayName, i, e.Data, SpawmType.Brick)));
            found.AddRange(b.MemeDataList.Select(e => (e.Name, e.DisplayName, e.ID, e.Data, SpawmType.MEME)));
        }
        found.RemoveAll(e => !MatchesSearch(string.IsNullOrWhiteSpace(e.DisplayName) ? e.Name : e.DisplayName, query));
        Build(found.Count, i => (found[i].Name, found[i].DisplayName, found[i].SpawnId, found[i].Data), i => found[i].Type);
        ShowEmpty(found.Count == 0 ? "Nothing matches \"" + query + "\"" : null);
    }

    /// <summary>The tooltip's lines for an entry: its name, then its price and what unlocks it.</summary>
    public static string TooltipText(string displayName, UnlockType unlock, float price, bool owned)
    {
        string n = price.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        string how = unlock switch
        {
            UnlockType.Money => n + " cash",
            UnlockType.Ads => n == "1" ? "Watch 1 ad" : "Watch " + n + " ads",
            UnlockType.Kill => "Kill " + n + " enemies",
            UnlockType.DailyOrSpin => "Daily gift or spin",
            _ => "Free",
        };
        return displayName + "\n" + how + (owned && unlock != UnlockType.Free ? " (owned)" : string.Empty);
    }

    /// <summary>The slot the mouse is over, if any.</summary>
    public UI_BulletTypeElement? Hovered { get; private set; }

    protected override void Update()
    {
        UI_BulletTypeElement? over = null;
        GameObject? hit = EventSystem.current?.GetPointer(EventSystem.MousePointerId)?.pointerEnter;
        for (Transform? t = hit?.transform; t is not null && over is null; t = t.parent)
            over = t.gameObject.GetComponent<UI_BulletTypeElement>();
        if (over is not null && !_ListElementOnScene.Contains(over))
            over = null;
        Hovered = over;
        if (_Tooltip is null)
            return;
        _Tooltip.gameObject.SetActive(over is not null);
        if (over is null)
            return;
        if (_TooltipTxt is not null)
            _TooltipTxt.text = TooltipText(over.m_DisplayName, over.m_UnlockType, over.Price, over.isOwned);
        // Over the lower part of the slot, so it never leaves the grid.
        if (over.GetComponent<RectTransform>() is { } slot)
            _Tooltip.anchoredPosition = slot.anchoredPosition + new Vector2(0f, -40f);
    }

    public bool IsFavourite(string name) => _favourites.Contains(name);

    /// <summary>Marks or unmarks <paramref name="name"/> as a favourite and keeps the list in the progress store at once.</summary>
    public void ToggleFavourite(string name)
    {
        if (Find(name) is null)
            return;
        if (!_favourites.Remove(name))
            _favourites.Add(name);
        PlayerPrefs.SetString(FAVOURITES_KEY, string.Join('|', _favourites));
        PlayerPrefs.Save();
        foreach (UI_BulletTypeElement slot in _ListElementOnScene)
        {
            if (slot is not null && slot.m_SpawmName == name)
                slot.SetFavourite(IsFavourite(name));
        }
        RefreshQuickRows();
    }

    private void RememberPick(string name)
    {
        if (Find(name) is null)
            return;
        _recent.Remove(name);
        _recent.Insert(0, name);
        if (_recent.Count > QUICK_ROW)
            _recent.RemoveRange(QUICK_ROW, _recent.Count - QUICK_ROW);
        RefreshQuickRows();
    }

    /// <summary>Names no longer in the catalogue (or a damaged value) are dropped rather than shown as blanks.</summary>
    private void LoadFavourites()
    {
        _favourites.Clear();
        foreach (string name in PlayerPrefs.GetString(FAVOURITES_KEY, string.Empty).Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!_favourites.Contains(name) && Find(name) is not null)
                _favourites.Add(name);
        }
    }

    private void RefreshQuickRows()
    {
        Fill(_FavButtons, _FavIcons, _favourites);
        Fill(_RecentButtons, _RecentIcons, _recent);

        void Fill(List<ButtonBase> buttons, List<Image> icons, List<string> names)
        {
            for (int i = 0; i < buttons.Count; i++)
            {
                (SpawmType Type, int SpawnId, BulletData.CharacterData Data)? entry = i < names.Count ? Find(names[i]) : null;
                buttons[i]?.gameObject.SetActive(entry is not null);
                if (entry is { } e && i < icons.Count && icons[i] is { } icon)
                    icon.sprite = Icons.For(e.Data.Icon, ICON_PIXELS);
            }
        }
    }

    /// <summary>A press on a quick row's entry chooses it as a slot press does, when it is owned.</summary>
    private void PickQuick(List<string> names, int index)
    {
        if (index >= names.Count || Find(names[index]) is not { } entry)
            return;
        string name = names[index];
        if (!Owned(name, entry.Data))
            return;
        InGameEvent.SwitchGunType(InGameEventType.SwitchSpawm);
        InGameEvent.SelectCardHandler(InGameEventType.SelectCard, -1);
        InGameEvent.ChangeBullet(InGameEventType.ChangeBullet, entry.Type, entry.SpawnId, name, Icons.For(entry.Data.Icon, ICON_PIXELS));
    }

    private static bool Owned(string name, BulletData.CharacterData d)
    {
        PlayerData? data = PlayerData.Instance;
        return d.UnlockType == UnlockType.Free || (data is not null && (data.GetBulletUnlocked(name)
            || (d.UnlockType == UnlockType.Kill && d.Price <= data.GetTotalKill())));
    }

    /// <summary>The entry named <paramref name="name"/> in any tab; blocks are spawned by their place in the list.</summary>
    private (SpawmType Type, int SpawnId, BulletData.CharacterData Data)? Find(string name)
    {
        BulletData? b = _BulletData;
        if (b is null)
            return null;
        if (b.MonsterDataList.Find(e => e.Name == name) is { } m)
            return (SpawmType.Enemy, m.ID, m.Data);
        if (b.HumanDataList.Find(e => e.Name == name) is { } h)
            return (SpawmType.Allies, h.ID, h.Data);
        if (b.CarDataList.Find(e => e.Name == name) is { } c)
            return (SpawmType.Car, c.ID, c.Data);
        int brick = b.BrickDataList.FindIndex(e => e.Name == name);
        if (brick >= 0)
            return (SpawmType.Brick, brick, b.BrickDataList[brick].Data);
        if (b.MemeDataList.Find(e => e.Name == name) is { } meme)
            return (SpawmType.MEME, meme.ID, meme.Data);
        return null;
    }

    private void ShowEmpty(string? line)
    {
        if (_EmptyTxt is null)
            return;
        _EmptyTxt.text = line ?? string.Empty;
        _EmptyTxt.gameObject.SetActive(line is not null);
    }

    private void OpenTab(SpawmType type, int overlay)
    {
        _tab = type;
        _tabOverlay = overlay;
        // Choosing a tab leaves the search, so the tab shows all of its entries.
        if (_Search is not null && _Search.text.Length > 0)
        {
            _Search.text = string.Empty;
            return;
        }
        ShowEmpty(null);
        if (_Content is not null)
        {
            RectTransform content = _Content;
            Tweens.To(() => content.anchoredPosition.Y, y => content.anchoredPosition = content.anchoredPosition with { Y = y }, 0f, SCROLL_BACK_SECONDS)
                .SetTarget(content);
        }
        OnChangeTypeBulletMenu(type);
        for (int i = 0; i < Unchoose.Count; i++)
            Unchoose[i]?.SetActive(i != overlay);
    }

    private void Build(int count, Func<int, (string Name, string DisplayName, int SpawnId, BulletData.CharacterData Data)> entry, SpawmType type) =>
        Build(count, entry, _ => type);

    private void Build(int count, Func<int, (string Name, string DisplayName, int SpawnId, BulletData.CharacterData Data)> entry, Func<int, SpawmType> typeOf)
    {
        m_ParentElement?.SetActive(false);
        foreach (UI_BulletTypeElement slot in _ListElementOnScene)
            slot?.gameObject.SetActive(false);

        PlayerData? data = PlayerData.Instance;
        // Entries beyond the last slot are not shown.
        int shown = Math.Min(count, _ListElementOnScene.Count);
        for (int i = 0; i < shown; i++)
        {
            (string name, string displayName, int spawnId, BulletData.CharacterData d) = entry(i);
            UI_BulletTypeElement? slot = _ListElementOnScene[i];
            if (slot is null)
                continue;
            if (d.UnlockType == UnlockType.Free)
                data?.SetBulletUnlock(name);
            if (NamePack.Contains(name))
                slot.ShowHightLight();
            else
                slot.CloseHightLight();
            slot.SetElement(Icons.For(d.Icon, ICON_PIXELS), d.UnlockType, d.Price, typeOf(i), spawnId, name, i);
            slot.SetDisplayName(displayName);
            slot.Menu = this;
            slot.SetFavourite(IsFavourite(name));
            slot.gameObject.SetActive(true);
        }

        m_ParentElement?.SetActive(true);
    }
}
