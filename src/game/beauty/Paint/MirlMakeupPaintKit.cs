using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Game.Beauty.Paint;

/// <summary>
/// Paints on the CPU over a copy of one texture of one material. Every stamp changes the current layer; the touched
/// pixels of the working texture are then recomposited from all layers (highest id on top) over the texture's
/// origin pixels. Pixel arrays run row after row from row 0 at v = 0. Main thread only.
/// </summary>
/// <remarks>
/// Every stroke point stamps the brush (spaced along the segment from the last point, clipped at the texture's edges)
/// into the current layer, recomposites only the touched pixels, and writes just the touched block into the working
/// texture before applying it. A layer keeps its pixels in blocks of 1024 made on the first paint that lands in them,
/// so it holds memory only where it was painted. A kit lets go of its working texture (<see cref="ReleaseTexture"/>)
/// when it is replaced, destroying it once the material shows another one, and with it of its working and origin
/// pixels, layers, brush and masks (a released kit paints nothing).
/// </remarks>
public class MirlMakeupPaintKit
{
    /// <summary>The prefix of the kit's warnings.</summary>
    public const string LogPrefix = "Norvane.Mirlix.MirlMakeupPaintKit";

    private Material? mTargetMaterial;
    private string mTargetMaterialProperty = "_MainTex";
    private Texture2D? mTargetTexture;
    private Color32[] mTargetOriginPixels = [];
    private Color32[] mTargetPixels = [];
    private Dictionary<int, MirlMakeupCanvasLayer> mCanvasLayers = new();
    private List<MirlMakeupCanvasLayer> mSortedCanvasLayers = new();
    private bool mIsPainting;
    private Vector2 mLastPaintPos;

    private readonly Action<int, int, int, int> _paintPixel;
    private readonly Action<int, int, int, int> _erasePixel;
    private readonly Action _paintPost;
    private readonly Action _paintPostNotSave;
    private RectInt _touched;
    private Color32[] _block = [];

    public MirlMakeupPaintKit()
    {
        _paintPixel = PaintPixel;
        _erasePixel = ErasePixel;
        _paintPost = PaintPost;
        _paintPostNotSave = PaintPostNotSave;
    }

    /// <summary>A kit on the own material instance of the object's renderer.</summary>
    public MirlMakeupPaintKit(SceneObject? target, string? property)
        : this()
    {
        var renderer = EngineObject.Alive(target) ? target!.GetComponent<Renderer>() : null;
        var material = EngineObject.Alive(renderer) ? renderer!.Material : null;
        if (material is null)
        {
            EngineLog.Warning(LogPrefix + "->Constructor: target material not found in object !");
            return;
        }

        Target = target;
        Init(material, property);
    }

    public SceneObject? Target { get; set; }

    /// <summary>Kept for the callers; the kit itself never reads it.</summary>
    public MakeupStepType CurrentStepType { get; set; }

    public MirlMakeupBrush? CurrentBrush { get; set; }

    public MirlMakeupPattern? CurrentPattern { get; set; }

    /// <summary>Stretched over the whole texture, it says where paint may land.</summary>
    public MirlMakeupMask? CurrentPaintMask { get; set; }

    public MirlMakeupCanvasLayer? CurrentCanvasLayer { get; set; }

    public bool IsEraseMode { get; set; }

    public bool CanPaint => EngineObject.Alive(mTargetTexture) && CurrentBrush is not null && CurrentPattern is not null
                            && CurrentPaintMask is not null && CurrentCanvasLayer is not null;

    /// <summary>The working texture the material shows (null until Init succeeds, or once released).</summary>
    public Texture2D? TargetTexture => EngineObject.Alive(mTargetTexture) ? mTargetTexture : null;

    public Material? TargetMaterial => mTargetMaterial;

    public string TargetMaterialProperty => mTargetMaterialProperty;

    /// <summary>The composited pixels (what the working texture shows after the last post step).</summary>
    public ReadOnlySpan<Color32> TargetPixels => mTargetPixels;

    /// <summary>The layers made so far, by ascending id.</summary>
    public IReadOnlyList<MirlMakeupCanvasLayer> SortedCanvasLayers => mSortedCanvasLayers;

    public bool IsPainting => mIsPainting;

    private int Width => mTargetTexture?.Width ?? 0;

    private int Height => mTargetTexture?.Height ?? 0;

