using System.Numerics;

namespace Norvane.Engine;

/// <summary>How a canvas is put on the screen.</summary>
public enum RenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Drawn with the 3D image of <see cref="Canvas.WorldCamera"/>, filling its view at
    /// <see cref="Canvas.PlaneDistance"/> in front of it (an overlay when no camera is set). The plane is taken to lie
    /// behind everything the camera shows: the canvas is the camera's backdrop, in its captures too.</summary>
    ScreenSpaceCamera = 1,
}

/// <summary>
/// The root of a tree of UI elements. A root canvas covers the whole window: its rectangle is the window's size
/// divided by the scale factor of its <see cref="CanvasScaler"/> (1 without one), so a canvas with a reference
/// resolution of 1280x720 keeps its layout as the window is resized. Its elements are drawn in hierarchy order
/// (a parent before its children, siblings in order), so later elements are on top. Canvases draw camera canvases
/// first (by camera depth, then <see cref="SortingOrder"/>), then overlays by <see cref="SortingOrder"/>.
/// Canvas-local coordinates: the origin at the window's centre, x right, y up, in canvas units.
/// </summary>
public sealed class Canvas : Component
{
    public RenderMode RenderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a <see cref="RenderMode.ScreenSpaceCamera"/> canvas.</summary>
    public Camera? WorldCamera;

    /// <summary>Distance in front of the camera at which a camera canvas is placed.</summary>
    public float PlaneDistance = 100f;

    public int SortingOrder;

    /// <summary>Window pixels per canvas unit, from the <see cref="CanvasScaler"/>.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas => SceneObject.Parent?.GetComponentInParent<Canvas>() is null;

    /// <summary>The root canvas this canvas belongs to.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var o = SceneObject.Parent; o is not null; o = o.Parent)
            {
                if (o.GetComponent<Canvas>() is { } c)
                {
                    root = c;
                }
            }

            return root;
        }
    }

    protected internal override void HandleCreated()
    {
        _ = RectTransform;
    }

    /// <summary>Lays out every canvas now (positions follow rectangle and anchor changes, layout groups place
    /// their children). Drawing and the event system do this every frame.</summary>
    public static void ForceUpdateCanvases() => UiLayout.Update();

    /// <summary>Root canvases from the one drawn first (bottom) to the one drawn last (top).</summary>
    public static List<Canvas> RootCanvasesInDrawOrder()
    {
        var list = new List<Canvas>();
        RootCanvasesInDrawOrder(list);
        return list;
    }

    /// <summary>Fills <paramref name="canvases"/> (cleared first) with the root canvases in drawing order, allocating
    /// nothing: camera canvases first by their camera's depth, then by sorting order, then in scene order.</summary>
    public static void RootCanvasesInDrawOrder(List<Canvas> canvases)
    {
        HierarchyOrder.Fill(World.LiveCanvases, canvases, static c => c.Enabled && c.IsRootCanvas);
        // Stable, so canvases that compare equal keep their scene order.
        ShortLists.SortStable(canvases, CompareDrawOrder);
    }

    private static int CompareDrawOrder(Canvas a, Canvas b)
    {
        bool cameraA = a.IsCameraCanvas, cameraB = b.IsCameraCanvas;
        if (cameraA != cameraB)
        {
            return cameraA ? -1 : 1;
        }

        var depth = (cameraA ? a.WorldCamera!.Depth : 0f).CompareTo(cameraB ? b.WorldCamera!.Depth : 0f);
        return depth != 0 ? depth : a.SortingOrder.CompareTo(b.SortingOrder);
    }

    internal bool IsCameraCanvas => RenderMode == RenderMode.ScreenSpaceCamera && Alive(WorldCamera) && WorldCamera!.Enabled;

    /// <summary>Window pixels (from the bottom-left corner) to canvas-local coordinates.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - Screen.Size / 2f) / ScaleFactor;

    /// <summary>Canvas-local coordinates to window pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 local) => local * ScaleFactor + Screen.Size / 2f;

    /// <summary>The map from an element's local space to window pixels (bottom-left origin, y up).</summary>
    public Matrix3x2 ElementToScreen(SceneObject element) => ElementToScreen(element.LocalToWorld, SceneObject.WorldToLocal);

    /// <summary>The same map from the element's local-to-world matrix and the canvas's world-to-local one, for walks
    /// that carry both down the tree.</summary>
    internal Matrix3x2 ElementToScreen(in Matrix4x4 elementToWorld, in Matrix4x4 worldToCanvas)
    {
        var m = elementToWorld * worldToCanvas;
        var toRoot = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        return toRoot * Matrix3x2.CreateScale(ScaleFactor) * Matrix3x2.CreateTranslation(Screen.Size / 2f);
    }

    /// <summary>Sizes and places a root canvas for the current window.</summary>
    internal void UpdateRoot()
    {
        var scaler = GetComponent<CanvasScaler>();
        ScaleFactor = scaler is { Enabled: true } ? scaler.ScaleFactorFor(Screen.Size) : 1f;
        var rt = RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = RectTransform.Half;
        rt.SizeDelta = Screen.Size / ScaleFactor;
        var so = SceneObject;
        if (IsCameraCanvas)
        {
            // In front of the camera, facing it, so the camera sees exactly the canvas.
            var cam = WorldCamera!.SceneObject;
            var viewHeight = WorldCamera.Orthographic
                ? 2f * WorldCamera.DrawnOrthographicSize
                : 2f * PlaneDistance * MathF.Tan(WorldCamera.DrawnFieldOfView * MathX.Deg2Rad / 2f);
            var s = viewHeight / System.Math.Max(1f, rt.SizeDelta.Y);
            so.LocalScale = new Vector3(s, s, s);
            so.Rotation = cam.Rotation;
            so.Position = cam.Position + cam.Forward * PlaneDistance;
        }
        else
        {
            so.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1f);
            so.LocalRotation = Quaternion.Identity;
            so.Position = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f);
        }
    }
}

