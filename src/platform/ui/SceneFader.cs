using System.Collections;
using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Scenes;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Platform.UI;

/// <summary>How a scene transition looks.</summary>
[Serializable]
public sealed class TransitionSettings
{
    public Color color = Color.Black;
    public float coverDuration = 0.35f;
    public float uncoverDuration = 0.35f;

    /// <summary>Time held fully covered after the new scene is in.</summary>
    public float holdDuration = 0.05f;

    /// <summary>The bar along the bottom of the cover that shows a load under way; clear for none.</summary>
    public Color progressColor = new(1f, 1f, 1f, 0.7f);
}

/// <summary>
/// A full-screen colour that covers and uncovers the screen, and the scene change behind it. It runs on unscaled
/// time, so it works while the game clock is stopped. While covering it swallows pointers. A transition keeps the
/// fader across the scene change and removes it once the new scene is uncovered.
/// </summary>
public sealed class SceneFader : Behaviour
{
    public const int SortingOrder = 30000;

    public Image? image;

    /// <summary>Fills as the new scene is built behind the cover.</summary>
    public Image? progress;

    public TransitionSettings settings = new();

    private Coroutine? _fade;

    /// <summary>0 uncovered, 1 fully covered.</summary>
    public float coverage { get; private set; }

    public bool isTransitioning { get; private set; }

    public event Action? covered;
    public event Action? finished;

    /// <summary>A fader on its own canvas above everything, uncovered.</summary>
    public static SceneFader Create(string name = "SceneFader")
    {
        var root = new GameObject(name);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var cover = new GameObject("Cover");
        cover.transform.SetParent(root.transform, false);
        RectTransform rt = cover.AddComponent<RectTransform>();
        rt.StretchToParent();
        Image img = cover.AddComponent<Image>();
        img.color = Color.Black.WithAlpha(0f);
        img.raycastTarget = false;
        var bar = new GameObject("Progress");
        bar.transform.SetParent(cover.transform, false);
        RectTransform barRect = bar.AddComponent<RectTransform>();
        barRect.anchorMin = new Vector2(0.3f, 0.08f);
        barRect.anchorMax = new Vector2(0.7f, 0.08f);
        barRect.sizeDelta = new Vector2(0f, 10f);
        Image fill = bar.AddComponent<Image>();
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.color = Color.Black.WithAlpha(0f);
        fill.raycastTarget = false;
        SceneFader fader = root.AddComponent<SceneFader>();
        fader.image = img;
        fader.progress = fill;
        return fader;
    }

    /// <summary>Covers, loads <paramref name="sceneName"/> in place of the loaded scenes, and uncovers, on a new fader.</summary>
    public static SceneFader Transition(string sceneName, TransitionSettings? settings = null, float startDelay = 0f)
    {
        SceneFader f = Create();
        f.TransitionTo(sceneName, settings, startDelay);
        return f;
    }

    public Coroutine Cover(float duration) => StartFade(1f, duration);

    public Coroutine Uncover(float duration) => StartFade(0f, duration);

    public Coroutine Uncover() => Uncover(settings.uncoverDuration);

    public void TransitionTo(string sceneName, TransitionSettings? with = null, float startDelay = 0f)
    {
        if (with is not null)
            settings = with;
        DontDestroyOnLoad(gameObject);
        isTransitioning = true;
        StartCoroutine(TransitionRoutine(sceneName, startDelay));
    }

    private IEnumerator TransitionRoutine(string sceneName, float startDelay)
    {
        if (startDelay > 0f)
            yield return new WaitForSecondsRealtime(startDelay);
        yield return Cover(settings.coverDuration);
        covered?.Invoke();
        AsyncOperation? op = Runtime.Require().Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        if (op is not null)
        {
            while (!op.isDone)
            {
                ShowProgress(op.progress / 0.9f);
                yield return null;
            }
            ShowProgress(1f);
        }
        if (settings.holdDuration > 0f)
            yield return new WaitForSecondsRealtime(settings.holdDuration);
        yield return Uncover(settings.uncoverDuration);
        isTransitioning = false;
        finished?.Invoke();
        Destroy(gameObject);
    }

    private Coroutine StartFade(float target, float duration)
    {
        if (_fade is not null)
            StopCoroutine(_fade);
        _fade = StartCoroutine(Fade(target, duration));
        return _fade;
    }

    private IEnumerator Fade(float target, float duration)
    {
        float from = coverage;
        float t = 0f;
        while (t < duration)
        {
            Apply(Mathf.Lerp(from, target, t / duration));
            yield return null;
            t += Time.unscaledDeltaTime;
        }
        Apply(target);
    }

    private void ShowProgress(float built)
    {
        if (!progress.Alive())
            return;
        progress.fillAmount = Mathf.Clamp01(built);
        progress.color = settings.progressColor;
    }

    private void Apply(float c)
    {
        coverage = c;
        if (!image.Alive())
            return;
        image.color = settings.color with { a = settings.color.a * c };
        image.raycastTarget = c > 0f;
        // The bar fades out with the cover.
        if (progress.Alive() && progress.fillAmount > 0f)
            progress.color = settings.progressColor with { a = settings.progressColor.a * c };
    }
}
