/*
 * Starts the game through its own entry point, handing it a callback that adds the development
 * scenes and tools.
 */
namespace Spawnfield.Dev;

internal static class Program
{
    private static int Main(string[] args) => App.Program.Run(args, host =>
    {
        DevScenes.Register(host.Runtime);
        DevShots.Register(host.Runtime);
        CarShots.Register(host.Runtime);
        DevShots.Attach(host);
        DevScreens.Register(host.Runtime);
        LoadTour.AttachIfAsked(host);
    });
}
