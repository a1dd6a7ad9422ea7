using System.Collections;
using Spawnfield.Platform.Tweening;

namespace Spawnfield.Game.Weapons;

/// <summary>Pops a set of objects from nothing to <see cref="scaleAmount"/> when enabled, and keeps re-issuing the tween.</summary>
public sealed class ScaleObjects : Behaviour
{
    public List<Transform> targetObjects = [];
    public Vector3 scaleAmount = Vector3.One;
    public float duration = 0.5f;
    public Ease easing = Ease.OutQuad;
    public bool loop;
    public LoopType loopType = LoopType.Yoyo;

    private Coroutine? scaleCoroutine;

    protected override void OnEnable()
    {
        foreach (Transform t in targetObjects)
        {
            if (t.Alive())
                t.localScale = Vector3.Zero;
        }
        Scale();
    }

    public void Scale()
    {
        if (scaleCoroutine is not null)
            StopCoroutine(scaleCoroutine);
        scaleCoroutine = StartCoroutine(ScaleRoutine());
    }

    private IEnumerator ScaleRoutine()
    {
        while (true)
        {
            foreach (Transform t in targetObjects)
            {
                if (!t.Alive())
                    continue;
                t.DOScale(scaleAmount, duration).SetEase(easing);
                // Each pass adds another endless tween; they pile up while the component stays enabled.
                if (loop)
                    t.DOScale(scaleAmount, duration).SetEase(easing).SetLoops(-1, loopType);
            }
            yield return new WaitForSeconds(duration);
        }
    }
}
