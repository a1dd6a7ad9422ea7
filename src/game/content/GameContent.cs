using Spawnfield.Platform.Scenes;

namespace Spawnfield.Game.Content;

/// <summary>Registers the game's scenes and templates with a world before its first frame.</summary>
public static class GameContent
{
    /// <summary>Name of the scene at build position 0, where the game starts.</summary>
    public const string StartScene = "Scenes/Idle";

    /// <summary>The catalogues the scenes are built with; set by <see cref="Register"/>.</summary>
    public static Catalogues Catalogues { get; private set; } = null!;

    public static void Register(Runtime runtime, Catalogues catalogues)
    {
        Catalogues = catalogues;
        Icons.RegisterPortraits(catalogues);
        Weapons.WeaponModels.Register(runtime.Assets, catalogues.Weapons);
        runtime.Scenes.Register(StartScene, 0, BuildStartScene);
    }

    private static void BuildStartScene(Scene scene)
    {
        new GameObject("Idle");
        GameServices.Install();
    }
}
