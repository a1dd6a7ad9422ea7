using Spawnfield.Game.Content.Scenes;
using Spawnfield.Game.World;

namespace Spawnfield.Game.Content;

/// <summary>Registers the game's scenes and templates with a world before its first frame.</summary>
public static class GameContent
{
    /// <summary>Name of the scene at build position 0, where the game starts.</summary>
    public const string StartScene = SceneNames.START;

    public const string LoadingScene = SceneNames.LOADING;

    /// <summary>Where the chosen character's portrait is found by its name.</summary>
    public const string PortraitPrefix = Icons.PortraitPrefix;

    /// <summary>The catalogues the scenes are built with; set by <see cref="Register"/>.</summary>
    public static Catalogues Catalogues { get; private set; } = null!;

    public static void Register(Runtime runtime, Catalogues catalogues)
    {
        Catalogues = catalogues;
        Icons.RegisterPortraits(catalogues);
        Weapons.WeaponModels.Register(runtime.Assets, catalogues.Weapons);
        Characters.CharacterContent.Register(runtime, catalogues.Bullets);
        GameScenes.Register(runtime);
    }
}
