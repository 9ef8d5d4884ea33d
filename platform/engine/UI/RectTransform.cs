using System.Numerics;

namespace Norvane.Engine;

/// <summary>
/// The rectangle of a UI element, placed in the rectangle of its parent. Two anchors (fractions 0..1 of the
/// parent's rectangle) give the reference area; <see cref="SizeDelta"/> is what the element's size adds to the
/// anchors' span; the pivot (a fraction of the element's own rectangle) is the point that sits at
/// <see cref="AnchoredPosition"/> from the anchors' reference point (the anchors' span sampled at the pivot).
/// Equivalently the lower-left and upper-right corners sit at <see cref="OffsetMin"/> and <see cref="OffsetMax"/>
/// from the lower-left and upper-right anchors. Axes: x right, y up, in the parent's local units.
/// <para>The element's scene object keeps its local position, rotation and scale (tweens move them); the
/// local position is the parent's anchor reference point plus the anchored position. When the parent's
/// rectangle or the anchors change, the anchored position is kept and the local position follows (applied the
/// next time the element is laid out or read). Reparenting keeps the local position the hierarchy gave it, except
/// for an element that had no rectangle parent yet (a new or instantiated root), which keeps its anchored
/// position.</para>
/// </summary>
public sealed class RectTransform : Component
{
    public static readonly Vector2 Half = new(0.5f, 0.5f);

    [Serialized] private Vector2 _anchorRef;
    [Serialized] private SceneObject? _refParent;
    [Serialized] private bool _refValid;

    public Vector2 AnchorMin { get; set; } = Half;

    public Vector2 AnchorMax { get; set; } = Half;

    public Vector2 Pivot { get; set; } = Half;

    /// <summary>The size minus the anchors' span: with equal anchors it is the size.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public RectTransform? ParentRect => SceneObjectOrNull?.Parent?.GetComponent<RectTransform>();

    /// <summary>The element's size in its local units.</summary>
    public Vector2 Size
    {
        get
        {
            var parentSize = ParentRect?.Size ?? Vector2.Zero;
            return parentSize * (AnchorMax - AnchorMin) + SizeDelta;
        }
    }

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>The rectangle in the element's own local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Position of the pivot relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            var p = SceneObject.LocalPosition;
            return new Vector2(p.X, p.Y) - _anchorRef;
        }
        set
        {
            Sync();
            var p = SceneObject.LocalPosition;
            SceneObject.LocalPosition = new Vector3(_anchorRef + value, p.Z);
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - Pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta += offset;
            AnchoredPosition += offset * Pivot;
        }
    }

    /// <summary>Stretches the element over its parent: anchors at the corners, no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the size along one axis (0 x, 1 y) with the anchors as they are; the rectangle grows around
    /// its pivot.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var d = SizeDelta;
        if (axis == 0)
        {
            d.X = size - parentSize.X * (AnchorMax.X - AnchorMin.X);
        }
        else
        {
            d.Y = size - parentSize.Y * (AnchorMax.Y - AnchorMin.Y);
        }

        SizeDelta = d;
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        Sync();
        var r = Rect;
        var m = SceneObject.LocalToWorld;
        return new[]
        {
            Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m),
            Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m),
        };
    }

    /// <summary>Where the anchors' reference point lies in the parent's local space.</summary>
    public Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent is null)
        {
            return Vector2.Zero;
        }

        var pr = parent.Rect;
        var anchor = AnchorMin + (AnchorMax - AnchorMin) * Pivot;
        return pr.Position + pr.Size * anchor;
    }

    /// <summary>Applies a change of the parent's rectangle or of the anchors to the local position.</summary>
    public void Sync()
    {
        var so = SceneObjectOrNull;
        if (so is null)
        {
            return;
        }

        var parent = so.Parent;
        var reference = AnchorReference();
        var hadRectParent = _refValid && _refParent?.GetComponent<RectTransform>() is not null;
        if (_refValid && (parent == _refParent || !hadRectParent))
        {
            if (reference != _anchorRef)
            {
                var p = so.LocalPosition;
                so.LocalPosition = new Vector3(p.X + reference.X - _anchorRef.X, p.Y + reference.Y - _anchorRef.Y, p.Z);
            }
        }

        _anchorRef = reference;
        _refParent = parent;
        _refValid = true;
    }

    protected internal override void HandleCreated() => Sync();
}
