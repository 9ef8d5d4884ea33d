namespace Norvane.Engine;

/// <summary>A camera: what it clears to, its depth order and its projection settings.</summary>
public class Camera : Component
{
    /// <summary>Colour the camera clears its image to before drawing.</summary>
    public Color BackgroundColor = Color.FromBytes(49, 77, 121);

    /// <summary>Cameras draw in ascending depth order; the last one drawn is on top.</summary>
    public float Depth;

    public bool Orthographic;

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView = 60f;

    /// <summary>Half the vertical size of the view in world units (orthographic cameras).</summary>
    public float OrthographicSize = 5f;

    public float NearClip = 0.3f;

    public float FarClip = 1000f;

    /// <summary>The enabled camera tagged "MainCamera" with the lowest depth, else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            var all = AllEnabled;
            return all.FirstOrDefault(c => c.SceneObject.Tag == "MainCamera") ?? all.FirstOrDefault();
        }
    }

    /// <summary>Every enabled camera on an active object, in depth order.</summary>
    public static IReadOnlyList<Camera> AllEnabled =>
        SceneObject.FindAll<Camera>().Where(c => c.Enabled).OrderBy(c => c.Depth).ToArray();
}

/// <summary>A line of text drawn over everything at a pixel position of the window (top-left origin).</summary>
public class OverlayText : Component
{
    public string Text = "";

    public System.Numerics.Vector2 Position;

    public float FontSize = 32f;

    public Color Color = Color.White;

    /// <summary>When true, <see cref="Position"/> is the centre of the text rather than its top-left corner.</summary>
    public bool Centered;
}
