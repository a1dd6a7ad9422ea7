using System.Collections;
using System.Text.Json;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Rewards;

/// <summary>
/// Asks once in the life of the installation for a rating of one to five stars; four or five open the game's
/// store page. It is marked as shown the moment it opens, so it never comes back whatever the answer.
/// </summary>
public class RateUsPopup : Singleton<RateUsPopup>
{
    public const int MaxRateStar = 5;

    /// <summary>Settings entry holding the store page's address.</summary>
    public const string STORE_URL_SETTING = "storeUrl";

    /// <summary>The store page when the settings name none.</summary>
    public const string DEFAULT_STORE_URL = "https://spawnfield.example/rate";

    private const int LightOnOpen = 3;

    public GameObject? container;
    public Button? rateBtn;
    public Button? notNowBtn;
    public List<Image> starListImg = [];
    public List<Button> starListBtn = [];
    public Sprite? starActiveSpt;
    public Sprite? starDeActiveSpt;
    public int rateStar;

    /// <summary>Run when the popup closes, if set.</summary>
    public Action? CallBack;

    protected override void Start()
    {
        rateBtn?.onClick.AddListener(OnRate);
        notNowBtn?.onClick.AddListener(OnNotNow);
        for (int i = 0; i < starListBtn.Count; i++)
        {
            if (i <= LightOnOpen && i < starListImg.Count && starListImg[i] is { } star)
                star.sprite = starActiveSpt;
            int index = i;
            starListBtn[i]?.onClick.AddListener(() => SetRateStar(index));
        }
        rateStar = 4;
        if (PlayerData.Instance is { } data && data.LoadHomeCount == 3 && !data.Rated)
            OpenContainer();
    }

    public void OpenContainer()
    {
        PrefBool.Set(PlayerData.RATED_KEY, true);
        if (PlayerData.Instance is { } data)
            data.Rated = true;
        container?.SetActive(true);
    }

    public void SetRateStar(int index)
    {
        rateStar = index + 1;
        for (int j = 0; j < starListImg.Count; j++)
        {
            if (starListImg[j] is { } star)
                star.sprite = j <= index ? starActiveSpt : starDeActiveSpt;
        }
    }

    public void OnRate()
    {
        if (rateStar >= 4)
            Rate();
        Close();
    }

    public void OnNotNow() => Close();

    private void Close()
    {
        CallBack?.Invoke();
        gameObject.SetActive(false);
    }

    public void Rate() => StartCoroutine(OpenStore());

    private static IEnumerator OpenStore()
    {
        Application.OpenURL(StoreUrl());
        yield return new WaitForEndOfFrame();
    }

    /// <summary>The store page from the settings file; only an absolute http(s) address is taken, anything else falls back.</summary>
    public static string StoreUrl()
    {
        if (Runtime.Current is not { } rt)
            return DEFAULT_STORE_URL;
        JsonElement? entry = ServiceSettings.ReadEntry(rt.Options.Folders, STORE_URL_SETTING);
        if (entry is { ValueKind: JsonValueKind.String } e
            && Uri.TryCreate(e.GetString(), UriKind.Absolute, out Uri? uri)
            && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            return uri.AbsoluteUri;
        return DEFAULT_STORE_URL;
    }
}
