using Spawnfield.Game.Events;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.World;

/// <summary>Every scene change after start-up goes through here, behind a fader that covers the screen.</summary>
public class SceneLoader : Singleton<SceneLoader>
{
    /// <summary>Every transition waits this long before covering, whatever delay the caller asks for.</summary>
    public const float START_DELAY = 0.2f;

    public TransitionSettings _Setting = new();
    public SceneFader? _TransitioManager;
    public string _SceneName = string.Empty;

    public SceneLoader()
    {
        dontDestroyOnLoad = true;
    }

    protected override void Start()
    {
    }

    /// <summary>Changes to <paramref name="SceneName"/> in place of every loaded scene; <paramref name="delaytime"/> is accepted and unused.</summary>
    public void LoadSceneTrans(string SceneName, float delaytime)
    {
        _TransitioManager = SceneFader.Create();
        _TransitioManager.TransitionTo(SceneName, _Setting, START_DELAY);
        _SceneName = SceneName;
    }
}
