using Raylib_cs;
using Spawnfield.Platform.Raylib;
using Rl = Raylib_cs.Raylib;

namespace Spawnfield.Window.Tests;

/// <summary>The scene's programs drawn ahead behind the loading screen, in a small window of this process.</summary>
public class ProgramWarmupTests
{
    [DisplayFact]
    public unsafe void Warming_the_programs_takes_a_step_a_call_ends_and_changes_no_pixel()
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(96, 64, "warm-up test");
        Assert.True(Rl.IsWindowReady());
        try
        {
            using var cache = new GpuCache();
            var scene = new SceneRenderer(cache);
            Rl.BeginDrawing();
            // Half of one colour, half of another, so a stray fill of either would show.
            Rl.ClearBackground(new Color(30, 90, 160, 255));
            Rl.DrawRectangle(0, 0, 48, 64, new Color(200, 60, 40, 255));
            Rlgl.DrawRenderBatchActive();
            byte[] before = Pixels();
            // Looking down on the ground where the warm-up's shapes lie, so any that were drawn would show.
            Rl.BeginMode3D(new Camera3D(new System.Numerics.Vector3(0f, 8f, 0.01f), System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitY, 60f, CameraProjection.Perspective));
            int steps = 0;
            while (scene.WarmNextProgram())
                Assert.True(++steps < 100, "the warm-up does not end");
            Rlgl.DrawRenderBatchActive();
            Rl.EndMode3D();
            Assert.Equal(9, steps);
            // Once done, done: a later build takes no more steps.
            Assert.False(scene.WarmNextProgram());
            Assert.Equal(before, Pixels());
            Rl.EndDrawing();
            scene.Dispose();
        }
        finally
        {
            Rl.CloseWindow();
        }

        static byte[] Pixels()
        {
            Raylib_cs.Image img = Rl.LoadImageFromScreen();
            try
            {
                return new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray();
            }
            finally
            {
                Rl.UnloadImage(img);
            }
        }
    }
}
