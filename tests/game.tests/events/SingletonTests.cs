/*
 * Checks how Singleton<T> treats missing, duplicate and kept instances, judged by which objects
 * stay alive, what Instance returns and how many warnings the log holds. Each test registers scene
 * builders on a headless host and boots a scene; most then step the host, because a duplicate's
 * removal shows only after a Step. The singleton state is static per probe class, so it is reset
 * before and after each test.
 */
using Spawnfield.Game.Events;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;

namespace Spawnfield.Game.Tests.Events;

/// <summary>
/// A static field in a generic class exists once per closed type, so this probe's singleton state
/// is separate from AbsentProbe's.
/// </summary>
public sealed class ServiceProbe : Singleton<ServiceProbe>
{
}

public sealed class AbsentProbe : Singleton<AbsentProbe>
{
}

public sealed class SingletonTests : IDisposable
{
    private readonly HeadlessHost _host = EventsTestHost.Create();

    public SingletonTests()
    {
        Singleton<ServiceProbe>.ResetForTests();
        Singleton<AbsentProbe>.ResetForTests();
    }

    public void Dispose()
    {
        _host.Dispose();
        Singleton<ServiceProbe>.ResetForTests();
        Singleton<AbsentProbe>.ResetForTests();
    }

    private int Warnings(string message) => _host.Runtime.Log.Count(message);

    [Fact]
    public void ASecondInstanceInTheSceneWarnsAndIsDestroyedAtTheEndOfTheFrame()
    {
        ServiceProbe? first = null, second = null;
        _host.Runtime.Scenes.Register("Main", 0, _ =>
        {
            first = new GameObject("First").AddComponent<ServiceProbe>();
            second = new GameObject("Second").AddComponent<ServiceProbe>();
        });

        _host.Boot("Main");

        Assert.Equal(1, Warnings("[SINGLETON] There is more than one instance of class ServiceProbe in the scene!"));
        // Destruction is deferred: the duplicate is still alive after Boot and goes, along with
        // its GameObject, in the next Step.
        Assert.True(second.Alive());
        _host.Step();
        Assert.False(second.Alive());
        Assert.False(second!.gameObject.Alive());
        Assert.True(first.Alive());
        Assert.Same(first, ServiceProbe.Instance);
        Assert.Equal(0, Warnings("[SINGLETON] The class ServiceProbe could not be found in the scene!"));
    }

    /// <summary>
    /// A failed lookup is not remembered, so two reads give two warnings. The ServiceProbe in the
    /// scene shows that another singleton type does not satisfy the lookup.
    /// </summary>
    [Fact]
    public void AClassWithoutAComponentWarnsOnEveryAccessAndGivesNull()
    {
        _host.Runtime.Scenes.Register("Main", 0, _ => new GameObject("Other").AddComponent<ServiceProbe>());
        _host.Boot("Main");

        Assert.Null(AbsentProbe.Instance);
        Assert.Null(AbsentProbe.Instance);

        Assert.Equal(2, Warnings("[SINGLETON] The class AbsentProbe could not be found in the scene!"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheInstanceOutlivesItsSceneOnlyWhenKeptAcrossLoads(bool dontDestroyOnLoad)
    {
        ServiceProbe? created = null;
        _host.Runtime.Scenes.Register("First", 0, _ =>
        {
            created = new GameObject("Service").AddComponent<ServiceProbe>();
            // Set after AddComponent has returned, so the singleton has to honour a flag that it
            // could not see while being added.
            created.dontDestroyOnLoad = dontDestroyOnLoad;
        });
        _host.Runtime.Scenes.Register("Second", 1, _ => new GameObject("Floor"));
        _host.Boot("First");
        _host.Step();
        Assert.Same(created, ServiceProbe.Instance);

        _host.Boot("Second");
        _host.Step();

        Assert.Equal(dontDestroyOnLoad, created.Alive());
        Assert.Equal(dontDestroyOnLoad ? created : null, ServiceProbe.Instance);
        // Counted after the Instance read above, since that read is what logs the warning when the
        // instance is gone.
        Assert.Equal(dontDestroyOnLoad ? 0 : 1, Warnings("[SINGLETON] The class ServiceProbe could not be found in the scene!"));
    }

    [Fact]
    public void AKeptInstanceRemovesTheCopyThatALaterSceneBrings()
    {
        ServiceProbe? kept = null, copy = null;
        _host.Runtime.Scenes.Register("First", 0, _ =>
        {
            kept = new GameObject("Service").AddComponent<ServiceProbe>();
            kept.dontDestroyOnLoad = true;
        });
        _host.Runtime.Scenes.Register("Second", 1, _ => copy = new GameObject("Service").AddComponent<ServiceProbe>());
        _host.Boot("First");

        _host.Boot("Second");
        _host.Step();

        Assert.True(kept.Alive());
        Assert.False(copy.Alive());
        Assert.Same(kept, ServiceProbe.Instance);
        Assert.Equal(1, Warnings("[SINGLETON] There is more than one instance of class ServiceProbe in the scene!"));
    }
}
