using System.Runtime.InteropServices;
using Raylib_cs;

namespace Norvane.Desktop.Rendering;

/// <summary>OpenGL entry points from the loader inside the raylib library, so they match its context: the loader
/// keeps each function's address in a variable named after it ("glad_glReadPixels").</summary>
internal static unsafe class GlEntryPoints
{
    /// <summary>The function's address once the window's context is made; 0 where the library or the variable is
    /// missing, or the context did not load the function.</summary>
    internal static nint Address(string variable) =>
        NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib) &&
        NativeLibrary.TryGetExport(lib, variable, out var address) && address != 0
            ? *(nint*)address
            : 0;
}
