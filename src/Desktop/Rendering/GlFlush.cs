using System.Runtime.InteropServices;

namespace OpenCity.Desktop;

/// <summary>
/// glFlush, which raylib does not expose: it sends what was drawn so far to be rasterised without waiting for it.
/// On a software GL that lets the rasteriser threads fill pixels while the main thread goes on with the next draws.
/// Without a GL library to find it in, it does nothing.
/// </summary>
static unsafe class GlFlush
{
    static readonly delegate* unmanaged<void> flush = Load();

    static delegate* unmanaged<void> Load()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var f)) return (delegate* unmanaged<void>)f;
        return null;
    }

    public static void Submit() { if (flush != null) flush(); }
}
