using System.Runtime.InteropServices;
using Norvane.Engine;

namespace Norvane.Desktop.Rendering;

/// <summary>Hands the C heap's free pages back to the system (glibc's malloc_trim): the software rasterizer compiles
/// a scene's shaders and fills its textures through the C heap, and what a load freed would otherwise stay in the
/// process's working set. Elsewhere, or where the C library has no such call, it does nothing.</summary>
internal static partial class NativeHeap
{
    private static bool s_unavailable = !OperatingSystem.IsLinux();

    static NativeHeap() => EngineStatics.Register(() => s_unavailable = !OperatingSystem.IsLinux());

    internal static void Trim()
    {
        if (s_unavailable)
        {
            return;
        }

        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
