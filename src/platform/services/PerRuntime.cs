using System.Runtime.CompilerServices;
using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.Services;

/// <summary>
/// One service instance per running world, made on first use. Services hang off the runtime this way so that
/// each test's world starts clean and nothing outlives the world it served.
/// </summary>
public sealed class PerRuntime<T>(Func<Runtime, T> create) where T : class
{
    private readonly ConditionalWeakTable<Runtime, T> _instances = new();

    /// <summary>The current world's instance; made on first use.</summary>
    public T Current => For(Runtime.Require());

    public T For(Runtime runtime) => _instances.GetValue(runtime, rt => create(rt));

    /// <summary>Puts <paramref name="instance"/> in place for the current world (tests, hosts that build their own).</summary>
    public void Use(T instance) => _instances.AddOrUpdate(Runtime.Require(), instance);

    public bool TryGet(Runtime runtime, out T? instance) => _instances.TryGetValue(runtime, out instance);
}
