using Spawnfield.Game.Content.Maps;
using Spawnfield.Game.World;
using Spawnfield.Platform.Scenes;

namespace Spawnfield.Game.Content.Scenes;

/// <summary>Every scene of the game, by name, in build order: the one place a scene is registered.</summary>
public static class GameScenes
{
    /// <summary>Build positions of the map scenes start after the start, loading and home scenes.</summary>
    public const int FirstMapIndex = 3;

    /// <summary>The scenes in build order; a scene's build position is its place in this list.</summary>
    /// <remarks>The larger scenes come in steps, so a background load spreads them over frames.</remarks>
    public static IReadOnlyList<(string name, SceneSteps build)> All()
    {
        List<(string, SceneSteps)> scenes =
        [
            (SceneNames.START, Once(StartSceneBuilder.Build)),
            (SceneNames.LOADING, Once(LoadingSceneBuilder.Build)),
            (SceneNames.HOME, HomeSceneBuilder.Steps),
        ];
        foreach (string map in SandboxMaps.LoadNames)
            scenes.Add((SceneNames.Game(map), _ => GameSceneBuilder.Steps(map)));
        scenes.Add((SceneNames.DEFENSE1, _ => Defense.DefenseSceneBuilder.Steps()));
        return scenes;
    }

    private static SceneSteps Once(SceneBuilder build) => scene => OneStep(build, scene);

    private static IEnumerable<float> OneStep(SceneBuilder build, Scene scene)
    {
        build(scene);
        yield return 1f;
    }

    public static void Register(Runtime runtime)
    {
        IReadOnlyList<(string name, SceneSteps build)> scenes = All();
        for (int i = 0; i < scenes.Count; i++)
            runtime.Scenes.Register(scenes[i].name, i, scenes[i].build);
        runtime.Scenes.Alias(SceneNames.HOME_ALIAS, SceneNames.HOME);
    }
}
