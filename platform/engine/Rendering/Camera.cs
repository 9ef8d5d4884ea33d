using System.Numerics;

namespace Norvane.Engine;

/// <summary>What a camera does to its image before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Fill with <see cref="Camera.BackgroundColor"/> and clear the depth.</summary>
    SolidColor,

    /// <summary>Keep the picture of the cameras drawn before, clear only the depth.</summary>
    Depth,

    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>
/// A camera: what it clears to, its depth order, its projection, which layers it draws and where it draws to
/// (the screen, or <see cref="TargetTexture"/>).
/// <para>Spaces. The world is left-handed: x right, y up, z forward. A camera looks along its object's forward axis
/// (+z), with its up axis up. Camera space has the same axes (x right, y up, z the distance in front of the camera);
/// the camera's scale is ignored. Screen space is in pixels of the camera's target (the window, or the target
/// texture) with the origin at the bottom-left corner and y up; its z is the distance in front of the camera in world
/// units. Viewport space is 0..1 across the camera's own rectangle (<see cref="Rect"/>), bottom-left (0, 0).</para>
/// </summary>
public class Camera : Component
{
    /// <summary>Colour the camera clears its image to before drawing.</summary>
    public Color BackgroundColor = Color.FromBytes(49, 77, 121);

    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;

    /// <summary>Cameras draw in ascending depth order; the last one drawn is on top.</summary>
    public float Depth;

    public bool Orthographic;

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView = 60f;

    /// <summary>Half the vertical size of the view in world units (orthographic cameras).</summary>
    public float OrthographicSize = 5f;

    /// <summary>
    /// When above zero, the narrowest image for which the camera's view is laid out (width over height): in a
    /// narrower image (a 4:3 window for a scene laid out at 16:9) the view widens upwards and downwards, so the image
    /// still shows the whole width the camera shows at this aspect, and what stands at the sides stays in the
    /// picture. A wider image keeps <see cref="FieldOfView"/> and shows more at the sides. The image's own shape
    /// (<see cref="Aspect"/>) decides: a capture into a texture of the window's shape shows what the window does.
    /// </summary>
    public float ReferenceAspect;

    public float NearClip = 0.3f;

    public float FarClip = 1000f;

    /// <summary>Layers drawn, one bit per layer (all by default).</summary>
    public int CullingMask = -1;

    /// <summary>The part of the target the camera draws into, in viewport units of the whole target.</summary>
    public Rect Rect = new(0f, 0f, 1f, 1f);

    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture;

    [Serialized]
    private float _aspect;

