using Raylib_cs;

namespace Norvane.Desktop.Rendering;

/// <summary>Makes a one-channel texture read as white with its channel as alpha, (1, 1, 1, r), where the library
/// reads it as grey, (r, r, r, 1): a font atlas of coverage only, one byte a pixel, drawn like one of white and
/// alpha.</summary>
internal static unsafe class TextureSwizzle
{
    private const uint Texture2D = 0x0DE1;
    private const uint TextureBinding2D = 0x8069;
    private const uint SwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    /// <summary>Sets the swizzle on the texture and binds back what was bound; false where this GL has no texture
    /// swizzle (before 3.3, or a call that failed), the texture then left as the library made it. On the window's
    /// thread.</summary>
    internal static bool CoverageAsAlpha(uint texture)
    {
        if (Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43))
        {
            return false;
        }

        var getError = (delegate* unmanaged<uint>)GlEntryPoints.Address("glad_glGetError");
        var getIntegerv = (delegate* unmanaged<uint, int*, void>)GlEntryPoints.Address("glad_glGetIntegerv");
        var bindTexture = (delegate* unmanaged<uint, uint, void>)GlEntryPoints.Address("glad_glBindTexture");
        var texParameteriv = (delegate* unmanaged<uint, uint, int*, void>)GlEntryPoints.Address("glad_glTexParameteriv");
        if (getError is null || getIntegerv is null || bindTexture is null || texParameteriv is null)
        {
            return false;
        }

        // An error left by an earlier call is not this one's (the context keeps a few at most).
        for (var i = 0; i < 8 && getError() != 0; i++)
        {
        }

        var bound = 0;
        getIntegerv(TextureBinding2D, &bound);
        bindTexture(Texture2D, texture);
        var swizzle = stackalloc int[] { One, One, One, Red };
        texParameteriv(Texture2D, SwizzleRgba, swizzle);
        var error = getError();
        bindTexture(Texture2D, (uint)bound);
        return error == 0;
    }
}
