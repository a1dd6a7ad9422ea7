using Spawnfield.Platform.Core;
using Spawnfield.Platform.Scenes;

namespace Spawnfield.Platform.Hosting;

/// <summary>
/// Runs the frame without a window at a fixed frame time, so game logic can be driven and checked
/// frame by frame. Tests use one per test; the executable uses it for --headless.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(RuntimeOptions? options = null, float frameTime = 1f / 60f)
    {
        if (frameTime <= 0f)
            throw new ArgumentOutOfRangeException(nameof(frameTime), "frame time must be positive");
        Runtime = new Runtime(options);
        FrameTime = frameTime;
        // Frames here take no real time, so a real clock would only make the frame a scene appears in vary.
        Runtime.Scenes.BuildClock = static () => 0;
    }

    public Runtime Runtime { get; }

    public float FrameTime { get; set; }

    public int FramesRun { get; private set; }

    /// <summary>Loads a registered scene in place of every loaded one, at once.</summary>
    public Scene Boot(string sceneName) => Runtime.Scenes.LoadNow(sceneName, LoadSceneMode.Single);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            Runtime.RunFrame(FrameTime);
            FramesRun++;
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    /// <summary>Steps for <paramref name="seconds"/> of unscaled time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    public void Dispose()
    {
        Runtime.BroadcastQuit();
        Runtime.Dispose();
    }
}
