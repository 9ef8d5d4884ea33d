/*
 * Works on CPU pixel arrays alone. RenderCamera clears the target directly, or, when the camera
 * has image effects, clears a temporary texture that RunEffects passes through the chain into the
 * target. Effects can call back into Blit while they run, so the two methods share state:
 * _cameraOutput says where a blit without a destination goes, and _blits shows whether an effect
 * drew.
 */
namespace Norvane.Engine;

/// <summary>
/// Rendering without a graphics device: a camera's render clears its target texture's CPU pixels to the camera's
/// background colour and runs its image effects; a blit copies pixels (scaled to the destination, the material is
/// not run); reading the screen gives the main camera's background colour.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    /// <summary>
    /// Set only while an effect runs; at other times it is null and a blit without a destination
    /// copies nothing.
    /// </summary>
    private RenderTexture? _cameraOutput;
    private int _blits;

    public void RenderCamera(Camera camera)
    {
        var target = camera.TargetTexture;
        if (target is null || !target.IsAlive)
        {
            return;
        }

        var effects = camera.ImageEffects();
        if (effects.Count == 0)
        {
            Clear(camera, target.CpuPixels);
            return;
        }

        // The effects read from a separate texture because the last one writes into the target
        // itself.
        var source = new RenderTexture(target.Width, target.Height);
        Clear(camera, source.CpuPixels);
        RunEffects(effects, source, target);
    }

    public void Blit(Texture source, RenderTexture? destination, Material? material)
    {
        destination ??= _cameraOutput;
        _blits++;
        if (destination is null)
        {
            return;
        }

        var to = destination.CpuPixels;
        int sw = source.Width, sh = source.Height, dw = destination.Width, dh = destination.Height;
        ReadOnlySpan<Color32> from = source switch
        {
            Texture2D t => t.UploadPixels,
            RenderTexture r => r.CpuPixels,
            _ => ReadOnlySpan<Color32>.Empty,
        };
        if (from.IsEmpty)
        {
            return;
        }

        for (var y = 0; y < dh; y++)
        {
            // Nearest-row sampling in integers: from 2 rows to 4, y = 0, 1, 2, 3 reads rows 0, 0,
            // 1, 1.
            var sy = System.Math.Min(sh - 1, y * sh / dh);
            for (var x = 0; x < dw; x++)
            {
                to[y * dw + x] = from[sy * sw + System.Math.Min(sw - 1, x * sw / dw)];
            }
        }
    }

    public void ReadPixels(RenderTexture? source, RectInt area, Span<Color32> into)
    {
        // Trims the span so that the fill below touches only the area's pixels; a span shorter
        // than the area throws here.
        into = into[..System.Math.Max(0, area.Width * area.Height)];
        if (source is null)
        {
            into.Fill((Camera.Main?.BackgroundColor ?? Color.Black).ToColor32() with { A = 255 });
            return;
        }

        var pixels = source.CpuPixels;
        for (var row = 0; row < area.Height; row++)
        {
            pixels.AsSpan((area.Y + row) * source.Width + area.X, area.Width).CopyTo(into.Slice(row * area.Width, area.Width));
        }
    }

    private void RunEffects(IReadOnlyList<ICameraImageEffect> effects, RenderTexture source, RenderTexture target)
    {
        for (var i = 0; i < effects.Count; i++)
        {
            var last = i == effects.Count - 1;
            var destination = last ? target : new RenderTexture(target.Width, target.Height);
            var blitsBefore = _blits;
            // Saved and put back in the finally, so an effect that renders another camera gets its
            // own output back afterwards.
            var previousOutput = _cameraOutput;
            _cameraOutput = destination;
            try
            {
                effects[i].HandleRenderImage(source, destination);
            }
            catch (Exception e)
            {
                // A failing effect is logged and the chain goes on; if it threw before any blit,
                // its source is copied through below.
                EngineLog.Exception(e);
            }
            finally
            {
                _cameraOutput = previousOutput;
            }

            // An effect that drew nothing passes its source through, so the image is never lost.
            if (_blits == blitsBefore)
            {
                Blit(source, destination, null);
            }

            source = destination;
        }
    }

    private static void Clear(Camera camera, Color32[] pixels)
    {
        // With the other flags the pixels keep what they held.
        if (camera.ClearFlags == CameraClearFlags.SolidColor)
        {
            Array.Fill(pixels, camera.BackgroundColor.ToColor32());
        }
    }
}
