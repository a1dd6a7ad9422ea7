using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.UI.Home;

/// <summary>
/// Keeps the camera's view as wide as it is at <see cref="referenceAspect"/> on narrower windows by opening the
/// vertical angle, as the interface keeps its full width: what stands beside the interface at 16:9 (the character
/// on show) stays beside it at 4:3 instead of sliding off the edge. Wider windows keep the set angle.
/// </summary>
public class KeepViewWidth : Behaviour
{
    /// <summary>The vertical angle at the reference shape and wider.</summary>
    public float referenceFieldOfView = 40f;

    public float referenceAspect = 16f / 9f;

    private Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (_camera is { pixelWidth: > 0, pixelHeight: > 0 } cam)
            cam.fieldOfView = FieldOfViewFor(cam.aspect, referenceFieldOfView, referenceAspect);
    }

    /// <summary>The vertical angle that shows the width <paramref name="referenceFov"/> shows at <paramref name="referenceAspectRatio"/>.</summary>
    public static float FieldOfViewFor(float aspect, float referenceFov, float referenceAspectRatio)
    {
        if (aspect <= 0f || aspect >= referenceAspectRatio)
            return referenceFov;
        float halfWidth = MathF.Tan(referenceFov * 0.5f * Mathf.Deg2Rad) * referenceAspectRatio;
        return 2f * MathF.Atan(halfWidth / aspect) * Mathf.Rad2Deg;
    }
}
