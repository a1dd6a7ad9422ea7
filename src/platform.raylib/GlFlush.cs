using System.Reflection;
using System.Runtime.InteropServices;

namespace Spawnfield.Platform.Raylib;

/// <summary>
/// The OpenGL flush of the context the native library drew with, through the function pointer its loader
/// filled in when the window opened: it hands the frame's draws to the rasteriser without waiting for them.
/// Without it (a library built otherwise) flushing does nothing and the swap sends the draws instead.
/// </summary>
internal readonly unsafe struct GlFlush
{
    private readonly delegate* unmanaged<void> _flush;

    private GlFlush(delegate* unmanaged<void> flush) => _flush = flush;

    /// <summary>Looks the pointer up; call once the window (and its context) is open.</summary>
    public static GlFlush Find()
    {
        Assembly bindings = typeof(Raylib_cs.Raylib).Assembly;
        if (!NativeLibrary.TryLoad("raylib", bindings, null, out nint library))
            return default;
        // The loader's variable holding the pointer, not the function itself.
        if (!NativeLibrary.TryGetExport(library, "glad_glFlush", out nint slot) || slot == 0)
            return default;
        return new GlFlush(*(delegate* unmanaged<void>*)slot);
    }

    public void Flush()
    {
        if (_flush != null)
            _flush();
    }
}
