using System.Numerics;

namespace Norvane.Engine;

/// <summary>
/// How big a thing is on screen, for choosing between a mesh and its coarse form (<see cref="Mesh.Coarse"/>): the
/// height in pixels of the bounding sphere of its world box, as a camera with a viewport of a given pixel height
/// draws it. A renderer switches to the coarse form below the mesh's <see cref="Mesh.CoarseBelow"/> and back to the
/// full one only above <see cref="Hysteresis"/> times it, so a model hovering at the threshold does not flicker.
/// </summary>
public static class LevelOfDetail
{
    /// <summary>How much taller than the threshold a coarse form must grow before the full one comes back.</summary>
    public const float Hysteresis = 1.15f;

    /// <summary>The pixel height of <paramref name="worldBox"/>'s bounding sphere in the camera's picture;
    /// infinity when the camera is inside it.</summary>
    public static float ScreenHeight(Camera camera, in Bounds worldBox, int viewportHeight)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var radius = worldBox.Extents.Length();
        if (camera.Orthographic)
        {
            return camera.OrthographicSize > 0f ? radius * viewportHeight / camera.DrawnOrthographicSize : float.PositiveInfinity;
        }

        var distance = Vector3.Distance(camera.SceneObject.Position, worldBox.Center);
        var tan = MathF.Tan(camera.DrawnFieldOfView * MathF.PI / 360f);
        if (distance <= radius || tan <= 0f)
        {
            return float.PositiveInfinity;
        }

        return radius * viewportHeight / (distance * tan);
    }

    /// <summary>Whether the coarse form is drawn, given whether it was drawn last time.</summary>
    public static bool ShowsCoarse(float screenHeight, float coarseBelow, bool wasCoarse) =>
        coarseBelow > 0f && screenHeight < (wasCoarse ? coarseBelow * Hysteresis : coarseBelow);
}
