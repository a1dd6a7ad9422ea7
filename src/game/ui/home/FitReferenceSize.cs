using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Home;

/// <summary>
/// Lays a panel that fills its parent out at <see cref="referenceSize"/> while the parent is narrower or shorter
/// (a larger interface scale) and shrinks it to fit, so that a layout made for the reference keeps its
/// proportions, stays clear of the bars around it and leaves the world beside it in view; at the reference size
/// and larger it simply fills.
/// </summary>
public class FitReferenceSize : Behaviour
{
    public Vector2 referenceSize = new(1920f, 1080f);

    protected override void LateUpdate()
    {
        if (transform.parent?.GetComponent<RectTransform>() is not { } parent || GetComponent<RectTransform>() is not { } rt)
            return;
        Rect room = parent.rect;
        float k = ScaleFor(room.width, room.height, referenceSize);
        // Grown by 1/k on both axes and drawn at k: the panel covers the parent exactly.
        var grow = new Vector2((room.width / k) - room.width, (room.height / k) - room.height) * 0.5f;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = -grow;
        rt.offsetMax = grow;
        transform.localScale = new Vector3(k, k, 1f);
    }

    /// <summary>The panel's scale in a parent of <paramref name="width"/> by <paramref name="height"/> units.</summary>
    public static float ScaleFor(float width, float height, Vector2 reference)
        => width <= 0f || height <= 0f || reference.X <= 0f || reference.Y <= 0f ? 1f
            : MathF.Min(1f, MathF.Min(width / reference.X, height / reference.Y));
}
