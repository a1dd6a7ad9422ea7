using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Services;

/// <summary>
/// Calls the operations that scene data binds to it once: on its first frame, or <see cref="delayFrames"/>
/// frames later, for work that need not hold up the frame the window first shows.
/// </summary>
public sealed class SceneStartEvent : Behaviour
{
    public UIEvent onStart = new();

    public int delayFrames;

    private bool _done;

    protected override void Start() => Tick();

    protected override void Update() => Tick();

    private void Tick()
    {
        if (_done || delayFrames-- > 0)
            return;
        _done = true;
        // Nothing more to count: out of the frame's updates.
        enabled = false;
        onStart.Invoke();
    }
}
