using Spawnfield.Game.UI.Home;

namespace Spawnfield.Game.Content.Scenes;

/// <summary>The home scene's world behind the interface: the camera that pans slowly to and fro.</summary>
public static class HomeBackdropBuilder
{
    public static void Build()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0f, 1.6f, -6f);
        HomeCameraMovement pan = camera.AddComponent<HomeCameraMovement>();
        pan.minBorder = -0.4f;
        pan.maxBorder = 0.4f;
        pan._moveSpeed = 0.08f;
    }
}
