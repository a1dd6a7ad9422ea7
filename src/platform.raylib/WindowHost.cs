using System.Diagnostics;
using Raylib_cs;
using Spawnfield.Platform.Audio;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.UI;
using Image = Raylib_cs.Image;
using Rl = Raylib_cs.Raylib;

namespace Spawnfield.Platform.Raylib;

/// <summary>What the window host is asked for on the command line.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Spawnfield";

    /// <summary>Quit after this many frames; null runs until the window is closed or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save the last frame drawn, as a PNG.</summary>
    public string? ScreenshotPath { get; init; }
}

/// <summary>
/// Runs a world in a desktop window: the frame at the window's pace, the scene drawn lit, keyboard and mouse
/// into the input, the window's size and focus into the device. F11 toggles full screen, F12 saves a
/// screenshot into the state folder.
/// </summary>
public sealed partial class WindowHost : IDisposable
{
    private readonly WindowOptions _options;
    private readonly GpuCache _cache = new();
    private readonly UiAtlas _atlas = new();
    private readonly UiAtlasTextures _atlasPages = new();
    private SceneRenderer? _scene;
    private CanvasRenderer? _canvas;
    private AdOverlay? _ads;
    private readonly RaylibInput _input = new();
    private readonly FrameProfile? _profile = FrameProfile.FromEnvironment();
    private RaylibAudioBackend? _audio;
    private Font _font;
    private bool _ownsFont;
    private bool? _focused;
    private int _targetFps = -1;
    private readonly FramePacer _pacer = new();

    // Benchmarks measure what a frame costs, not the wait for the frame rate's next tick.
    private readonly bool _uncapped = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SPAWNFIELD_UNCAPPED"));
    private bool _open;
    private bool _last;
    private Action? _draw;
    private bool _presentPending;
    private GlFlush _flush;

    public WindowHost(RuntimeOptions runtimeOptions, WindowOptions options)
    {
        _options = options;
        Runtime = new Runtime(runtimeOptions);
        Runtime.Input.Source = _input;
    }

    public Runtime Runtime { get; }

    public int FramesRun { get; private set; }

    /// <summary>Hooks that draw over the scene each frame (the interface, overlays), in the order added.</summary>
    public List<Action<WindowHost>> Overlays { get; } = [];

    /// <summary>The interface font: a TrueType face from the system's font configuration, or raylib's own.</summary>
    public Font Font => _font;

    /// <summary>The size the font was rasterised at; draw it near this size for crisp text.</summary>
    public int FontBaseSize { get; private set; } = 10;

