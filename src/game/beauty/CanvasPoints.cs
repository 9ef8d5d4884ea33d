using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Game.Beauty;

/// <summary>
/// Points of a held tool between the screen and the canvas's world. Without a (live) UI camera the canvas lies
/// over the window, one world unit a pixel.
/// </summary>
public static class CanvasPoints
{
    public static Vector3 ScreenToWorld(Camera? uiCamera, Vector2 screen) =>
        EngineObject.Alive(uiCamera) ? uiCamera!.ScreenToWorldPoint(new Vector3(screen, uiCamera.NearClip)) : new Vector3(screen, 0f);

    public static Vector2 WorldToScreen(Camera? uiCamera, Vector3 world)
    {
        if (EngineObject.Alive(uiCamera))
        {
            var screen = uiCamera!.WorldToScreenPoint(world);
            return new Vector2(screen.X, screen.Y);
        }

        return new Vector2(world.X, world.Y);
    }
}