    public void Init(Material? material, string? property)
    {
        mTargetMaterialProperty = string.IsNullOrEmpty(property) ? "_MainTex" : property;
        mTargetMaterial = material;
        mTargetTexture = null;
        mTargetOriginPixels = [];
        mTargetPixels = [];
        mIsPainting = false;
        if (material is null || !material.HasProperty(mTargetMaterialProperty))
        {
            EngineLog.Warning(LogPrefix + "->InitTarget: target material or property not found !");
            return;
        }

        if (material.GetTexture(mTargetMaterialProperty) is not Texture2D source)
        {
            EngineLog.Warning(LogPrefix + "->InitTarget: target texture not found !");
            return;
        }

        var texture = new Texture2D(source.Width, source.Height, TextureFormat.RGBA32, false) { Name = source.Name };
        texture.SetPixels32(source.GetPixels32());
        texture.Apply();
        material.SetTexture(mTargetMaterialProperty, texture);
        mTargetTexture = texture;
        mTargetPixels = texture.GetPixels32();
        mTargetOriginPixels = (Color32[])mTargetPixels.Clone();
        mCanvasLayers = new Dictionary<int, MirlMakeupCanvasLayer>();
        mSortedCanvasLayers = new List<MirlMakeupCanvasLayer>();
        CurrentBrush = null;
        CurrentPattern = null;
        CurrentPaintMask = null;
        CurrentCanvasLayer = null;
        IsEraseMode = false;
    }

    /// <summary>Selects the layer of that id, making it (transparent) when new. Changes no pixel.</summary>
    public void SetCurrentCanvasLayer(int layerId)
    {
        if (mTargetTexture is null)
        {
            return;
        }

        if (mCanvasLayers.TryGetValue(layerId, out var layer))
        {
            CurrentCanvasLayer = layer;
            return;
        }

        layer = new MirlMakeupCanvasLayer(layerId, mTargetPixels.Length);
        CurrentCanvasLayer = layer;
        mCanvasLayers.Add(layerId, layer);
        mSortedCanvasLayers.Add(layer);
        mSortedCanvasLayers.Sort();
    }

    /// <summary>One stroke point at texture coordinate (u, v); writes and uploads the texture.</summary>
    public void Paint(Vector2 uv) => Paint(uv, true);

    /// <summary>One stroke point; with <paramref name="save"/> false the texture is written but not uploaded.</summary>
    public void Paint(Vector2 uv, bool save) =>
        PaintProcess(uv, IsEraseMode ? _erasePixel : _paintPixel, null, save ? _paintPost : _paintPostNotSave);

    public void PaintEnd() => mIsPainting = false;

    /// <summary>Clears every layer (they stay registered, the current one stays selected) and shows the origin.</summary>
    public void Reset()
    {
        if (mTargetTexture is null)
        {
            return;
        }

        foreach (var layer in mSortedCanvasLayers)
        {
            layer.Reset();
        }

        mTargetPixels = (Color32[])mTargetOriginPixels.Clone();
        TouchAll();
        PaintPost();
    }

    public void ResetCurrentLayer()
    {
        if (CurrentCanvasLayer is null || mTargetTexture is null)
        {
            return;
        }

        CurrentCanvasLayer.Reset();
        for (var i = 0; i < mTargetPixels.Length; i++)
        {
            UpdateTargetPixel(i);
        }

        TouchAll();
        PaintPost();
    }

    /// <summary>
    /// Lets go of the working texture. It is destroyed when the material no longer shows it (or when
    /// <paramref name="evenWhenShown"/>, for a painted object that goes away); afterwards the kit paints nothing, so
    /// its working pixels, layers, brush and masks go with it (a kit kept referenced holds no pictures).
    /// </summary>
    public void ReleaseTexture(bool evenWhenShown = false)
    {
        var texture = mTargetTexture;
        if (texture is null)
        {
            return;
        }

        mTargetTexture = null;
        mIsPainting = false;
        mTargetPixels = [];
        mTargetOriginPixels = [];
        mCanvasLayers = new Dictionary<int, MirlMakeupCanvasLayer>();
        mSortedCanvasLayers = new List<MirlMakeupCanvasLayer>();
        _block = [];
        _touched = default;
        CurrentBrush = null;
        CurrentPattern = null;
        CurrentPaintMask = null;
        CurrentCanvasLayer = null;
        var shown = mTargetMaterial is not null && mTargetMaterial.IsAlive
                    && ReferenceEquals(mTargetMaterial.GetTexture(mTargetMaterialProperty), texture);
        if (texture.IsAlive && (evenWhenShown || !shown))
        {
            EngineObject.DestroyNow(texture);
        }
    }

