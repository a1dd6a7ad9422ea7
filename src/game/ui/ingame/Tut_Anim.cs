using Spawnfield.Platform.Tweening;

namespace Spawnfield.Game.UI.Ingame;

/// <summary>Makes a hint element pulse and swing for as long as it is shown, from its own resting scale and angle.</summary>
public class Tut_Anim : Behaviour
{
    public float ScaleValue = 1.15f;
    public float ScaleDuration = 0.6f;
    public Ease EasingScaleType = Ease.InOutSine;
    public LoopType LoopScaleType = LoopType.Yoyo;
    public Vector3 RotateZValue = new(0f, 0f, 8f);
    public float RotateDuration = 0.8f;
    public Ease EasingRotateType = Ease.InOutSine;
    public LoopType LoopRotateType = LoopType.Yoyo;
    public Vector3 DefaultScale;
    public Vector3 DefaultRotation;

    public Tween? scaleTween;
    public Tween? rotateTween;

    protected override void Awake()
    {
        DefaultScale = transform.localScale;
        DefaultRotation = transform.localEulerAngles;
    }

    protected override void OnEnable()
    {
        transform.localScale = DefaultScale;
        transform.localEulerAngles = DefaultRotation;
        scaleTween = transform.DOScale(new Vector3(ScaleValue, ScaleValue, ScaleValue), ScaleDuration)
            .SetEase(EasingScaleType).SetLoops(-1, LoopScaleType);
        rotateTween = transform.DOLocalRotate(RotateZValue, RotateDuration)
            .SetEase(EasingRotateType).SetLoops(-1, LoopRotateType);
    }

    protected override void OnDisable()
    {
        // Stopped where they are; the next enable starts again from the resting pose.
        scaleTween.Kill();
        rotateTween.Kill();
        scaleTween = null;
        rotateTween = null;
    }
}
