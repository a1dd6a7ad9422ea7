using Spawnfield.Platform.Scenes;

namespace Spawnfield.Game.World;

/// <summary>The start scene's only behaviour: after a short pause it brings in the loading scene beside itself.</summary>
public class Idle : Behaviour
{
    public const float DELAY = 1.5f;
    public const int LOADING_SCENE_INDEX = 1;

    protected override void Start() => Invoke(nameof(LoadLoadingScene), DELAY);

    public void LoadLoadingScene() => Runtime.Require().Scenes.LoadScene(LOADING_SCENE_INDEX, LoadSceneMode.Additive);
}
