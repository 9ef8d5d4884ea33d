namespace Norvane.Desktop.Rendering;

/// <summary>OpenGL's glReadPixels from the loader inside the raylib library (so it matches its context), or null
/// where it cannot be found; raylib itself reads only whole pictures.</summary>
internal static unsafe class GlReadPixels
{
    internal const uint Rgba = 0x1908;
    internal const uint UnsignedByte = 0x1401;

    /// <summary>The entry point, once the window's context is made.</summary>
    internal static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> Find() =>
        (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)GlEntryPoints.Address("glad_glReadPixels");
}
