using Spawnfield.Game.Content.Models;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.Rendering;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Scenes;

/// <summary>
/// The home scene's world behind the interface: a sky, a ground, the sun, the camera that pans slowly to and
/// fro, and the character on show on a turning plinth to the right of the carousel.
/// </summary>
public static class HomeBackdropBuilder
{
    /// <summary>Where the plinth stands: in the right third of the screen, beside the cards.</summary>
    public static readonly Vector3 PlinthPosition = new(3.6f, 0f, 1.5f);

    public static void Build(PlayerCharacterData data, HorizontalCarousel characters)
    {
        RenderSettings.skyTopColor = new Color(0.25f, 0.45f, 0.8f);
        RenderSettings.skyHorizonColor = new Color(0.75f, 0.85f, 0.95f);
        RenderSettings.ambientLight = new Color(0.45f, 0.48f, 0.55f);
        RenderSettings.groundHeight = 0f;

        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = new Vector3(0f, 1.7f, -6f);
        camera.transform.rotation = VectorMath.Euler(8f, 0f, 0f);
        Camera view = camera.AddComponent<Camera>();
        view.fieldOfView = 40f;
        camera.AddComponent<KeepViewWidth>().referenceFieldOfView = view.fieldOfView;
        HomeCameraMovement pan = camera.AddComponent<HomeCameraMovement>();
        pan.minBorder = -0.4f;
        pan.maxBorder = 0.4f;
        pan._moveSpeed = 0.08f;

        var sun = new GameObject("Sun");
        sun.transform.rotation = VectorMath.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().intensity = 1.1f;

        GameObject ground = PrimitiveFactory.CreatePrimitive(PrimitiveType.Plane, CharacterModels.MaterialOf(new Color(0.42f, 0.62f, 0.36f)), "Ground");
        ground.transform.localScale = new Vector3(6f, 1f, 6f);

        GameObject plinth = PrimitiveFactory.CreatePrimitive(PrimitiveType.Cylinder, CharacterModels.MaterialOf(new Color(0.85f, 0.82f, 0.75f)), "Plinth");
        plinth.transform.position = PlinthPosition + new Vector3(0f, 0.15f, 0f);
        plinth.transform.localScale = new Vector3(1.6f, 0.15f, 1.6f);

        var turntable = new GameObject("Showcase");
        turntable.transform.position = PlinthPosition + new Vector3(0f, 0.3f, 0f);
        // Figures face +z; the camera looks at them from -z.
        turntable.transform.rotation = VectorMath.Euler(0f, 180f, 0f);
        var models = new GameObject[data.PlayerCharacterDataList.Count];
        for (int i = 0; i < models.Length; i++)
        {
            models[i] = CharacterModels.Build(data.PlayerCharacterDataList[i].MainSprite, turntable.transform);
            models[i].SetActive(i == 0);
        }
        CharacterShowcase showcase = turntable.AddComponent<CharacterShowcase>();
        showcase._Scroller = characters;
        showcase.models = models;
    }
}
