using Spawnfield.Platform.Timing;

namespace Spawnfield.Platform.Tweening;

/// <summary>Advances every live tween once a frame.</summary>
internal sealed class TweenRunner(TimeState time)
{
    public TimeState Time { get; } = time;

    public void Tick()
    {
    }
}
