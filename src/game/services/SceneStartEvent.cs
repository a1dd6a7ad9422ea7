using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Services;

/// <summary>Calls the operations that scene data binds to it once, on its first frame.</summary>
public sealed class SceneStartEvent : Behaviour
{
    public UIEvent onStart = new();

    protected override void Start() => onStart.Invoke();
}