/// <summary>How a <see cref="CanvasScaler"/> sizes its canvas.</summary>
public enum CanvasScaleMode
{
    ConstantPixelSize = 0,
    ScaleWithScreenSize = 1,
}

/// <summary>Which of the window's sides a <see cref="CanvasScaler"/> with <see cref="CanvasScaleMode.ScaleWithScreenSize"/>
/// follows.</summary>
public enum ScreenMatchMode
{
    /// <summary>The width, the height or a logarithmic blend of both (<see cref="CanvasScaler.MatchWidthOrHeight"/>):
    /// a window of another shape than the reference cuts off part of a layout in one direction.</summary>
    MatchWidthOrHeight = 0,

    /// <summary>The narrower side: the canvas is at least the reference resolution both ways, so a layout of that
    /// size fits any window whole, and a window of another shape adds room at the sides or above and below.</summary>
    Expand = 1,

    /// <summary>The wider side: the canvas is at most the reference resolution both ways.</summary>
    Shrink = 2,
}

/// <summary>
/// Scales a root canvas with the window: with <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the canvas keeps
/// about <see cref="ReferenceResolution"/> units across. By default (<see cref="ScreenMatchMode.Expand"/>) it follows
/// the narrower of the window's width and height, so everything laid out within the reference resolution stays on the
/// screen in every window shape, and elements stretched over the canvas (backgrounds) fill the rest.
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution = new(1280f, 720f);

    public ScreenMatchMode ScreenMatchMode = ScreenMatchMode.Expand;

    /// <summary>With <see cref="ScreenMatchMode.MatchWidthOrHeight"/>: the width (0), the height (1) or a blend.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>The scale factor in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float ConstantScaleFactor = 1f;

    public float ScaleFactorFor(Vector2 screen)
    {
        if (UiScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f)
        {
            return System.Math.Max(0.01f, ConstantScaleFactor);
        }

        var byWidth = System.Math.Max(1f, screen.X) / ReferenceResolution.X;
        var byHeight = System.Math.Max(1f, screen.Y) / ReferenceResolution.Y;
        switch (ScreenMatchMode)
        {
            case ScreenMatchMode.Expand:
                return System.Math.Min(byWidth, byHeight);
            case ScreenMatchMode.Shrink:
                return System.Math.Max(byWidth, byHeight);
            default:
                var (logW, logH) = (MathF.Log2(byWidth), MathF.Log2(byHeight));
                var t = System.Math.Clamp(MatchWidthOrHeight, 0f, 1f);
                return MathF.Pow(2f, logW + (logH - logW) * t);
        }
    }
}

/// <summary>Clips the drawing of the element's subtree, and the pointer rays that reach it, to its rectangle.</summary>
public sealed class RectMask2D : Component
{
}
