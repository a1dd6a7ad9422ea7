/*
 * Pins down when a frame system registered in the middle of a phase starts to receive calls. Both
 * Recorders write to one journal, and the callback of the first registers the second while
 * AfterInput is still being handed out.
 */
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;

namespace Spawnfield.Platform.Tests.Core;

public class FrameSystemTests
{
    private sealed class Recorder(List<string> journal, string name, Action? onAfterInput = null) : IFrameSystem
    {
        public void AfterInput()
        {
            journal.Add(name + ".AfterInput");
            onAfterInput?.Invoke();
        }

        public void EndFrame() => journal.Add(name + ".EndFrame");
    }

    [Fact]
    public void A_system_added_during_a_phase_joins_at_the_next_phase()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        bool added = false;
        host.Runtime.AddSystem(new Recorder(journal, "a", () =>
        {
            if (added)
                return;
            added = true;
            host.Runtime.AddSystem(new Recorder(journal, "b"));
        }));

        host.Step(2);

        // b misses the AfterInput walk that added it, gets EndFrame of that same frame, and takes
        // part in both phases from the second frame on.
        Assert.Equal(["a.AfterInput", "a.EndFrame", "b.EndFrame", "a.AfterInput", "b.AfterInput", "a.EndFrame", "b.EndFrame"], journal);
    }
}
