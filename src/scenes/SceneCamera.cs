using System.Numerics;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;

namespace Mirlix.Scenes;

/// <summary>
/// Keeps a perspective camera on the line through a background object along that object's facing direction, at
/// the distance at which a region <see cref="orthographicSize"/> high around the background fills the view. Only the
/// camera's position changes.
/// </summary>
public class SceneCamera : Mirlix.Kernel.Views.GameView
{
    /// <summary>The object to frame; none frames the world origin.</summary>
    public SceneObject? background;

    /// <summary>Height of the region to frame, in world units.</summary>
    public float orthographicSize;

    /// <summary>Facing direction of the background in its own orientation.</summary>
    public Vector3 normal = new(0f, 0f, 1f);

    /// <summary>Where the camera of <paramref name="aspect"/> and <paramref name="fieldOfView"/> (degrees) stands
    /// for a region of <paramref name="size"/> around <paramref name="centre"/> seen along <paramref name="direction"/>.
    /// The tangent is taken of the whole field-of-view angle.</summary>
    public static Vector3 Framing(Vector3 centre, Vector3 direction, float aspect, float fieldOfView, float size)
    {
        var fov = fieldOfView * 0.017453292f;
        var width = aspect * size;
        var height = size;
        var tan = MathF.Tan(fov);
        var distance = Math.Max(0.5f * width * tan, 0.5f * height * tan);
        return centre - direction * distance;
    }

    protected override void HandleUpdate()
    {
        var camera = GetComponent<Camera>();
        if (camera is null)
        {
            return;
        }

        var centre = background is { IsAlive: true } ? background.Position : Vector3.Zero;
        var direction = background is { IsAlive: true } ? Vector3.Transform(normal, background.Rotation) : normal;
        SceneObject.Position = Framing(centre, direction, camera.Aspect, camera.FieldOfView, orthographicSize);
    }
}