    /// <summary>Whether a window can be opened here: the desktop backend needs an X display.</summary>
    public static bool DisplayAvailable(out string reason)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "no display: DISPLAY is not set (run under a desktop session or xvfb-run, or use --headless)";
            return false;
        }
        reason = string.Empty;
        return true;
    }

    /// <summary>Opens the window. Call before the first frame; false (with the reason written to the error stream) when it cannot be.</summary>
    public bool Open()
    {
        if (!DisplayAvailable(out string reason))
        {
            Console.Error.WriteLine($"spawnfield: {reason}");
            return false;
        }
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Rl.IsWindowReady())
        {
            Console.Error.WriteLine("spawnfield: the window could not be opened");
            return false;
        }
        _open = true;
        _flush = GlFlush.Find();
        // Esc belongs to the game's pause menu, not to closing the window.
        Rl.SetExitKey(KeyboardKey.Null);
        _scene = new SceneRenderer(_cache);
        LoadFont();
        var text = new TextPainter(_font, _ownsFont);
        ShareFont(text);
        _canvas = new CanvasRenderer(_cache, text, _atlas, _atlasPages) { Sent = _profile is null ? null : new FillCount() };
        Runtime.Scenes.BuildWarmups.Add(new RenderWarmup(_canvas, _scene, _cache));
        _ads = new AdOverlay(Runtime, text);
        // Presses on an ad are the ad's: taken from the input snapshot, so neither the event system nor any
        // game code reading the mouse sees them.
        _input.PointerCapture = _ads.TakePointer;
        OpenDesktop(text);
        TextMetrics.Measure = (text, size, bold) => _canvas.Measure(text, size, bold);
        _audio = RaylibAudioBackend.TryOpen();
        if (_audio is not null)
            AudioSystem.Install(Runtime, _audio);
        UpdateDevice();
        return true;
    }

    /// <summary>
    /// The TrueType font's glyphs onto the interface's shared page, so text needs no texture change between
    /// images. Raylib's own bitmap font is drawn unfiltered and keeps its texture.
    /// </summary>
    private unsafe void ShareFont(TextPainter text)
    {
        if (!_ownsFont)
            return;
        Raylib_cs.Image img = Rl.LoadImageFromTexture(_font.Texture);
        if (img.Data == null)
            return;
        try
        {
            Rl.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
            if (_atlas.Pin(text, img.Width, img.Height, pixels) is not { } r)
                return;
            _atlasPages.Upload(_atlas);
            text.UseCopy(_atlasPages.Id(r.Page), r.X, r.Y, _atlas.PageSize, _atlas.PageSize);
        }
        finally
        {
            Rl.UnloadImage(img);
        }
    }

    private void LoadFont()
    {
        string? path = FindSystemFont();
        FontBaseSize = 48;
        if (path is not null)
        {
            int[] codepoints = FontCodepoints();
            _font = Rl.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
            if (_font.Texture.Id != 0 && _font.GlyphCount > 0)
            {
                Rl.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
                _ownsFont = true;
                return;
            }
        }
        _font = Rl.GetFontDefault();
        FontBaseSize = 10;
    }

    /// <summary>ASCII, the Latin supplements and the few symbols interface texts use.</summary>
    private static int[] FontCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 160; c < 384; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715]);
        return [.. list];
    }

    /// <summary>A sans-serif TrueType file as fontconfig names it, or null.</summary>
    private static string? FindSystemFont()
    {
        string? fcMatch = DeviceServices.FindOnPath("fc-match");
        if (fcMatch is null)
            return null;
        try
        {
            var psi = new ProcessStartInfo(fcMatch) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("sans");
            using Process? p = Process.Start(psi);
            if (p is null)
                return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            return file.Length > 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>Loads a registered scene in place of every loaded one, at once.</summary>
    public Scenes.Scene Boot(string sceneName) => Runtime.Scenes.LoadNow(sceneName, Scenes.LoadSceneMode.Single);

    /// <summary>Runs frames until the window closes, the game quits or the frame limit is reached.</summary>
    public void Run()
    {
        if (!_open)
            throw new InvalidOperationException("open the window first");
        int limit = _options.Frames ?? int.MaxValue;
        long lastStart = 0;
        while (FramesRun < limit && !Runtime.QuitRequested && !Rl.WindowShouldClose())
        {
            _profile?.BeginFrame();
            // The frame's own clock: the native one is kept by the end-of-drawing call, which this loop splits up.
            long start = Stopwatch.GetTimestamp();
            float delta = lastStart == 0 ? 0f : (float)Stopwatch.GetElapsedTime(lastStart, start).TotalSeconds;
            lastStart = start;
            UpdateDevice();
            _last = FramesRun + 1 == limit;
            Runtime.RunFrame(delta, _draw ??= Draw);
            // At a capped rate the frame is shown before the wait, so the wait adds nothing to what the player sees.
            if (_targetFps > 0)
                Present();
            _profile?.EndFrame();
            FramesRun++;
            _pacer.Wait(_targetFps);
        }
        Present();
        if (_options.ScreenshotPath is not null && FramesRun < limit)
            Console.Error.WriteLine("spawnfield: the window closed before the last frame; no screenshot was saved");
    }

    private void UpdateDevice()
    {
        DeviceState device = Runtime.Device;
        device.screenWidth = Math.Max(1, Rl.GetScreenWidth());
        device.screenHeight = Math.Max(1, Rl.GetScreenHeight());
        int target = FrameCap(device);
        if (target != _targetFps)
        {
            _targetFps = target;
            // The pacer keeps the rate; the native cap stays off.
            Rl.SetTargetFPS(0);
        }
        bool focused = Rl.IsWindowFocused();
        ApplyDesktop(focused || _focused is null);
        // Until the window has had focus once, its state says nothing (a display without a window manager never gives it).
        if (_focused is null)
        {
            if (focused)
                _focused = true;
            return;
        }
        if (focused != _focused)
        {
            _focused = focused;
            Application.SetFocus(focused);
        }
    }

    /// <summary>
    /// Shows the frame drawn last, if it is not shown yet: waits for the rasteriser to finish it and swaps it in.
    /// </summary>
    private void Present()
    {
        if (!_presentPending)
            return;
        _presentPending = false;
        Rl.SwapScreenBuffer();
    }

    private void Draw()
    {
        _profile?.Mark(FrameProfile.Phase.Update);
        // Uncapped, this frame's update, and the scene's culling and batching, run while the rasteriser is still
        // filling the last one; then that is shown.
        _cache.BeginFrame();
        PrepareScene();
        _profile?.Mark(FrameProfile.Phase.Scene);
        Present();
        _profile?.Mark(FrameProfile.Phase.Present);
        Rl.BeginDrawing();
        DrawScene();
        if (Runtime.Device.capturePath is { } picture)
            SavePicture(picture);
        _profile?.Mark(FrameProfile.Phase.Scene);
        Runtime.Trace?.Mark("draw scene");
        _profile?.Count(_scene!.DrawCalls, _scene.Triangles);
        _canvas!.Draw(Runtime);
        _profile?.Mark(FrameProfile.Phase.Canvas);
        if (_canvas.Sent is { } sent)
            _profile?.CountInterface(sent.Triangles, sent.Pixels);
        Runtime.Trace?.Mark("draw canvas");
        foreach (Action<WindowHost> overlay in Overlays)
            overlay(this);
        _ads!.Draw();
        Rlgl.DrawRenderBatchActive();
        _cache.Sweep();
        _profile?.Mark(FrameProfile.Phase.Overlays);
        if (_last && _options.ScreenshotPath is { } path)
            ScreenshotSaved = SaveScreenshot(path);
        // Read from the frame's input, which also has the keys tapped between two frames.
        if (ScreenshotKeyPressed())
        {
            EndDrawingWithScreenshot();
        }
        else
        {
            // The notice goes over the frame after any saving, so no saved frame shows it.
            DrawNotice();
            EndDrawing();
        }
        _profile?.Mark(FrameProfile.Phase.Present);
        Runtime.Trace?.Mark("draw present");
        // Full screen as a borderless window the size of the monitor: the window reports its new size like any
        // resize, so the scene, the interface and the ads are laid out for it. (The exclusive mode keeps reporting
        // the old window size when the monitor has no video mode of that size.)
        if (Runtime.Input.GetKeyDown(Controls.KeyCode.F11))
            Rl.ToggleBorderlessWindowed();
    }

    /// <summary>Saves the frame into the state folder, named by the time. (The native library's own F12 capture
    /// lives in its end-of-drawing call, which this host does not use.)</summary>
    private void EndDrawingWithScreenshot()
    {
        string state = Path.GetFullPath(Runtime.Options.Folders.StateDir);
        Directory.CreateDirectory(state);
        string shot = Path.Combine(state, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        ShowScreenshotNotice(shot, SaveScreenshot(shot));
        DrawNotice();
        EndDrawing();
    }

    /// <summary>
    /// Sends the rest of the frame and starts the rasteriser on it without waiting; <see cref="Present"/> shows it.
    /// The swap comes after the next frame's update (uncapped) so the game's work for that frame overlaps the
    /// filling of this one, as it would beside a graphics card.
    /// </summary>
    private void EndDrawing()
    {
        Rlgl.DrawRenderBatchActive();
        _flush.Flush();
        _presentPending = true;
    }

    public const int PictureWidth = 320;
    public const int PictureHeight = 180;

    /// <summary>
    /// Saves the scene drawn so far this frame, before the interface goes over it, as a small picture at
    /// <paramref name="path"/> (see <see cref="PictureFile"/>).
    /// </summary>
    private unsafe void SavePicture(string path)
    {
        Runtime.Device.capturePath = null;
        Rlgl.DrawRenderBatchActive();
        Image img = Rl.LoadImageFromScreen();
        Rl.ImageResize(ref img, PictureWidth, PictureHeight);
        Rl.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        try
        {
            PictureFile.Write(path, img.Width, img.Height, new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logging.Debug.LogWarning($"the picture could not be saved to {path}: {e.Message}");
        }
        finally
        {
            Rl.UnloadImage(img);
        }
    }

    /// <summary>Whether the last frame was saved to <see cref="WindowOptions.ScreenshotPath"/>.</summary>
    public bool ScreenshotSaved { get; private set; }

    /// <summary>Saves what has been drawn so far this frame as a PNG at <paramref name="path"/>.</summary>
    public bool SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            if (Path.GetDirectoryName(full) is { } dir)
                Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logging.Debug.LogWarning($"the screenshot could not be saved to {full}: {e.Message}");
            return false;
        }
        Image img = Rl.LoadImageFromScreen();
        bool ok = Rl.ExportImage(img, full);
        Rl.UnloadImage(img);
        if (!ok)
            Logging.Debug.LogWarning($"the screenshot could not be saved to {full}");
        return ok;
    }

    public void Dispose()
    {
        _profile?.Print(Console.Error);
        if (_profile is not null)
            Console.Error.WriteLine($"interface atlas: {_atlas.Images} images on {_atlas.Pages} pages of {_atlas.PageSize}, {_atlas.Repacks} repacks, {_atlasPages.Uploads} uploads, {_atlas.Alone} look-ups refused (too large or no room)");
        Runtime.BroadcastQuit();
        Runtime.Dispose();
        _input.Dispose();
        if (!_open)
            return;
        TextMetrics.Measure = TextMetrics.Estimate;
        DisposeDesktop();
        _scene?.Dispose();
        _cache.Dispose();
        _atlasPages.Dispose();
        _audio?.Dispose();
        if (_ownsFont)
            Rl.UnloadFont(_font);
        Rl.CloseWindow();
        _open = false;
    }
}
