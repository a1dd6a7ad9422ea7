using System.Collections;
using Spawnfield.Game.Events;
using Spawnfield.Game.Services;
using Spawnfield.Platform.Scenes;
using Spawnfield.Platform.Tweening;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.World;

/// <summary>
/// The loading scene's bar: it starts the ad manager, brings the home scene in behind the bar, asks for the
/// app-open ad once the home scene is there, and then removes the two start-up scenes. A later launch takes
/// longer over the bar, which gives the ad network time to fill.
/// </summary>
public class Loading : Behaviour
{
    public const int START_SCENE_INDEX = 0;
    public const int LOADING_SCENE_INDEX = 1;
    public const int HOME_SCENE_INDEX = 2;

    /// <summary>Progress from 0 to 1 as its fill amount.</summary>
    public Image? loadingBar;

    /// <summary>Shown from the second step on.</summary>
    public GameObject? Icon;

    protected override void Start() => Invoke(nameof(BeginLoading), Time.deltaTime);

    public void BeginLoading() => StartCoroutine(LoadingRoutine());

    private IEnumerator LoadingRoutine()
    {
        yield return FillTo(0.2f, 0.2f).WaitForCompletion();
        yield return new WaitForSeconds(0.3f);

        AdsManager? ads = Singleton<AdsManager>.Instance;
        ads?.Init();
        bool firstLaunch = ads is null || ads.OpenGameCount == 0;
        float barDuration = firstLaunch ? 1f : 2f;
        float fillTime = firstLaunch ? 2f : 3f;
        FillTo(0.7f, barDuration);
        Icon?.SetActive(true);
        yield return new WaitForSeconds(barDuration);

        AsyncOperation? home = Runtime.Require().Scenes.LoadSceneAsync(HOME_SCENE_INDEX, LoadSceneMode.Additive);
        StartCoroutine(FollowLoad(home, 0.7f, fillTime));
        yield return new WaitForSeconds(fillTime);

        yield return new WaitForSeconds(0.5f);

        // A home scene that never loads keeps the bar up: there is nothing to go on to.
        while (home is null || !home.isDone)
            yield return WaitForEndOfFrame.Instance;

        Singleton<AdsManager>.Instance?.ShowAOA(null, false);
        yield return new WaitForSeconds(0.2f);

        Runtime.Require().Scenes.UnloadSceneAsync(START_SCENE_INDEX);
        Runtime.Require().Scenes.UnloadSceneAsync(LOADING_SCENE_INDEX);
    }

    /// <summary>
    /// Fills the rest of the bar over <paramref name="duration"/>, never ahead of the home scene's build: a build
    /// that takes longer holds the bar where the build is, and the bar is full once the scene is in.
    /// </summary>
    private IEnumerator FollowLoad(AsyncOperation? load, float from, float duration)
    {
        Image? bar = loadingBar;
        for (float t = 0f; bar.Alive(); t += Time.deltaTime)
        {
            float built = load is null ? 0f : load.isDone ? 1f : Math.Min(1f, load.progress / 0.9f);
            bar.fillAmount = from + ((1f - from) * Math.Min(Math.Min(t / duration, 1f), built));
            if (bar.fillAmount >= 1f)
                yield break;
            yield return null;
        }
    }

    private Tween? FillTo(float amount, float duration)
    {
        Image? bar = loadingBar;
        if (!bar.Alive())
            return null;
        return Tweens.To(() => bar.fillAmount, x => bar.fillAmount = x, amount, duration).SetEase(Ease.Linear).SetTarget(bar);
    }
}
