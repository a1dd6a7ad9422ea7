using System.Numerics;
using Raylib_cs;
using Spawnfield.Platform.Devices;
using Rl = Raylib_cs.Raylib;

namespace Spawnfield.Platform.Raylib;

/// <summary>
/// The desktop side of the window: the cursor captured while the game asks for it and the window has focus,
/// the player's window mode, V-sync, frame cap and render scale, controller mappings, and the notice that
/// names a saved screenshot.
/// </summary>
public sealed partial class WindowHost
{
    private const double NoticeSeconds = 3.0;
    private const string MappingsFile = "gamecontrollerdb.txt";

    private bool _cursorCaptured;
    private WindowMode _appliedMode = WindowMode.Windowed;
    private bool _appliedVSync;
    private (int w, int h) _windowedSize;
    private RenderTexture2D _sceneTarget;
    private bool _hasSceneTarget;
    private TextPainter? _noticeText;
    private string? _notice;
    private double _noticeUntil;

    /// <summary>Where the game's text goes for the notice; set when the window opens.</summary>
    private void OpenDesktop(TextPainter text)
    {
        _noticeText = text;
        _input.EscapeCapture = _ads!.TakeEscape;
        _windowedSize = (_options.Width, _options.Height);
        // Newer pad mappings than the ones built in: an SDL controller database in the config folder.
        string mappings = Path.Combine(Runtime.Options.Folders.ConfigDir, MappingsFile);
        if (File.Exists(mappings))
        {
            try
            {
                int added = Rl.SetGamepadMappings(File.ReadAllText(mappings));
                Logging.Debug.Log($"controller mappings read from {mappings} ({added})");
            }
            catch (IOException e)
            {
                Logging.Debug.LogWarning($"controller mappings {mappings} could not be read ({e.Message})");
            }
        }
    }

    /// <summary>The effective frame cap: the player's, else the game's target.</summary>
    private int FrameCap(DeviceState device) => _uncapped ? 0 : device.display.frameCap ?? device.targetFrameRate;

    private void ApplyDesktop(bool focused)
    {
        // Held only while the game asks and the window is the player's; a lost focus frees the pointer at once.
        bool capture = Runtime.Input.cursorLockRequested && focused;
        if (capture != _cursorCaptured)
        {
            _cursorCaptured = capture;
            if (capture)
                Rl.DisableCursor();
            else
                Rl.EnableCursor();
            Logging.Debug.Log(capture ? "cursor captured" : "cursor released");
        }
        DisplaySettings display = Runtime.Device.display;
        if (display.vSync != _appliedVSync)
        {
            _appliedVSync = display.vSync;
            if (display.vSync)
                Rl.SetWindowState(ConfigFlags.VSyncHint);
            else
                Rl.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (display.windowMode != _appliedMode)
            ApplyWindowMode(display.windowMode);
    }

    private void ApplyWindowMode(WindowMode mode)
    {
        WindowMode from = _appliedMode;
        _appliedMode = mode;
        if (from == WindowMode.Windowed && !Rl.IsWindowFullscreen() && !Rl.IsWindowState(ConfigFlags.BorderlessWindowMode))
            _windowedSize = (Rl.GetScreenWidth(), Rl.GetScreenHeight());
        if (Rl.IsWindowFullscreen())
            Rl.ToggleFullscreen();
        if (Rl.IsWindowState(ConfigFlags.BorderlessWindowMode))
            Rl.ToggleBorderlessWindowed();
        switch (mode)
        {
            case WindowMode.Borderless:
                Rl.ToggleBorderlessWindowed();
                break;
            case WindowMode.FullScreen:
                // Full screen keeps the window's size as its video mode: take the monitor's first.
                int monitor = Rl.GetCurrentMonitor();
                int mw = Rl.GetMonitorWidth(monitor), mh = Rl.GetMonitorHeight(monitor);
                if (mw > 0 && mh > 0)
                    Rl.SetWindowSize(mw, mh);
                Rl.ToggleFullscreen();
                break;
            default:
                Rl.SetWindowSize(_windowedSize.w, _windowedSize.h);
                break;
        }
        Logging.Debug.Log($"window mode {mode}");
    }

    /// <summary>Draws the scene, at the player's render scale into a smaller target stretched over the window.</summary>
    /// <summary>The scene's culling and batching for the target <see cref="DrawScene"/> draws into.</summary>
    private void PrepareScene()
    {
        float scale = Math.Clamp(Runtime.Device.display.renderScale, 0.25f, 1f);
        int w = Math.Max(1, Rl.GetScreenWidth()), h = Math.Max(1, Rl.GetScreenHeight());
        if (scale >= 0.999f)
            _scene!.Prepare(Runtime);
        else
            _scene!.Prepare(Runtime, Math.Max(1, (int)(w * scale)), Math.Max(1, (int)(h * scale)));
    }

    private void DrawScene()
    {
        float scale = Math.Clamp(Runtime.Device.display.renderScale, 0.25f, 1f);
        int w = Math.Max(1, Rl.GetScreenWidth()), h = Math.Max(1, Rl.GetScreenHeight());
        if (scale >= 0.999f)
        {
            _scene!.Draw(Runtime);
            return;
        }
        int tw = Math.Max(1, (int)(w * scale)), th = Math.Max(1, (int)(h * scale));
        if (!_hasSceneTarget || _sceneTarget.Texture.Width != tw || _sceneTarget.Texture.Height != th)
        {
            if (_hasSceneTarget)
                Rl.UnloadRenderTexture(_sceneTarget);
            _sceneTarget = Rl.LoadRenderTexture(tw, th);
            Rl.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
            _hasSceneTarget = true;
        }
        Rl.BeginTextureMode(_sceneTarget);
        _scene!.Draw(Runtime, tw, th);
        Rl.EndTextureMode();
        // Render textures are stored upside down.
        Rl.DrawTexturePro(_sceneTarget.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
    }

    private bool ScreenshotKeyPressed() => Runtime.Device.display.screenshotKey is var key && key != Controls.KeyCode.None && Runtime.Input.GetKeyDown(key);

    private void ShowScreenshotNotice(string path, bool saved)
    {
        _notice = saved ? $"Screenshot saved: {path}" : "The screenshot could not be saved";
        _noticeUntil = Rl.GetTime() + NoticeSeconds;
        if (saved)
        {
            Runtime.Device.lastScreenshot = path;
            Logging.Debug.Log($"screenshot saved to {path}");
        }
    }

    private void DrawNotice()
    {
        if (_notice is null || _noticeText is null)
            return;
        if (Rl.GetTime() > _noticeUntil)
        {
            _notice = null;
            return;
        }
        int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
        float size = Math.Max(14f, h / 36f);
        float tw = _noticeText.Measure(_notice, size, bold: false);
        var box = new Rectangle(((w - tw) / 2f) - (size * 0.8f), h - (size * 3.2f), tw + (size * 1.6f), size * 1.8f);
        // Flat 2D over everything: without the depth test the glyphs blend over the box instead of cutting it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rl.DrawRectangleRounded(box, 0.4f, 8, new Color(0, 0, 0, 190));
        _noticeText.Draw(_notice, new Vector2(box.X + (size * 0.8f), box.Y + (size * 0.4f)), size, bold: false, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private void DisposeDesktop()
    {
        if (_hasSceneTarget)
            Rl.UnloadRenderTexture(_sceneTarget);
        _hasSceneTarget = false;
    }
}
