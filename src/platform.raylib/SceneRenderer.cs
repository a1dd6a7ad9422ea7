using System.Numerics;
using Raylib_cs;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Rendering;
using Spawnfield.Platform.Scenes;
using Camera = Spawnfield.Platform.Rendering.Camera;
using GameColor = Spawnfield.Platform.Mathematics.Color;
using GameMesh = Spawnfield.Platform.Rendering.Mesh;
using Material = Raylib_cs.Material;
using Texture2D = Raylib_cs.Texture2D;
using Transform = Spawnfield.Platform.Core.Transform;
using Rl = Raylib_cs.Raylib;

namespace Spawnfield.Platform.Raylib;

/// <summary>
/// Draws the world's renderers from its camera: opaque meshes instanced by mesh, texture and shading, and
/// static map meshes from a few merged buffers (see <see cref="StaticBatches"/>), near to far, the sky's
/// gradient behind them, blob shadows, transparent meshes far to near, then particles, lines
/// and trails. Meshes whose bounding sphere is outside the view or wholly beyond the end of linear fog are
/// left out: the software rasteriser shades every vertex it is given on the main thread.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int ModeLit = 0, ModeUnlit = 1, ModeBlob = 2;
    private const float ShadowFadeHeight = 4f;

    private readonly GpuCache _cache;
    private readonly LitProgram _plain, _textured, _blob, _baked, _plainSingle, _texturedSingle;
    private Material _material;
    private readonly Texture2D _white;
    private readonly Shader _colour;
    private readonly Texture2D _spot;

    private Vector3 _sunDir, _sunLight, _ambient;
    private readonly List<Component> _walk = [];
    private readonly List<MeshRenderer> _meshes = [];
    private readonly List<ParticleSystem> _particles = [];
    private readonly List<LineRenderer> _lines = [];
    private readonly List<TrailRenderer> _trails = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<Light> _lights = [];
    private readonly Dictionary<BatchKey, Batch> _batches = [];
    private readonly List<(float distance, MeshRenderer renderer, GpuCache.MeshEntry mesh)> _transparent = [];
    private readonly Batch _shadows = new();
    private readonly List<Vector3> _points = [];
    private readonly ViewVolume _view = new();
    private readonly List<(BatchKey key, Batch batch)> _order = [];
    private readonly StaticBatches _static = new();
    private readonly Dictionary<StaticBatches.Group, Merged> _merged = new(ReferenceEqualityComparer.Instance);

    /// <summary>Baked batches hold one merged buffer of static meshes, placed already, drawn by index ranges rather than instanced.</summary>
    private readonly record struct BatchKey(GpuCache.MeshEntry Mesh, uint Texture, int Mode, Vector3 Emission, bool Baked = false);

    private sealed class Batch
    {
        public Matrix4x4[] Items = new Matrix4x4[64];
        public int Count;
        public Texture2D Texture;

        /// <summary>How near the nearest instance of the frame comes to the eye, for drawing front to back.</summary>
        public float Nearest;

        /// <summary>
        /// Whether every pixel it draws has full alpha (untextured, tints and vertex colours opaque), so it is drawn
        /// without blending: blending such a pixel gives the same colour, at the cost of reading the one beneath.
        /// </summary>
        public bool Opaque = true;

        /// <summary>For a merged static buffer, the index ranges (offset, count) of its members in view.</summary>
        public readonly List<(int Offset, int Count)> Ranges = [];

        public void Add(in Matrix4x4 m)
        {
            if (Count == Items.Length)
                Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = m;
        }
    }

    /// <summary>Renderers drawn in the last frame (batches of opaque meshes count once each).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent in the last frame, every instance counted.</summary>
    public long Triangles { get; private set; }

    public SceneRenderer(GpuCache cache)
    {
        _cache = cache;
        _plain = new LitProgram(Shaders.Kind.Plain);
        _textured = new LitProgram(Shaders.Kind.Textured);
        _blob = new LitProgram(Shaders.Kind.Blob);
        _baked = new LitProgram(Shaders.Kind.Baked);
        _plainSingle = new LitProgram(Shaders.Kind.Plain, single: true);
        _texturedSingle = new LitProgram(Shaders.Kind.Textured, single: true);
        _material = Rl.LoadMaterialDefault();
        _colour = Rl.LoadShaderFromMemory(Shaders.ColourVertex, Shaders.ColourFragment);

        Image white = Rl.GenImageColor(2, 2, Color.White);
        _white = Rl.LoadTextureFromImage(white);
        Rl.UnloadImage(white);
        Image spot = Rl.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        _spot = Rl.LoadTextureFromImage(spot);
        Rl.UnloadImage(spot);
        Rl.SetTextureFilter(_spot, TextureFilter.Bilinear);
    }

    private bool _prepared;
    private Camera? _camera;

    /// <summary>
    /// The frame's work that draws nothing yet: what is in the scene, what the camera sees, the batches and
    /// their order (and any buffers to send). The window does it before it swaps in the frame before, so it
    /// runs while the rasteriser is still filling that one. <see cref="Draw"/> does it itself otherwise.
    /// </summary>
    public void Prepare(Runtime runtime, int width = 0, int height = 0)
    {
        Collect(runtime);
        _camera = PickCamera();
        _prepared = true;
        if (_camera is null)
            return;
        int w = width > 0 ? width : Rl.GetScreenWidth(), h = height > 0 ? height : Rl.GetScreenHeight();
        _view.Set(_camera, w, h);
        SetFrameUniforms(_camera);
        CullAndBatch(_camera.cullingMask);
    }

    /// <summary>Draws the scene over a target of <paramref name="width"/> by <paramref name="height"/> pixels (0: the window's size).</summary>
    public void Draw(Runtime runtime, int width = 0, int height = 0)
    {
        if (!_prepared)
            Prepare(runtime, width, height);
        _prepared = false;
        Camera? camera = _camera;
        _camera = null;
        int h = height > 0 ? height : Rl.GetScreenHeight();
        bool gradient = ClearSky(camera);
        DrawCalls = 0;
        Triangles = 0;
        if (camera is not null && camera.Alive())
        {
            Handedness.BeginWorld(camera);
            DrawOpaque();
            if (gradient)
                DrawSkyGradient(camera, h);
            DrawShadows();
            DrawTransparent(camera.transform.position);
            DrawBillboards(camera);
            Handedness.EndWorld();
        }
    }

    private void Collect(Runtime runtime)
    {
        _meshes.Clear();
        _particles.Clear();
        _lines.Clear();
        _trails.Clear();
        _cameras.Clear();
        _lights.Clear();
        // Loaded scenes in load order, then the objects that survive scene changes; indexed, so nothing is allocated.
        SceneManager scenes = runtime.Scenes;
        for (int i = 0; i < scenes.sceneCount; i++)
            WalkRoots(scenes.GetSceneAt(i));
        WalkRoots(scenes.Persistent);
    }

    private void WalkRoots(Scene scene)
    {
        IReadOnlyList<GameObject> roots = scene.rootObjects;
        for (int i = 0; i < roots.Count; i++)
            Walk(roots[i]);
    }

    private void Walk(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroyed)
            return;
        foreach (Component c in go.components)
        {
            switch (c)
            {
                case MeshRenderer m when m.isActiveAndEnabled && m.mesh is not null:
                    _meshes.Add(m);
                    break;
                case ParticleSystem p when p.isActiveAndEnabled && p.particleCount > 0:
                    _particles.Add(p);
                    break;
                case LineRenderer l when l.isActiveAndEnabled && l.positionCount > 1:
                    _lines.Add(l);
                    break;
                case TrailRenderer t when t.isActiveAndEnabled && t.positionCount > 0:
                    _trails.Add(t);
                    break;
                case Camera cam when cam.isActiveAndEnabled:
                    _cameras.Add(cam);
                    break;
                case Light light when light.isActiveAndEnabled:
                    _lights.Add(light);
                    break;
            }
        }
        List<Transform> children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i].gameObject);
    }

    private Camera? PickCamera()
    {
        Camera? best = Camera.main;
        if (best is not null)
            return best;
        foreach (Camera c in _cameras)
        {
            if (best is null || c.depth > best.depth)
                best = c;
        }
        return best;
    }

    /// <summary>Clears to the sky's horizon colour (or the camera's colour); true when the gradient is still to be drawn.</summary>
    private static bool ClearSky(Camera? camera)
    {
        if (camera is null)
        {
            Rl.ClearBackground(Convert.ToRl(RenderSettings.skyHorizonColor));
            return false;
        }
        if (camera.clearFlags == CameraClearFlags.SolidColor)
        {
            Rl.ClearBackground(Convert.ToRl(camera.backgroundColor));
            return false;
        }
        Rl.ClearBackground(Convert.ToRl(RenderSettings.skyHorizonColor));
        return true;
    }

    /// <summary>
    /// The sky's gradient from the top of the screen down to where the horizon is seen, drawn after the opaque
    /// meshes at the far plane: the depth test leaves out every pixel something already covers, so the software
    /// rasteriser fills only the sky that shows.
    /// </summary>
    private void DrawSkyGradient(Camera camera, int h)
    {
        Vector3 fwd = camera.transform.forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        if (flat.LengthSquared() < 1e-6f)
            flat = Vector3.Transform(Mathematics.VectorMath.Up, camera.transform.rotation) * (fwd.Y > 0f ? -1f : 1f);
        Vector3 v = camera.WorldToViewportPoint(camera.transform.position + (Vector3.Normalize(flat) * 1000f));
        float horizonY = v.Z <= 0f ? (fwd.Y > 0f ? 1f : 0f) : Math.Clamp(1f - v.Y, 0f, 1f);
        int hy = (int)(horizonY * h);
        if (hy <= 0)
            return;
        // Whole pixel rows as before, in clip space: y runs up from -1 at the bottom, z = 1 is the cleared depth.
        float bottom = 1f - (2f * hy / Math.Max(1, h));
        SkyQuad(Convert.ToRl(RenderSettings.skyTopColor), Convert.ToRl(RenderSettings.skyHorizonColor), bottom);
    }

    /// <summary>The sky's quad in clip space, from the top of the screen down to <paramref name="bottom"/> (-1 to 1).</summary>
    private void SkyQuad(Color top, Color horizon, float bottom)
    {
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 modelview = Rlgl.GetMatrixModelview(), projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // A sky of full alpha covers what is beneath: blending it would only read each pixel back for nothing.
        if (top.A == 255 && horizon.A == 255)
            Rlgl.DisableColorBlend();
        Rl.BeginShaderMode(_colour);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, horizon.A);
        Rlgl.Vertex3f(-1f, bottom, 1f);
        Rlgl.Vertex3f(1f, bottom, 1f);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rl.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixModelView(modelview);
        Rlgl.SetMatrixProjection(projection);
    }

    private void SetFrameUniforms(Camera camera)
    {
        Light? sun = RenderSettings.sun is { } s && s.Alive() && s.isActiveAndEnabled ? s : _lights.Count > 0 ? _lights[0] : null;
        Vector3 dir = sun is null ? -Vector3.UnitY : Vector3.Normalize(sun.direction);
        Vector3 lightColor = sun is null ? Vector3.Zero : Convert.Rgb(sun.color) * sun.intensity;
        Vector3 ambient = Convert.Rgb(RenderSettings.ambientLight);
        Vector3 fogColor = Convert.Rgb(RenderSettings.fogColor);
        bool linear = RenderSettings.fogMode == FogMode.Linear;
        float start = RenderSettings.fogStartDistance, end = RenderSettings.fogEndDistance;
        var fog = new Vector4(
            !RenderSettings.fog ? 0f : linear ? 1f : 2f,
            start,
            end,
            linear ? 1f / MathF.Max(end - start, 1e-4f) : RenderSettings.fogDensity);
        _sunDir = dir;
        _sunLight = lightColor;
        _ambient = ambient;
        foreach (LitProgram p in (ReadOnlySpan<LitProgram>)[_plain, _textured, _baked, _plainSingle, _texturedSingle])
        {
            p.Set(p.LightDir, dir);
            p.Set(p.LightColor, lightColor);
            p.Set(p.Ambient, ambient);
            p.Set(p.FogColor, fogColor);
            Rl.SetShaderValue(p.Shader, p.FogParams, fog, ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>The instance matrix for the shader: the world matrix in raylib's layout, the tint in its bottom row.</summary>
    private static Matrix4x4 Instance(in Matrix4x4 world, GameColor tint)
    {
        Matrix4x4 m = Matrix4x4.Transpose(world);
        m.M41 = tint.r;
        m.M42 = tint.g;
        m.M43 = tint.b;
        m.M44 = tint.a;
        return m;
    }

    private void CullAndBatch(int cullingMask)
    {
        foreach (Batch b in _batches.Values)
        {
            b.Count = 0;
            b.Nearest = float.MaxValue;
            b.Opaque = true;
        }
        _transparent.Clear();
        // Culled renderers leave the list here, so the shadow and transparent passes see only what is in view.
        _static.Begin();
        int kept = 0;
        for (int i = 0; i < _meshes.Count; i++)
        {
            MeshRenderer r = _meshes[i];
            Matrix4x4 world = r.transform.localToWorldMatrix;
            bool seen = _view.Sees(r.mesh!.bounds, world, out float distance);
            bool drawn = ((cullingMask >> r.gameObject.layer) & 1) != 0;
            Rendering.Material? mat = r.sharedMaterial;
            int mode = mat?.unlit == true ? ModeUnlit : ModeLit;
            Vector3 emission = mat is null ? Vector3.Zero : Convert.Rgb(mat.emission);
            GameColor tint = mat?.color ?? GameColor.White;
            if (drawn && StaticBatches.Mergeable(r) && _cache.Drawable(r.mesh!))
            {
                // Static and untextured: the sun's light is worked out once, into merged buffers, so every static
                // renderer is handed over, seen or not; only the ones seen are drawn from them.
                _static.Add(r, r.mesh!, new GpuCache.Bake(world, _sunDir, mode == ModeLit ? _sunLight : Vector3.Zero, mode == ModeLit ? _ambient : Vector3.One, tint), mode, emission, seen, distance);
                if (seen)
                    _meshes[kept++] = r;
                continue;
            }
            if (!seen)
                continue;
            _meshes[kept++] = r;
            // Left out of this camera's view; kept in the list for its shadow.
            if (!drawn)
                continue;
            GpuCache.MeshEntry? mesh = _cache.Get(r.mesh!);
            if (mesh is null)
                continue;
            if (mat is { transparent: true })
            {
                _transparent.Add((0f, r, mesh));
                continue;
            }
            Texture2D tex = mat?.mainTexture is { } t ? _cache.Get(t) : _white;
            var key = new BatchKey(mesh, tex.Id, mode, emission);
            if (!_batches.TryGetValue(key, out Batch? batch))
                _batches[key] = batch = new Batch { Texture = tex };
            batch.Add(Instance(world, tint));
            batch.Nearest = MathF.Min(batch.Nearest, distance);
            if (batch.Opaque)
                batch.Opaque = tex.Id == _white.Id && tint.a >= 1f && OpaqueColours(r.mesh!);
        }
        _meshes.RemoveRange(kept, _meshes.Count - kept);
        // Front to back, so the depth test turns away hidden pixels before they are shaded.
        _order.Clear();
        foreach ((BatchKey key, Batch batch) in _batches)
        {
            if (batch.Count > 0)
                _order.Add((key, batch));
        }
        AddMerged();
        _order.Sort(static (a, b) => a.batch.Nearest.CompareTo(b.batch.Nearest));
    }

    private void DrawOpaque()
    {
        bool blending = true;
        foreach ((BatchKey key, Batch batch) in _order)
        {
            // Both kinds of draw go to the driver at once (the baked one flushes raylib's batch first), so the
            // blend state can change between them.
            if (batch.Opaque == blending)
            {
                blending = !batch.Opaque;
                if (blending)
                    Rlgl.EnableColorBlend();
                else
                    Rlgl.DisableColorBlend();
            }
            if (key.Baked)
                DrawBaked(key.Mesh.Gpu, batch, key.Emission);
            else
                DrawBatch(key.Mesh.Gpu, batch, key.Mode, key.Emission);
        }
        if (!blending)
            Rlgl.EnableColorBlend();
        // Drop the batches that stayed empty, so a changing scene does not keep old keys alive.
        if (_batches.Count > 256)
        {
            foreach (BatchKey k in _batches.Where(kv => kv.Value.Count == 0).Select(kv => kv.Key).ToList())
                _batches.Remove(k);
        }
    }

    private int _programsWarmed;

    /// <summary>
    /// Draws one of the scene's programs in one of the states a frame draws it with, as triangles of no area: no
    /// pixel changes, but the driver prepares its code for that program and state at the first such draw (the
    /// software rasteriser compiles it then, tens of milliseconds for some). Called a step at a time behind the
    /// loading screen, so the frame in which the first scene appears does not pay them all; once a process, as
    /// the driver keeps what it made. False when all are done.
    /// </summary>
    internal bool WarmNextProgram()
    {
        const int Steps = 9;
        if (_programsWarmed >= Steps || _cache.Get(GameMesh.Primitive(PrimitiveType.Plane)) is not { } plane)
            return false;
        int step = _programsWarmed++;
        Rlgl.DrawRenderBatchActive();
        // Every vertex on one point: each triangle is turned away before it reaches a pixel.
        Matrix4x4 flat = Instance(Matrix4x4.CreateScale(0f), GameColor.White);
        _single.Count = 0;
        switch (step)
        {
            case < 6:
                // Opaque batches unblended, the rest blended; untextured and textured; one instance and several.
                bool blended = step >= 2;
                if (!blended)
                    Rlgl.DisableColorBlend();
                _single.Texture = step >= 4 ? _spot : _white;
                _single.Add(flat);
                if ((step & 1) == 1)
                    _single.Add(flat);
                DrawBatch(plane.Gpu, _single, ModeLit, Vector3.Zero);
                Rlgl.EnableColorBlend();
                break;
            case 6 or 7:
                // The shadows and the see-through pass: blended, the depth kept.
                Rlgl.DisableDepthMask();
                _single.Texture = _white;
                _single.Add(flat);
                if (step == 6)
                    _single.Add(flat);
                DrawBatch(plane.Gpu, _single, step == 6 ? ModeBlob : ModeLit, Vector3.Zero);
                Rlgl.EnableDepthMask();
                break;
            default:
                // The sky's gradient, opaque, with no height.
                SkyQuad(Color.White, Color.White, 1f);
                break;
        }
        _single.Count = 0;
        return true;
    }

    private readonly Dictionary<GameMesh, (int Version, bool Opaque)> _opaqueColours = new(ReferenceEqualityComparer.Instance);

    /// <summary>Whether the mesh's vertex colours (white when it has none) all reach the GPU with full alpha.</summary>
    internal bool OpaqueColours(GameMesh mesh)
    {
        if (_opaqueColours.TryGetValue(mesh, out (int Version, bool Opaque) known) && known.Version == mesh.version)
            return known.Opaque;
        bool opaque = true;
        foreach (GameColor c in mesh.colors)
        {
            if (Convert.ToRl(c).A != 255)
            {
                opaque = false;
                break;
            }
        }
        if (_opaqueColours.Count > 4096)
            _opaqueColours.Clear();
        _opaqueColours[mesh] = (mesh.version, opaque);
        return opaque;
    }

    /// <summary>Whether every member of a static group has an opaque tint and opaque vertex colours: the baked alpha is their product.</summary>
    private bool OpaqueMembers(StaticBatches.Group g)
    {
        foreach (StaticBatches.Member member in g.Members)
        {
            if (member.Bake.Tint.a < 1f || !OpaqueColours(member.Mesh))
                return false;
        }
        return true;
    }

    /// <summary>Brings the merged buffers of the static groups up to date and puts the groups in view in the draw order.</summary>
    private void AddMerged()
    {
        _static.End();
        // Indexed, so nothing is allocated.
        for (int i = 0; i < _static.Removed.Count; i++)
        {
            if (_merged.Remove(_static.Removed[i], out Merged? gone))
                gone.Unload();
        }
        RebuildMerged();
        for (int i = 0; i < _static.Groups.Count; i++)
        {
            StaticBatches.Group g = _static.Groups[i];
            Merged m = _merged[g];
            for (int part = 0; part < m.Parts.Length; part++)
            {
                (GpuCache.MeshEntry entry, Batch batch) = m.Parts[part];
                if (!StaticBatches.VisibleRanges(g, part, batch.Ranges, out float nearest))
                    continue;
                batch.Nearest = nearest;
                _order.Add((new BatchKey(entry, _white.Id, g.Key.Mode, g.Key.Emission, Baked: true), batch));
            }
        }
    }

    /// <summary>Builds the merged buffers of the groups that are new or changed (a map's first frame: all of them).</summary>
    private void RebuildMerged()
    {
        for (int i = 0; i < _static.Groups.Count; i++)
        {
            StaticBatches.Group g = _static.Groups[i];
            if (_merged.TryGetValue(g, out Merged? m) && m.Builds == g.Builds)
                continue;
            bool opaque = OpaqueMembers(g);
            var parts = new (GpuCache.MeshEntry, Batch)[g.PartEnds.Count];
            for (int part = 0, first = 0; part < parts.Length; first = g.PartEnds[part++])
                parts[part] = (new GpuCache.MeshEntry { Gpu = GpuCache.UploadMerged(g.Members, g.Order, first, g.PartEnds[part]) }, new Batch { Texture = _white, Opaque = opaque });
            m?.Unload();
            _merged[g] = new Merged(g.Builds, parts);
        }
    }

    /// <summary>The uploaded parts of one static group, placed and lit already.</summary>
    private sealed class Merged
    {
        public readonly int Builds;
        public readonly (GpuCache.MeshEntry Entry, Batch Batch)[] Parts;

        public Merged(int builds, (GpuCache.MeshEntry Entry, Batch Batch)[] parts)
        {
            Builds = builds;
            Parts = parts;
        }

        public void Unload()
        {
            foreach ((GpuCache.MeshEntry entry, _) in Parts)
                Rl.UnloadMesh(entry.Gpu);
        }
    }

    private void DrawBatch(Raylib_cs.Mesh mesh, Batch batch, int mode, Vector3 emission)
    {
        // One instance goes through a plain draw with its matrix as a uniform: the instanced draw would upload
        // and free a buffer for it.
        bool single = batch.Count == 1 && mode != ModeBlob;
        LitProgram program = mode == ModeBlob ? _blob : batch.Texture.Id == _white.Id ? (single ? _plainSingle : _plain) : (single ? _texturedSingle : _textured);
        _material.Shader = program.Shader;
        if (mode != ModeBlob)
        {
            Rl.SetShaderValue(program.Shader, program.Mode, mode, ShaderUniformDataType.Int);
            program.Set(program.Emission, emission);
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = batch.Texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        if (single)
        {
            // The same matrix as the instance buffer would carry: raylib lays out both the same way.
            Rl.SetShaderValueMatrix(program.Shader, program.Instance, batch.Items[0]);
            Rl.DrawMesh(mesh, _material, Matrix4x4.Identity);
        }
        else
        {
            fixed (Matrix4x4* p = batch.Items)
                Rl.DrawMeshInstanced(mesh, _material, p, batch.Count);
        }
        DrawCalls++;
        Triangles += (long)mesh.TriangleCount * batch.Count;
    }

    /// <summary>
    /// A merged static buffer, placed already: the members in view as a few ranges of its indices, with the
    /// buffer and the baked program bound once for all of them.
    /// </summary>
    private void DrawBaked(Raylib_cs.Mesh mesh, Batch batch, Vector3 emission)
    {
        Rlgl.DrawRenderBatchActive();
        _baked.Set(_baked.Emission, emission);
        Rlgl.EnableShader(_baked.Shader.Id);
        Rlgl.SetUniformMatrix(_baked.Shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        if (Rlgl.EnableVertexArray(mesh.VaoId))
        {
            foreach ((int offset, int count) in batch.Ranges)
            {
                Rlgl.DrawVertexArrayElements(offset, count, null);
                DrawCalls++;
                Triangles += count / 3;
            }
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableShader();
    }

    private void DrawShadows()
    {
        _shadows.Count = 0;
        float ground = RenderSettings.groundHeight;
        foreach (MeshRenderer r in _meshes)
        {
            if (!r.castShadows)
                continue;
            Mathematics.Bounds b = r.bounds;
            float height = b.min.Y - ground;
            if (height < -0.25f || height > ShadowFadeHeight)
                continue;
            float fade = 1f - Math.Clamp(height / ShadowFadeHeight, 0f, 1f);
            float size = MathF.Max(b.extents.X, b.extents.Z) * 2.6f;
            // The plane primitive is 10 units across.
            Matrix4x4 world = Matrix4x4.CreateScale(size / 10f, 1f, size / 10f) * Matrix4x4.CreateTranslation(b.center.X, ground + 0.02f, b.center.Z);
            _shadows.Add(Instance(world, new GameColor(0f, 0f, 0f, 0.55f * fade)));
        }
        if (_shadows.Count == 0 || _cache.Get(GameMesh.Primitive(PrimitiveType.Plane)) is not { } plane)
            return;
        _shadows.Texture = _white;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawBatch(plane.Gpu, _shadows, ModeBlob, Vector3.Zero);
        Rlgl.EnableDepthMask();
    }

    private readonly Batch _single = new();

    private void DrawTransparent(Vector3 eye)
    {
        if (_transparent.Count == 0)
            return;
        for (int i = 0; i < _transparent.Count; i++)
            _transparent[i] = (Vector3.DistanceSquared(_transparent[i].renderer.bounds.center, eye), _transparent[i].renderer, _transparent[i].mesh);
        _transparent.Sort(static (a, b) => b.distance.CompareTo(a.distance));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach ((_, MeshRenderer r, GpuCache.MeshEntry mesh) in _transparent)
        {
            Rendering.Material mat = r.sharedMaterial!;
            _single.Count = 0;
            _single.Texture = mat.mainTexture is { } t ? _cache.Get(t) : _white;
            _single.Add(Instance(r.transform.localToWorldMatrix, mat.color));
            DrawBatch(mesh.Gpu, _single, mat.unlit ? ModeUnlit : ModeLit, Convert.Rgb(mat.emission));
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawBillboards(Camera camera)
    {
        if (_particles.Count == 0 && _lines.Count == 0 && _trails.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Vector3 right = camera.transform.right, up = camera.transform.up, eye = camera.transform.position;
        foreach (ParticleSystem ps in _particles)
        {
            if (ps.additive)
                Rl.BeginBlendMode(BlendMode.Additive);
            Rlgl.SetTexture(ps.softParticles ? _spot.Id : _white.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < ps.particleCount; i++)
            {
                Rlgl.CheckRenderBatchLimit(4);
                Vector3 p = ps.WorldPosition(i);
                float s = ps.SizeOf(i) * 0.5f;
                Color c = Convert.ToRl(ps.ColorOf(i));
                Vector3 a = right * s, b = up * s;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(p - a - b, 0f, 1f);
                Vertex(p + a - b, 1f, 1f);
                Vertex(p + a + b, 1f, 0f);
                Vertex(p - a + b, 0f, 0f);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            if (ps.additive)
                Rl.EndBlendMode();
        }
        foreach (LineRenderer line in _lines)
        {
            line.GetWorldPositions(_points);
            if (line.loop && _points.Count > 2)
                _points.Add(_points[0]);
            Ribbon(eye, line.WidthAt, line.ColorAt);
        }
        foreach (TrailRenderer trail in _trails)
        {
            _points.Clear();
            for (int i = 0; i < trail.positionCount; i++)
                _points.Add(trail.GetPosition(i));
            int n = _points.Count;
            // Along the ribbon t runs oldest (0) to newest (1); the trail's colours run by age.
            Ribbon(
                eye,
                t => MathF.Max(0f, Mathematics.Mathf.Lerp(trail.endWidth, trail.startWidth, t)),
                t => GameColor.Lerp(trail.endColor, trail.startColor, n < 2 ? 1f : 1f - trail.AgeFraction((int)MathF.Round(t * (n - 1)))));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>A strip through <see cref="_points"/> that turns its face to the eye.</summary>
    private void Ribbon(Vector3 eye, Func<float, float> width, Func<float, GameColor> color)
    {
        int n = _points.Count;
        if (n < 2)
            return;
        Rlgl.SetTexture(_white.Id);
        Rlgl.Begin(DrawMode.Quads);
        Vector3 prevSide = Side(0), prevP = _points[0];
        Color prevC = Convert.ToRl(color(0f));
        for (int i = 1; i < n; i++)
        {
            float t = (float)i / (n - 1);
            Vector3 side = Side(i) * (width(t) * 0.5f), p = _points[i];
            Vector3 ps = prevSide * (width((float)(i - 1) / (n - 1)) * 0.5f);
            Color c = Convert.ToRl(color(t));
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(prevC.R, prevC.G, prevC.B, prevC.A);
            Vertex(prevP - ps, 0f, 0f);
            Vertex(prevP + ps, 0f, 1f);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex(p + side, 1f, 1f);
            Vertex(p - side, 1f, 0f);
            prevSide = Side(i);
            prevP = p;
            prevC = c;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        Vector3 Side(int i)
        {
            Vector3 a = _points[Math.Max(0, i - 1)], b = _points[Math.Min(n - 1, i + 1)];
            Vector3 along = b - a;
            Vector3 side = Vector3.Cross(along, eye - _points[i]);
            return side.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(side);
        }
    }

    public void Dispose()
    {
        foreach (Merged m in _merged.Values)
            m.Unload();
        _merged.Clear();
        Rl.UnloadTexture(_white);
        Rl.UnloadTexture(_spot);
        Rl.UnloadShader(_colour);
        _plain.Dispose();
        _textured.Dispose();
        _blob.Dispose();
        _baked.Dispose();
        _plainSingle.Dispose();
        _texturedSingle.Dispose();
    }
}

/// <summary>One compiled variant of the lit shader and where its uniforms are.</summary>
internal sealed class LitProgram : IDisposable
{
    public readonly Shader Shader;
    public readonly int LightDir, LightColor, Ambient, Emission, FogColor, FogParams, Mode;

    /// <summary>The instance matrix uniform of a single-draw program (-1 otherwise).</summary>
    public readonly int Instance = -1;

    public LitProgram(Shaders.Kind kind, bool single = false)
    {
        Shader = Rl.LoadShaderFromMemory(Shaders.Vertex(kind, single), Shaders.Fragment(kind, single));
        if (single)
            Instance = Rl.GetShaderLocation(Shader, "instanceTransform");
        else if (kind != Shaders.Kind.Baked)
        {
            unsafe
            {
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(Shader, "instanceTransform");
            }
        }
        LightDir = Rl.GetShaderLocation(Shader, "lightDir");
        LightColor = Rl.GetShaderLocation(Shader, "lightColor");
        Ambient = Rl.GetShaderLocation(Shader, "ambient");
        Emission = Rl.GetShaderLocation(Shader, "emission");
        FogColor = Rl.GetShaderLocation(Shader, "fogColor");
        FogParams = Rl.GetShaderLocation(Shader, "fogParams");
        Mode = Rl.GetShaderLocation(Shader, "mode");
    }

    /// <summary>Sets a vec3 uniform; a location the compiler optimised away (-1) is skipped by the library.</summary>
    public void Set(int location, Vector3 value) => Rl.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    public void Dispose() => Rl.UnloadShader(Shader);
}

/// <summary>
/// The one place where the game's left-handed space meets raylib's right-handed one: the world is mirrored in z
/// on its way to the camera, and since a mirror turns clockwise faces anticlockwise, culling is flipped.
/// </summary>
internal static class Handedness
{
    private const int CullFront = 0, CullBack = 1;

    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static void BeginWorld(Camera camera)
    {
        Transform t = camera.transform;
        Vector3 pos = t.position;
        var view = new Camera3D
        {
            Position = ToRaylib(pos),
            Target = ToRaylib(pos + t.forward),
            Up = ToRaylib(t.up),
            FovY = camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(camera.nearClipPlane, camera.farClipPlane);
        Rl.BeginMode3D(view);
        // Everything drawn inside is given in game coordinates.
        Rlgl.Scalef(1f, 1f, -1f);
        Rlgl.SetCullFace(CullFront);
    }

    public static void EndWorld()
    {
        Rl.EndMode3D();
        Rlgl.SetCullFace(CullBack);
    }
}
