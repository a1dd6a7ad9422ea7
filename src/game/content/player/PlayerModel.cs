using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Content.Player;

/// <summary>
/// The player's visible body from primitives: torso, head, arms and legs around the capsule's centre. It stands in
/// for the chosen character's model until the character models are part of the game.
/// </summary>
public static class PlayerModel
{
    private static readonly Color Shirt = new(0.2f, 0.45f, 0.85f);
    private static readonly Color Trousers = new(0.18f, 0.2f, 0.28f);
    private static readonly Color Skin = new(0.93f, 0.74f, 0.6f);

    public static GameObject Build(Transform parent)
    {
        var model = new GameObject("Model") { layer = parent.gameObject.layer };
        model.transform.SetParent(parent, false);
        var shirt = new Material(Shirt) { name = "PlayerShirt" };
        var trousers = new Material(Trousers) { name = "PlayerTrousers" };
        var skin = new Material(Skin) { name = "PlayerSkin" };

        Part(model, PrimitiveType.Cube, shirt, "Torso", new Vector3(0f, 0.15f, 0f), new Vector3(0.6f, 0.7f, 0.32f));
        // The head stays below the eye so that the first-person view starts clear of it.
        Part(model, PrimitiveType.Sphere, skin, "Head", new Vector3(0f, 0.68f, -0.05f), new Vector3(0.34f, 0.34f, 0.34f));
        Part(model, PrimitiveType.Capsule, shirt, "ArmL", new Vector3(-0.42f, 0.12f, 0f), new Vector3(0.18f, 0.36f, 0.18f));
        Part(model, PrimitiveType.Capsule, shirt, "ArmR", new Vector3(0.42f, 0.12f, 0f), new Vector3(0.18f, 0.36f, 0.18f));
        Part(model, PrimitiveType.Capsule, trousers, "LegL", new Vector3(-0.15f, -0.6f, 0f), new Vector3(0.22f, 0.4f, 0.22f));
        Part(model, PrimitiveType.Capsule, trousers, "LegR", new Vector3(0.15f, -0.6f, 0f), new Vector3(0.22f, 0.4f, 0.22f));
        return model;
    }

    private static void Part(GameObject model, PrimitiveType type, Material material, string name, Vector3 at, Vector3 scale)
    {
        GameObject part = PrimitiveFactory.CreatePrimitive(type, material, name);
        part.layer = model.layer;
        part.transform.SetParent(model.transform, false);
        part.transform.localPosition = at;
        part.transform.localScale = scale;
        // Like every character's, the body casts its blob shadow, which the player sees even with the body left
        // out of the first-person view.
        part.GetComponent<MeshRenderer>()!.castShadows = true;
    }
}
