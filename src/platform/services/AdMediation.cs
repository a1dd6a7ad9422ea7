using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.Services;

/// <summary>The ad mediation service of the running world: the simulated one unless another was put in place.</summary>
public static class AdMediation
{
    private static readonly PerRuntime<IAdNetwork> s_networks = new(Create);

    public static IAdNetwork Network => s_networks.Current;

    public static IAdNetwork For(Runtime runtime) => s_networks.For(runtime);

    /// <summary>The network already in place for <paramref name="runtime"/>, without making one; for drawing it each frame.</summary>
    public static IAdNetwork? Peek(Runtime runtime) => s_networks.TryGet(runtime, out IAdNetwork? network) ? network : null;

    /// <summary>Puts <paramref name="network"/> in place for the current world; a frame-driven one joins the frame.</summary>
    public static void Use(IAdNetwork network)
    {
        Runtime rt = Runtime.Require();
        if (s_networks.TryGet(rt, out IAdNetwork? old) && old is IFrameSystem oldSystem)
            rt.RemoveSystem(oldSystem);
        s_networks.Use(network);
        if (network is IFrameSystem system)
            rt.AddSystem(system);
    }

    private static SimulatedAdNetwork Create(Runtime rt)
    {
        var network = new SimulatedAdNetwork(SimulatedAdSettings.FromSettings(rt.Options.Folders), rt.Random, rt.Time);
        rt.AddSystem(network);
        return network;
    }
}
