using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Home;

/// <summary>
/// Lays a panel that fills its parent out at <see cref="referenceHeight"/> while the parent is shorter (a larger
/// interface scale on a wide window) and shrinks it to fit, so that a layout made for the reference height keeps
/// its proportions and stays clear of the bars around it; at the reference height and taller it simply fills.
/// </summary>
public class FitReferenceHeight : Behaviour
{
    public float referenceHeight = 1080f;

    protected override void LateUpdate()
    {
        if (transform.parent?.GetComponent<RectTransform>() is not { } parent || GetComponent<RectTransform>() is not { } rt)
            return;
        Rect room = parent.rect;
        float k = ScaleFor(room.height, referenceHeight);
        // Grown by 1/k on both axes and drawn at k: the panel covers the parent exactly.
        var grow = new Vector2((room.width / k) - room.width, (room.height / k) - room.height) * 0.5f;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = -grow;
        rt.offsetMax = grow;
        transform.localScale = new Vector3(k, k, 1f);
    }

    /// <summary>The panel's scale in a parent <paramref name="height"/> units high.</summary>
    public static float ScaleFor(float height, float reference)
        => height <= 0f || reference <= 0f ? 1f : MathF.Min(1f, height / reference);
}
