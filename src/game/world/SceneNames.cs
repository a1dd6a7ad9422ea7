namespace Spawnfield.Game.World;

/// <summary>The name of every scene the game loads; each is written here and nowhere else.</summary>
public static class SceneNames
{
    /// <summary>The scene at build position 0, where the game starts.</summary>
    public const string START = "Scenes/Idle";

    public const string LOADING = "Scenes/Loading";

    public const string HOME = "Home";

    /// <summary>A second name the home scene answers to.</summary>
    public const string HOME_ALIAS = "HOME";

    /// <summary>A map's scene is this followed by the map's load name.</summary>
    public const string GAME_PREFIX = "Scenes/Game_";

    public const string SANDBOX1 = GAME_PREFIX + "SandBox1";

    /// <summary>Where the home screen sends a player whose chosen map is locked.</summary>
    public const string SANDBOX_FALLBACK = SANDBOX1;

    public const string DEFENSE1 = GAME_PREFIX + "Defense1";

    /// <summary>The scene of the map whose load name is <paramref name="loadName"/>.</summary>
    public static string Game(string loadName) => GAME_PREFIX + loadName;
}
