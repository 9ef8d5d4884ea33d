using System.Numerics;
using System.Runtime.CompilerServices;

namespace Norvane.Engine;

/// <summary>
/// How a camera maps world points onto its target at one moment (<see cref="Camera.Projection"/>): its placement, its
/// view and its pixel rectangle, worked out once for many points. <see cref="WorldToScreenPoint"/> gives exactly what
/// <see cref="Camera.WorldToScreenPoint"/> gives for the camera as it was, without the camera's matrices and view
/// size being computed again for each point. Two equal projections map every point alike, so what a caller worked out
/// through one stays true while the camera's projection is equal to it.
/// </summary>
/// <param name="WorldToCamera">World to camera space (<see cref="Camera.WorldToCameraMatrix"/>).</param>
/// <param name="PixelRect">The camera's rectangle in target pixels.</param>
/// <param name="Orthographic">Whether the view is orthographic.</param>
/// <param name="Aspect">Width over height of the camera's image.</param>
/// <param name="ViewHalfSize">Half the view's height: at a distance of 1 for a perspective view (the tangent of half
/// the drawn field of view), in world units for an orthographic one.</param>
public readonly record struct ScreenProjection(Matrix4x4 WorldToCamera, Rect PixelRect, bool Orthographic, float Aspect, float ViewHalfSize)
{
    /// <summary>A world point in viewport space (z: its distance in front of the camera).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCamera);
        var (hx, hy) = HalfExtents(Orthographic, Aspect, ViewHalfSize, p.Z);
        return new Vector3((p.X / hx + 1f) / 2f, (p.Y / hy + 1f) / 2f, p.Z);
    }

    /// <summary>A world point in screen space: target pixels from the bottom left, z its distance in front of the
    /// camera.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>Half the width and height of a view at distance <paramref name="z"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static (float X, float Y) HalfExtents(bool orthographic, float aspect, float halfSize, float z)
    {
        if (orthographic)
        {
            return (halfSize * aspect, halfSize);
        }

        var depth = MathF.Abs(z) < 1e-6f ? (z < 0f ? -1e-6f : 1e-6f) : z;
        return (depth * halfSize * aspect, depth * halfSize);
    }
}
