using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Spawnfield.Platform.Core;

/// <summary>
/// The first call of every method compiles it, and the first frame of a scene calls hundreds of methods for the
/// first time (its Start, Update and drawing code), which is what made that frame long. A worker thread compiles
/// the game's own code while the player is on the loading screen or the home screen, so that frame only runs it.
/// Generic methods and methods of generic types are left out: their code depends on the type arguments.
/// </summary>
public static class CodeWarmup
{
    private static int s_started;

    /// <summary>The warm-up under way or done; null until started.</summary>
    public static Task<int>? Running { get; private set; }

    /// <summary>Time the worker spent, once it is done.</summary>
    public static TimeSpan Spent { get; private set; }

    /// <summary>Starts compiling the methods of <paramref name="assemblies"/> on a worker thread, the first time only.</summary>
    public static void StartOnce(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0)
            return;
        var done = new TaskCompletionSource<int>();
        Running = done.Task;
        // A thread of its own below the main thread's priority: on a machine with one core it yields to the frames.
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(Prepare(assemblies));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "code warm-up",
        };
        thread.Start();
    }

    /// <summary>Compiles every method of <paramref name="assemblies"/> that can be compiled ahead; returns how many.</summary>
    public static int Prepare(IEnumerable<Assembly> assemblies)
    {
        long start = Stopwatch.GetTimestamp();
        int prepared = 0;
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (Assembly assembly in assemblies)
        {
            foreach (Type type in Types(assembly))
            {
                if (type.ContainsGenericParameters)
                    continue;
                foreach (MethodBase method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters
                        || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0
                        || (method.Attributes & MethodAttributes.PinvokeImpl) != 0)
                        continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        prepared++;
                    }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException or MissingMethodException)
                    {
                        // A method the runtime will not compile ahead is compiled at its first call as before.
                    }
                }
            }
        }
        Spent = Stopwatch.GetElapsedTime(start);
        return prepared;
    }

    private static Type[] Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }
}
