using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Spawnfield.Bench.Bare;

/// <summary>
/// The floor the game's renderer is held to: a window that sends a given number of draws and triangles with
/// a lit shader like the game's (one sun, ambient light, linear fog, the light per vertex), over a scene shaped
/// like a map (ground tiles filling the lower part of the view, upright walls standing on them, the sky a
/// clear colour), and nothing else. With --ui-quads and --ui-pixels it also draws an interface like the game's
/// over it: that many textured quads from one texture, alpha-blended, covering that many pixels in all. Prints
/// its mean frame time and the parts of it spent sending the draws (the counterpart of the game's scene phase)
/// and the interface (of its canvas phase).
/// usage: Spawnfield.Bench.Bare --draws N --triangles T [--ui-quads Q --ui-pixels P [--ui-page S]] [--size WxH] [--frames F] [--screenshot PATH]
/// </summary>
internal static unsafe class Program
{
    private const int Warmup = 60;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec4 fogParams;
        out vec4 fragColor;
        out float fragFog;
        void main()
        {
            vec3 n = normalize(mat3(matModel) * vertexNormal);
            fragColor = vec4(vertexColor.rgb * (ambient + lightColor * max(dot(n, -lightDir), 0.0)), vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragFog = (fogParams.z - gl_Position.w) * fogParams.w;
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec4 fragColor;
        in float fragFog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(fogColor, fragColor.rgb, clamp(fragFog, 0.0, 1.0)), fragColor.a);
        }
        """;

    private static int Main(string[] args)
    {
        int draws = 0, frames = 600, width = 1280, height = 720, uiQuads = 0, uiPage = 1024;
        double uiPixels = 0;
        string? screenshot = null;
        long triangles = 0;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            switch (args[i])
            {
                case "--draws":
                    draws = int.Parse(v, CultureInfo.InvariantCulture);
                    break;
                case "--triangles":
                    triangles = long.Parse(v, CultureInfo.InvariantCulture);
                    break;
                case "--frames":
                    frames = int.Parse(v, CultureInfo.InvariantCulture);
                    break;
                case "--ui-quads":
                    uiQuads = int.Parse(v, CultureInfo.InvariantCulture);
                    break;
                case "--ui-page":
                    uiPage = int.Parse(v, CultureInfo.InvariantCulture);
                    break;
                case "--ui-pixels":
                    uiPixels = double.Parse(v, CultureInfo.InvariantCulture);
                    break;
                case "--screenshot":
                    screenshot = v;
                    break;
                case "--size" when v.Split('x') is [string w, string h]:
                    width = int.Parse(w, CultureInfo.InvariantCulture);
                    height = int.Parse(h, CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"bare: unknown option {args[i]}");
                    return 2;
            }
        }
        if (draws < 1 || triangles < draws * 2L || frames <= Warmup || uiQuads < 0 || uiPixels < 0 || (uiQuads == 0) != (uiPixels == 0) || uiPage is < 64 or > 8192)
        {
            Console.Error.WriteLine("usage: Spawnfield.Bench.Bare --draws N --triangles T [--ui-quads Q --ui-pixels P [--ui-page S]] [--size WxH] [--frames F > 60], T >= 2N, Q and P both or neither, 64 <= S <= 8192");
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("bare: no display (run under xvfb-run)");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "bare");
        Raylib.SetTargetFPS(0);
        var ui = new Interface(uiQuads, uiPixels, uiPage, width, height);
        double ms = Run(draws, triangles, frames, screenshot, ui, out double sceneMs, out double uiMs, out double presentMs, out int measured);
        ui.Unload();
        Raylib.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare: {measured} frames, {ms:0.00} ms a frame, of which sending the draws {sceneMs:0.00}, the interface {uiMs:0.00}, the present {presentMs:0.00}; {draws} draws, {triangles} triangles; interface {uiQuads} quads over {uiPixels:0} pixels"));
        return 0;
    }

    private static double Run(int draws, long triangles, int frames, string? screenshot, Interface ui, out double sceneMs, out double uiMs, out double presentMs, out int measured)
    {
        Shader shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        SetUniforms(shader);
        Material material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // Half the draws are ground tiles, half walls on them; the triangles shared out evenly, the remainder to the first.
        int grounds = Math.Max(1, (draws + 1) / 2);
        var meshes = new Mesh[draws];
        var models = new Matrix4x4[draws];
        int side = (int)Math.Ceiling(Math.Sqrt(grounds));
        const float span = 90f;
        float tile = span / side;
        for (int i = 0; i < draws; i++)
        {
            long share = (triangles / draws) + (i == 0 ? triangles % draws : 0);
            var colour = new Color((byte)(90 + (i * 37 % 120)), (byte)(110 + (i * 53 % 100)), (byte)(70 + (i * 29 % 90)), (byte)255);
            meshes[i] = Grid((int)(share / 2), share % 2 == 1, colour);
            if (i < grounds)
            {
                int gx = i % side, gz = i / side;
                models[i] = Matrix4x4.CreateScale(tile, 1f, tile) * Matrix4x4.CreateTranslation((gx * tile) - (span / 2f), 0f, -gz * tile);
            }
            else
            {
                // Walls 4 to 10 m tall and wide, turned across the view, spread over the ground's far half.
                int k = i - grounds;
                float x = ((k * 13 % 9) - 4) * 8f, z = -10f - (k * 7 % 8 * 8f);
                float size = 4f + (k * 3 % 7);
                models[i] = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateRotationY((k * 0.7f % 1.2f) - 0.6f) * Matrix4x4.CreateTranslation(x, size * 0.5f, z);
            }
        }
        // raylib takes its matrices the other way round from System.Numerics.
        for (int i = 0; i < draws; i++)
            models[i] = Matrix4x4.Transpose(models[i]);
        var camera = new Camera3D(new Vector3(0f, 1.7f, 6f), new Vector3(0f, 1.2f, -10f), Vector3.UnitY, 70f, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(0.1f, 300f);
        long counted = 0, scene = 0, overlay = 0, present = 0;
        // As the game's profile: SPAWNFIELD_PROFILE_SETTLE=S leaves out the first S seconds as well as the first frames.
        long settle = double.TryParse(Environment.GetEnvironmentVariable("SPAWNFIELD_PROFILE_SETTLE"), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) && seconds > 0
            ? (long)(seconds * Stopwatch.Frequency) : 0;
        long first = Stopwatch.GetTimestamp();
        bool counting = false;
        measured = 0;
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            long start = Stopwatch.GetTimestamp();
            counting = counting || (f >= Warmup && start - first >= settle);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(150, 190, 230, 255));
            Raylib.BeginMode3D(camera);
            long sceneStart = Stopwatch.GetTimestamp();
            for (int i = 0; i < draws; i++)
                Raylib.DrawMesh(meshes[i], material, models[i]);
            Raylib.EndMode3D();
            long uiStart = Stopwatch.GetTimestamp();
            if (counting)
                scene += uiStart - sceneStart;
            ui.Draw();
            if (counting)
                overlay += Stopwatch.GetTimestamp() - uiStart;
            if (f == frames - 1 && screenshot is not null)
            {
                Image shot = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(shot, screenshot);
                Raylib.UnloadImage(shot);
            }
            long presentStart = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            if (counting)
            {
                long end = Stopwatch.GetTimestamp();
                present += end - presentStart;
                counted += end - start;
                measured++;
            }
        }
        foreach (Mesh m in meshes)
            Raylib.UnloadMesh(m);
        Raylib.UnloadShader(shader);
        double per = 1000.0 / Stopwatch.Frequency / Math.Max(1, measured);
        sceneMs = scene * per;
        uiMs = overlay * per;
        presentMs = present * per;
        return counted * per;
    }

    private static void SetUniforms(Shader shader)
    {
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightColor"), new Vector3(0.8f, 0.78f, 0.7f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), new Vector3(0.45f, 0.48f, 0.55f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogColor"), new Vector3(0.6f, 0.75f, 0.9f), ShaderUniformDataType.Vec3);
        // Linear fog from 60 to 220 m: end, and one over its length.
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogParams"), new Vector4(1f, 60f, 220f, 1f / 160f), ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// A unit square in x and z, gently bumped, cut into <paramref name="quads"/> quads (two triangles each) plus
    /// one more triangle when <paramref name="extra"/>, with flat normals per triangle, coloured <paramref name="colour"/>.
    /// </summary>
    private static Mesh Grid(int quads, bool extra, Color colour)
    {
        int cols = Math.Max(1, (int)Math.Sqrt(quads));
        int rows = Math.Max(1, quads / cols);
        int full = cols * rows;
        // Quads the grid's rectangle leaves over, and the odd triangle, are laid as slivers along one edge.
        int leftover = quads - full;
        int tris = (full * 2) + (leftover * 2) + (extra ? 1 : 0);
        var mesh = new Mesh(tris * 3, tris);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        Span<Vector3> v = mesh.VerticesAs<Vector3>();
        Span<Vector3> n = mesh.NormalsAs<Vector3>();
        Span<Color> c = mesh.ColorsAs<Color>();
        int at = 0;
        static float Bump(float x, float z) => 0.02f * MathF.Sin(x * 17f) * MathF.Cos(z * 13f);
        void Tri(Vector3 a, Vector3 b, Vector3 d, Span<Vector3> v, Span<Vector3> n, Span<Color> c)
        {
            Vector3 normal = Vector3.Cross(b - a, d - a);
            normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY;
            foreach (Vector3 p in (ReadOnlySpan<Vector3>)[a, b, d])
            {
                v[at] = p;
                n[at] = normal;
                c[at] = colour;
                at++;
            }
        }
        Vector3 P(float x, float z) => new(x - 0.5f, Bump(x, z), z - 0.5f);
        for (int r = 0; r < rows; r++)
        {
            for (int q = 0; q < cols; q++)
            {
                float x0 = (float)q / cols, x1 = (float)(q + 1) / cols, z0 = (float)r / rows, z1 = (float)(r + 1) / rows;
                Tri(P(x0, z0), P(x1, z1), P(x1, z0), v, n, c);
                Tri(P(x0, z0), P(x0, z1), P(x1, z1), v, n, c);
            }
        }
        for (int i = 0; i < (leftover * 2) + (extra ? 1 : 0); i++)
        {
            float x0 = (float)i / ((leftover * 2) + 1), x1 = (float)(i + 1) / ((leftover * 2) + 1);
            Tri(P(x0, 0f), P(x1, 0.01f), P(x1, 0f), v, n, c);
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}

/// <summary>
/// The interface's share of a frame: <c>quads</c> quads of one size, together covering <c>pixels</c> pixels, laid
/// in rows from the top-left like a heads-up display (wrapping over the window again if they cover more than it),
/// drawn as the game's canvas is: in one batch from one texture, a page of <c>page</c> texels a side with panels
/// of several colours and alphas on it, each quad taking its own part of the page a texel a pixel, alpha
/// blended, without depth test.
/// </summary>
internal sealed class Interface
{
    private readonly Rectangle[] _quads;
    private readonly Rectangle[] _sources;
    private readonly Texture2D _texture;
    private readonly int _page;

    public Interface(int quads, double pixels, int page, int width, int height)
    {
        _page = page;
        _sources = new Rectangle[quads];
        _quads = new Rectangle[quads];
        if (quads == 0)
            return;
        float side = (float)Math.Sqrt(pixels / quads);
        // Panels narrower than the window keep a whole number across a row.
        float w = Math.Min(side * 2f, width), h = (float)(pixels / quads / w);
        int across = Math.Max(1, (int)(width / w)), down = Math.Max(1, (int)(height / h));
        // Where each quad's texels lie on the page, in rows, wrapping.
        float sw = Math.Min(w, page), sh = Math.Min(h, page);
        int pageAcross = Math.Max(1, (int)(page / sw)), pageDown = Math.Max(1, (int)(page / sh));
        for (int i = 0; i < quads; i++)
        {
            int cell = i % (across * down);
            _quads[i] = new Rectangle(cell % across * w, cell / across * h, w, h);
            int source = i % (pageAcross * pageDown);
            _sources[i] = new Rectangle(source % pageAcross * sw, source / pageAcross * sh, sw, sh);
        }
        Image panel = Raylib.GenImageColor(page, page, new Color(255, 255, 255, 0));
        for (int y = 0, k = 0; y < page; y += 48)
        {
            for (int x = 0; x < page; x += 48, k++)
            {
                Raylib.ImageDrawRectangle(ref panel, x + 2, y + 2, 44, 44, new Color((byte)(40 + (k * 37 % 200)), (byte)(50 + (k * 53 % 180)), (byte)(80 + (k * 29 % 160)), (byte)(150 + (k * 17 % 105))));
                Raylib.ImageDrawCircle(ref panel, x + 24, y + 24, 12, new Color(250, 250, 250, 255));
            }
        }
        _texture = Raylib.LoadTextureFromImage(panel);
        Raylib.UnloadImage(panel);
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
    }

    public void Draw()
    {
        if (_quads.Length == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(_texture.Id);
        Rlgl.Color4ub(255, 255, 255, 255);
        float page = _page;
        for (int i = 0; i < _quads.Length; i++)
        {
            Rectangle r = _quads[i], t = _sources[i];
            float u0 = t.X / page, v0 = t.Y / page, u1 = (t.X + t.Width) / page, v1 = (t.Y + t.Height) / page;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(r.X, r.Y);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex2f(r.X, r.Y + r.Height);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(r.X + r.Width, r.Y + r.Height);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex2f(r.X + r.Width, r.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    public void Unload()
    {
        if (_quads.Length > 0)
            Raylib.UnloadTexture(_texture);
    }
}
