using System.Numerics;

namespace Norvane.Engine;

/// <summary>The size of the game's window in pixels, set by the host before every frame.</summary>
public static class Screen
{
    static Screen() => EngineStatics.Register(() =>
    {
        Width = 1280;
        Height = 720;
    });

    public static int Width { get; set; } = 1280;

    public static int Height { get; set; } = 720;

    public static Vector2 Size => new(Width, Height);
}