    /// <summary>Width over height of the camera's image: its pixel rectangle's, unless set (see <see cref="ResetAspect"/>).</summary>
    public float Aspect
    {
        get
        {
            if (_aspect > 0f)
            {
                return _aspect;
            }

            var r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
        set => _aspect = value > 0f ? value : 0f;
    }

    /// <summary>Goes back to the aspect of the pixel rectangle.</summary>
    public void ResetAspect() => _aspect = 0f;

    /// <summary>How much taller the view is drawn than <see cref="FieldOfView"/> (or <see cref="OrthographicSize"/>)
    /// says: the reference aspect over the image's aspect when the image is the narrower one, else 1.</summary>
    public float ViewWidening
    {
        get
        {
            if (ReferenceAspect <= 0f)
            {
                return 1f;
            }

            var aspect = Aspect;
            return aspect > 0f && aspect < ReferenceAspect ? ReferenceAspect / aspect : 1f;
        }
    }

    /// <summary>The vertical field of view the camera draws with, in degrees: <see cref="FieldOfView"/> widened as
    /// <see cref="ReferenceAspect"/> asks.</summary>
    public float DrawnFieldOfView
    {
        get
        {
            var widening = ViewWidening;
            return widening == 1f
                ? FieldOfView
                : 2f * MathF.Atan(MathF.Tan(FieldOfView * MathX.Deg2Rad / 2f) * widening) * MathX.Rad2Deg;
        }
    }

    /// <summary>Half the vertical size the orthographic camera draws, <see cref="OrthographicSize"/> widened as
    /// <see cref="ReferenceAspect"/> asks.</summary>
    public float DrawnOrthographicSize => OrthographicSize * ViewWidening;

    /// <summary>Width and height of what the camera draws into: its live target texture, else the screen.</summary>
    public (int Width, int Height) TargetSize =>
        TargetTexture is { IsAlive: true } t ? (t.Width, t.Height) : (Screen.Width, Screen.Height);

    /// <summary>The camera's rectangle in target pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            var x0 = System.Math.Clamp(Rect.X, 0f, 1f) * w;
            var y0 = System.Math.Clamp(Rect.Y, 0f, 1f) * h;
            var x1 = System.Math.Clamp(Rect.XMax, 0f, 1f) * w;
            var y1 = System.Math.Clamp(Rect.YMax, 0f, 1f) * h;
            return new Rect(x0, y0, System.Math.Max(0f, x1 - x0), System.Math.Max(0f, y1 - y0));
        }
    }

    public int PixelWidth => (int)PixelRect.Width;

    public int PixelHeight => (int)PixelRect.Height;

    /// <summary>The enabled camera tagged "MainCamera" with the lowest depth, else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            Camera? tagged = null;
            foreach (var c in World.LiveCameras)
            {
                if (!IsListed(c))
                {
                    continue;
                }

                if (first is null || CompareDrawOrder(c, first) < 0)
                {
                    first = c;
                }

                if (c.SceneObject.Tag == "MainCamera" && (tagged is null || CompareDrawOrder(c, tagged) < 0))
                {
                    tagged = c;
                }
            }

            return tagged ?? first;
        }
    }

    /// <summary>Every enabled camera on an active object, in depth order (cameras of equal depth in the order of
    /// the hierarchy).</summary>
    public static IReadOnlyList<Camera> AllEnabled
    {
        get
        {
            var list = new List<Camera>();
            GetAllEnabled(list);
            return list.ToArray();
        }
    }

    /// <summary>Fills <paramref name="results"/> with the cameras of <see cref="AllEnabled"/>, in its order, from the
    /// world's list of live cameras (no walk of the objects, nothing allocated once the list has room).</summary>
    public static void GetAllEnabled(List<Camera> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var c in World.LiveCameras)
        {
            if (IsListed(c))
            {
                results.Add(c);
            }
        }

        // Stable: cameras of equal depth keep the hierarchy's order.
        ShortLists.SortStable(results, CompareDrawOrder);
    }

    private static bool IsListed(Camera c) =>
        c.IsAlive && c.Enabled && c.SceneObject.IsAlive && c.SceneObject.ActiveInHierarchy && HierarchyOrder.IsReachable(c.SceneObject);

    private static int CompareDrawOrder(Camera a, Camera b)
    {
        var depth = a.Depth.CompareTo(b.Depth);
        return depth != 0 ? depth : HierarchyOrder.Compare(a, b);
    }

    /// <summary>The engine's list of cameras: every enabled camera on an active object, in depth order.</summary>
    public static IReadOnlyList<Camera> AllCameras => AllEnabled;

    /// <summary>True when the camera draws objects of <paramref name="layer"/>.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    /// <summary>Renders the camera once, now, into its target texture (enabled or not). A camera without a target
    /// texture is drawn with the frame instead.</summary>
    public void Render() => Graphics.Backend.RenderCamera(this);

    /// <summary>The enabled image effects on the camera's object, in component order.</summary>
    public List<ICameraImageEffect> ImageEffects()
    {
        var list = new List<ICameraImageEffect>();
        ImageEffects(list);
        return list;
    }

    /// <summary>Fills <paramref name="effects"/> (cleared first) with the enabled image effects, allocating nothing.</summary>
    public void ImageEffects(List<ICameraImageEffect> effects)
    {
        effects.Clear();
        foreach (var c in SceneObject.ComponentList)
        {
            if (c is ICameraImageEffect e && c.IsAlive && c.Enabled)
            {
                effects.Add(e);
            }
        }
    }

    /// <summary>Takes every camera setting of <paramref name="other"/> (not its placement, which is the object's).</summary>
    public void CopyFrom(Camera other)
    {
        ArgumentNullException.ThrowIfNull(other);
        BackgroundColor = other.BackgroundColor;
        ClearFlags = other.ClearFlags;
        Depth = other.Depth;
        Orthographic = other.Orthographic;
        FieldOfView = other.FieldOfView;
        OrthographicSize = other.OrthographicSize;
        ReferenceAspect = other.ReferenceAspect;
        NearClip = other.NearClip;
        FarClip = other.FarClip;
        CullingMask = other.CullingMask;
        Rect = other.Rect;
        TargetTexture = other.TargetTexture;
        _aspect = other._aspect;
    }

    // ---- spaces ----

    /// <summary>World to camera space (row vectors): the inverse of the camera's position and rotation.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.Invert(CameraToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>Camera to world space (row vectors): the camera's rotation, then its position.</summary>
    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(SceneObject.Rotation) * Matrix4x4.CreateTranslation(SceneObject.Position);

    /// <summary>A viewport point (x, y in 0..1, z the distance in front of the camera) in world space.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ndc = new Vector2(viewport.X * 2f - 1f, viewport.Y * 2f - 1f);
        return Vector3.Transform(CameraPoint(ndc, viewport.Z), CameraToWorldMatrix);
    }

    /// <summary>How the camera maps the world onto its target now, for mapping many points (see
    /// <see cref="ScreenProjection"/>).</summary>
    public ScreenProjection Projection => new(WorldToCameraMatrix, PixelRect, Orthographic, Aspect, ViewHalfSize);

    /// <summary>Half the view's height: at a distance of 1 (perspective), or in world units (orthographic).</summary>
    private float ViewHalfSize => Orthographic ? DrawnOrthographicSize : MathF.Tan(DrawnFieldOfView * MathX.Deg2Rad / 2f);

    /// <summary>A world point in viewport space (z: its distance in front of the camera).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world) => Projection.WorldToViewportPoint(world);

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 WorldToScreenPoint(Vector3 world) => Projection.WorldToScreenPoint(world);

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0f, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0f, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a screen point (z ignored), pointing away from the camera.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClip));
        if (Orthographic)
        {
            return new Ray(near, SceneObject.Forward);
        }

        return new Ray(near, near - SceneObject.Position);
    }

    /// <summary>The camera-space point of a normalised device position (−1..1) at distance <paramref name="z"/>.</summary>
    private Vector3 CameraPoint(Vector2 ndc, float z)
    {
        var (hx, hy) = ScreenProjection.HalfExtents(Orthographic, Aspect, ViewHalfSize, z);
        return new Vector3(ndc.X * hx, ndc.Y * hy, z);
    }
}

/// <summary>A line of text drawn over everything at a pixel position of the window (top-left origin).</summary>
public class OverlayText : Component
{
    public string Text = "";

    public Vector2 Position;

    public float FontSize = 32f;

    public Color Color = Color.White;

    /// <summary>When true, <see cref="Position"/> is the centre of the text rather than its top-left corner.</summary>
    public bool Centered;
}
