/*
 * Each frame moves the object one step in a straight line towards the point at currentIndex, which
 * advances only on arrival.
 */
namespace Spawnfield.Game.UI.Ingame;

/// <summary>Moves a pointing hand along its points, one after another, and round again from the first.</summary>
public class HandDragToMove : Behaviour
{
    public List<GameObject> handPath = [];
    public int currentIndex;
    public float speed = 0.5f;
    public float reachDistance = 0.01f;

    protected override void Update()
    {
        if (handPath.Count == 0)
            return;
        if (currentIndex < 0 || currentIndex >= handPath.Count)
            currentIndex = 0;
        GameObject? target = handPath[currentIndex];
        if (target is null)
            return;
        Vector3 to = target.transform.position;
        Vector3 at = transform.position;
        float step = speed * Time.deltaTime;
        float distance = Vector3.Distance(at, to);
        // Snapping when the step covers the rest prevents overshoot and, at distance 0, the
        // division by zero.
        transform.position = distance <= step ? to : at + ((to - at) / distance * step);
        // The comparison is strict, so reachDistance must exceed 0; of three points, index 2 wraps
        // to 0.
        if (Vector3.Distance(transform.position, to) < reachDistance)
            currentIndex = (currentIndex + 1) % handPath.Count;
    }
}
