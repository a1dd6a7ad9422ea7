using Spawnfield.Platform.Core;
using Spawnfield.Platform.Rendering;
using Spawnfield.Platform.Scenes;

namespace Spawnfield.Platform.Raylib;

/// <summary>
/// While a scene is built behind the loading screen, sends what its first frame draws: its interface images
/// onto the shared atlas pages and the meshes and textures of its renderers, and works out each renderer's
/// placement and whether its colours are opaque. Otherwise that frame copies, packs and uploads all of them at
/// once (tens of milliseconds for a map's interface alone).
/// Only what would be drawn is sent: a switched-off object and everything under it are left for later.
/// </summary>
internal sealed class RenderWarmup(CanvasRenderer canvas, SceneRenderer renderer, GpuCache cache) : IBuildWarmup
{
    private readonly List<object> _work = [];
    private Scene? _scene;
    private int _next;

    public bool WarmSome(Scene scene, Func<bool> timeUp)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _next = 0;
            _work.Clear();
            IReadOnlyList<GameObject> roots = scene.rootObjects;
            for (int i = 0; i < roots.Count; i++)
                Gather(roots[i]);
        }
        // The driver's code for each program and state, a step a call: one can take a loading frame's budget.
        if (renderer.WarmNextProgram())
            return true;
        if (_next >= _work.Count)
            return false;
        // One piece at least, so the work ends whatever the budget.
        do
        {
            switch (_work[_next++])
            {
                case UI.Sprite sprite:
                    canvas.Prepare(sprite);
                    break;
                case Mesh mesh when cache.Drawable(mesh):
                    cache.Get(mesh);
                    break;
                case MeshRenderer r:
                    // What the first frame works out once per piece: where it is, and whether its colours are opaque.
                    _ = r.transform.localToWorldMatrix;
                    if (r.mesh is { } shape)
                        renderer.OpaqueColours(shape);
                    break;
                case Texture2D texture:
                    cache.Get(texture);
                    break;
            }
        }
        while (_next < _work.Count && !timeUp());
        return true;
    }

    private void Gather(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroyed)
            return;
        foreach (Component c in go.components)
        {
            switch (c)
            {
                case UI.Image { sprite: { } sprite }:
                    _work.Add(sprite);
                    break;
                case MeshRenderer { mesh: { } mesh } r:
                    _work.Add(r);
                    // Static untextured meshes are drawn from merged buffers, built from the game's copy.
                    if (!StaticBatches.Mergeable(r))
                        _work.Add(mesh);
                    if (r.sharedMaterial?.mainTexture is { } texture)
                        _work.Add(texture);
                    break;
            }
        }
        List<Transform> children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
            Gather(children[i].gameObject);
    }
}