    /// <summary>A stroke step without stamps: only the pre and post actions run.</summary>
    public void PaintProcessNew(Vector2 uv, Action<int, int, int, int> pixelFunction, Action? pre, Action? post)
    {
        if (!CanPaint)
        {
            mIsPainting = false;
            return;
        }

        var p = new Vector2(uv.X * Width, uv.Y * Height);
        if (!mIsPainting)
        {
            mLastPaintPos = p;
            mIsPainting = true;
        }

        pre?.Invoke();
        post?.Invoke();
        mLastPaintPos = p;
    }

    internal void PaintProcess(Vector2 uv, Action<int, int, int, int> pixelFunction, Action? pre, Action? post)
    {
        if (!CanPaint)
        {
            mIsPainting = false;
            return;
        }

        var width = Width;
        var height = Height;
        var p = new Vector2(uv.X * width, uv.Y * height);
        if (!mIsPainting)
        {
            mLastPaintPos = p;
            mIsPainting = true;
        }

        pre?.Invoke();
        var last = mLastPaintPos;
        var size = CurrentBrush!.Size;
        var half = new Vector2(size / 2f, size / 2f);
        // The jump from the last point, in pixels: within a quarter of the texture's sides it is filled with stamps
        // at the brush's spacing, so a quick stroke leaves no gaps; a longer one is a new place, stamped on its own.
        var d = Vector2.Distance(last, p);
        if (d < width * 0.25f && d < height * 0.25f)
        {
            var n = (int)MathF.Ceiling(d / CurrentBrush.PointMaxSpacing);
            if (n >= 2)
            {
                var delta = (p - last) / n;
                var corner = last - half;
                for (var i = 1; i < n; i++)
                {
                    corner += delta;
                    PaintTap(corner, pixelFunction);
                }
            }
        }

        PaintTap(p - half, pixelFunction);
        post?.Invoke();
        mLastPaintPos = p;
    }

    /// <summary>One stamp with its lower-left corner at <paramref name="corner"/> (pixels), clipped to the texture.</summary>
    internal void PaintTap(Vector2 corner, Action<int, int, int, int> pixelFunction)
    {
        var brush = CurrentBrush!;
        var canvas = CurrentPaintMask!;
        var pattern = CurrentPattern!;
        var width = Width;
        var height = Height;
        var s = (int)brush.Size;
        int mW = brush.MaskWidth, mH = brush.MaskHeight;
        int cW = canvas.MaskWidth, cH = canvas.MaskHeight;
        int pW = pattern.MaskWidth, pH = pattern.MaskHeight;

        var sx = mW / (float)s;
        var sy = mH / (float)s;
        var (x0, w, bx) = ClipAxis((int)corner.X, s, width, sx);
        var (y0, h, by) = ClipAxis((int)corner.Y, s, height, sy);

        if (h < 1 || w < 1)
        {
            return;
        }

        var cx = cW / (float)width;
        var cy = cH / (float)height;
        var cStartX = (x0 + 0.5f) * cx;
        var cStartY = (y0 + 0.5f) * cy;

        float pStepX, pStepY, pStartX, pStartY;
        if (pattern.PatternFillMode == MirlMakeupPattern.FillMode.BrushArea)
        {
            pStepX = pW / (float)s;
            pStepY = pH / (float)s;
            pStartX = bx * pW / mW;
            pStartY = by * pH / mH;
        }
        else
        {
            pStepX = pW / (float)width;
            pStepY = pH / (float)height;
            pStartX = (x0 + 0.5f) * pW / width;
            pStartY = (y0 + 0.5f) * pH / height;
        }

        for (var k = 0; k < h; k++)
        {
            var targetRow = (y0 + k) * width + x0;
            var canvasRow = cW * (int)(cStartY + k * cy);
            var brushRow = mW * (int)(by + k * sy);
            var patternRow = pW * (int)(pStartY + k * pStepY);
            for (var j = 0; j < w; j++)
            {
                pixelFunction(
                    targetRow + j,
                    canvasRow + (int)(cStartX + j * cx),
                    brushRow + (int)(bx + j * sx),
                    patternRow + (int)(pStartX + j * pStepX));
            }
        }

        _touched = _touched.IsEmpty ? new RectInt(x0, y0, w, h) : _touched.Union(new RectInt(x0, y0, w, h));
    }

