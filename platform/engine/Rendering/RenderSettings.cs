namespace Norvane.Engine;

/// <summary>The scene's light, shared by every lit shader: a soft key light, a sky/ground ambient and a rim light. A
/// scene that replaces the loaded ones starts with the light below, which its builder may change; one loaded next to
/// them keeps theirs.</summary>
public static class RenderSettings
{
    static RenderSettings()
    {
        Reset();
        EngineStatics.Register(Reset);
    }

    /// <summary>Direction the key light shines in (world space).</summary>
    public static System.Numerics.Vector3 LightDirection { get; set; }

    public static Color LightColor { get; set; }

    /// <summary>Ambient light from above and from below; surfaces mix them by how much they face up.</summary>
    public static Color AmbientSky { get; set; }

    public static Color AmbientGround { get; set; }

    /// <summary>Colour and strength of the light along silhouettes.</summary>
    public static Color RimColor { get; set; }

    /// <summary>Sharpness of the rim light: higher keeps it closer to the silhouette.</summary>
    public static float RimPower { get; set; }

    internal static void Reset()
    {
        LightDirection = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(-0.35f, -0.8f, 0.5f));
        LightColor = new Color(1f, 0.97f, 0.93f);
        AmbientSky = new Color(0.54f, 0.53f, 0.60f);
        AmbientGround = new Color(0.40f, 0.36f, 0.38f);
        RimColor = new Color(1f, 0.93f, 0.97f, 0.38f);
        RimPower = 3f;
    }
}
