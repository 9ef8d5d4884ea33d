using RColor = Raylib_cs.Color;

namespace Norvane.Desktop;

/// <summary>Conversions between the engine's types and Raylib's.</summary>
public static class Convert
{
    public static RColor ToRaylib(this Norvane.Engine.Color c)
    {
        var b = c.ToColor32();
        return new RColor(b.R, b.G, b.B, b.A);
    }
}