    /// <summary>Lays the pattern, overlaid on the brush's mix colour, into the current layer; alpha builds up by the
    /// brush alpha up to the pattern's alpha.</summary>
    /// <summary>One axis of a stamp clipped to the texture: its first pixel, its length and the brush-mask coordinate
    /// of that first pixel (the centre of the mask cell, moved on by the pixels cut off before the edge).</summary>
    private static (int First, int Length, float MaskStart) ClipAxis(int start, int size, int limit, float scale)
    {
        var length = size;
        var maskStart = scale / 2f;
        if (start < 0)
        {
            length = size + start;
            maskStart = scale / 2f - start * scale;
            start = 0;
        }

        if (start + length >= limit)
        {
            length = limit - start;
        }

        return (start, length, maskStart);
    }

    internal void PaintPixel(int target, int canvas, int brush, int pattern)
    {
        if (CurrentPaintMask!.MaskAlphas[canvas] == 0)
        {
            return;
        }

        int beta = CurrentBrush!.MaskAlphas[brush];
        if (beta == 0)
        {
            return;
        }

        var q = CurrentPattern!.PatternPixels[pattern];
        var m = CurrentBrush.MixColor;
        var layer = CurrentCanvasLayer!;
        var o = layer[target];
        layer[target] = new Color32(Overlay(q.R, m.R), Overlay(q.G, m.G), Overlay(q.B, m.B), (byte)Math.Min(q.A, o.A + beta));
        UpdateTargetPixel(target);
    }

    /// <summary>Lowers the current layer's alpha by the brush alpha; the colour bytes stay.</summary>
    internal void ErasePixel(int target, int canvas, int brush, int pattern)
    {
        if (CurrentPaintMask!.MaskAlphas[canvas] == 0)
        {
            return;
        }

        int beta = CurrentBrush!.MaskAlphas[brush];
        if (beta == 0)
        {
            return;
        }

        var layer = CurrentCanvasLayer!;
        var o = layer[target];
        layer[target] = o with { A = (byte)Math.Max(0, o.A - beta) };
        UpdateTargetPixel(target);
    }

    /// <summary>Composites one pixel from the layers, highest id first, over the origin pixel.</summary>
    internal void UpdateTargetPixel(int target)
    {
        int a = 0, r = 0, g = 0, b = 0;
        for (var i = mSortedCanvasLayers.Count - 1; i >= 0; i--)
        {
            var pixel = mSortedCanvasLayers[i][target];
            int alpha = pixel.A;
            var weight = a + alpha < 256 ? alpha : 255 - a;
            r += weight * pixel.R;
            g += weight * pixel.G;
            b += weight * pixel.B;
            if (a + alpha >= 255)
            {
                a = 255;
                break;
            }

            a += alpha;
        }

        var origin = mTargetOriginPixels[target];
        if (a <= 254)
        {
            var rest = 255 - a;
            r += rest * origin.R;
            g += rest * origin.G;
            b += rest * origin.B;
        }

        mTargetPixels[target] = new Color32(
            (byte)Math.Min(255, r / 255), (byte)Math.Min(255, g / 255), (byte)Math.Min(255, b / 255), Math.Max(origin.A, (byte)a));
    }

    /// <summary>Writes the composited pixels into the working texture and uploads them.</summary>
    internal void PaintPost()
    {
        PaintPostNotSave();
        mTargetTexture?.Apply();
    }

    /// <summary>Writes the composited pixels into the working texture without uploading them.</summary>
    internal void PaintPostNotSave()
    {
        var texture = mTargetTexture;
        var region = _touched;
        _touched = default;
        if (texture is null || !texture.IsAlive || region.IsEmpty)
        {
            return;
        }

        if (region.Width == texture.Width && region.Height == texture.Height)
        {
            texture.SetPixels32(mTargetPixels);
            return;
        }

        var count = region.Width * region.Height;
        if (_block.Length < count)
        {
            _block = new Color32[count];
        }

        for (var row = 0; row < region.Height; row++)
        {
            mTargetPixels.AsSpan((region.Y + row) * texture.Width + region.X, region.Width).CopyTo(_block.AsSpan(row * region.Width, region.Width));
        }

        texture.SetPixels32(region.X, region.Y, region.Width, region.Height, _block);
    }

    private static byte Overlay(int q, int m) =>
        (byte)(q >= 128 ? 255 - 2 * (255 - q) * (255 - m) / 255 : 2 * q * m / 255);

    private void TouchAll() => _touched = new RectInt(0, 0, Width, Height);
}
