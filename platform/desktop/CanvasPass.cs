using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Norvane.Engine;
using Raylib_cs;
using Color = Norvane.Engine.Color;
using Image = Norvane.Engine.Image;
using RColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Norvane.Desktop;

/// <summary>
/// Draws every UI canvas, bottom canvas first and each in hierarchy order: images as textured triangles (simple,
/// sliced, filled), texts with the UI font, shadows under them, clipped by the masks above them, and the caret of
/// a focused input field. Canvases of cameras come before overlays; a canvas placed behind its camera's scene
/// (<see cref="RenderMode.ScreenSpaceCamera"/> with an enabled camera) is that camera's backdrop instead: drawn
/// right after the camera clears, before its scene, also into the camera's render-texture captures.
/// </summary>
public sealed class CanvasPass : IDrawPass, IDisposable, Rendering.ICameraLayer
{
    private readonly WeakTable<UiTexture, UploadedTexture> _textures = new();
    private readonly List<UiDrawItem> _items = new();
    private readonly UiMesh _mesh = new();
    private readonly ConditionalWeakTable<UiTexture, UiTexture> _lost = new();
    private int _frame;
    private int _unloadsSeen = EngineScenes.UnloadCount;

    private sealed class UploadedTexture
    {
        internal Texture2D Texture;
        internal int Version = -1;

        /// <summary>The copy is all that is left of a drawn-only picture: it stays while the picture lives.</summary>
        internal bool DrawnOnly;
    }

    private FontCache? _fonts;

    public CanvasPass() => Rendering.CameraLayers.AddBackdrop(this);

    public int Order => 500;

    public void Draw(DrawContext context)
    {
        _frame++;
        _fonts = context.Fonts;
        try
        {
            DrawCanvases(context.Fonts, context.ScreenHeight, null);
        }
        finally
        {
            _items.Clear();
            ReleaseTextures();
        }
    }

    /// <summary>Frees the copies of collected UI textures, and after a scene unload those this frame did not show,
    /// but for drawn-only pictures: their copy is the only one left, so it goes with the picture.</summary>
    private void ReleaseTextures()
    {
        var usedSince = int.MinValue;
        if (_unloadsSeen != EngineScenes.UnloadCount)
        {
            _unloadsSeen = EngineScenes.UnloadCount;
            usedSince = _frame;
        }

        _textures.Sweep(static e => Raylib.UnloadTexture(e.Texture), usedSince, static e => e.DrawnOnly);
    }

    /// <summary>The canvases behind the camera's scene, drawn into its target before the scene.</summary>
    void Rendering.ICameraLayer.Draw(Camera camera, Rendering.CameraLayerTarget target)
    {
        if (_fonts is null)
        {
            return;
        }

        try
        {
            DrawCanvases(_fonts, target.IsTexture ? target.Height : Raylib.GetScreenHeight(), camera);
        }
        finally
        {
            _items.Clear();
        }
    }

    private static bool IsBackdrop(Canvas canvas) =>
        canvas.RenderMode == RenderMode.ScreenSpaceCamera && canvas.WorldCamera is { IsAlive: true, Enabled: true };

    /// <summary>Draws the overlays and camera canvases in front of the scene (no camera given), or the backdrop
    /// canvases of the camera given.</summary>
    private void DrawCanvases(FontCache fonts, int height, Camera? backdropOf)
    {
        var items = _items;
        UiLayout.CollectAll(items);
        if (items.Count == 0)
        {
            return;
        }

        Rect? scissor = null;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (var item in items)
            {
                var backdrop = IsBackdrop(item.Canvas);
                if (backdropOf is null ? backdrop : !backdrop || item.Canvas.WorldCamera != backdropOf)
                {
                    continue;
                }

                if (item.Clip != scissor)
                {
                    Rlgl.DrawRenderBatchActive();
                    if (item.Clip is { } c)
                    {
                        Raylib.BeginScissorMode((int)MathF.Floor(c.XMin), (int)MathF.Floor(height - c.YMax),
                            (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                    }
                    else
                    {
                        Raylib.EndScissorMode();
                    }

                    scissor = item.Clip;
                }

                switch (item.Graphic)
                {
                    case Image image:
                        DrawImage(image, item, height);
                        break;
                    case Text text:
                        DrawText(fonts, text, item, height);
                        break;
                }
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            if (scissor is not null)
            {
                Raylib.EndScissorMode();
            }

            Rlgl.EnableBackfaceCulling();
        }
    }

    public void Dispose()
    {
        Rendering.CameraLayers.RemoveBackdrop(this);
        _textures.Clear(static e => Raylib.UnloadTexture(e.Texture));
    }

    private static RColor Final(Color c, Graphic g, float groupAlpha)
    {
        var m = c * g.TintColor;
        return new Color(m.R, m.G, m.B, m.A * groupAlpha).ToRaylib();
    }

    private void DrawImage(Image image, UiDrawItem item, int height)
    {
        var mesh = _mesh;
        image.BuildMesh(mesh);
        if (mesh.Vertices.Count == 0)
        {
            return;
        }

        uint textureId;
        if (image.Sprite is { } sprite)
        {
            if (Upload(sprite.Texture) is not { } uploaded)
            {
                return;
            }

            textureId = uploaded.Id;
        }
        else
        {
            textureId = Rlgl.GetTextureIdDefault();
        }

        if (image.GetComponent<Shadow>() is { Enabled: true } shadow)
        {
            var sc = shadow.EffectColor;
            var colour = new Color(sc.R, sc.G, sc.B, sc.A * image.Color.A * item.GroupAlpha).ToRaylib();
            Triangles(mesh, Matrix3x2.CreateTranslation(shadow.EffectDistance) * item.ToScreen, colour, textureId, height);
        }

        Triangles(mesh, item.ToScreen, Final(image.Color, image, item.GroupAlpha), textureId, height);
    }

    private static void Triangles(UiMesh mesh, Matrix3x2 toScreen, RColor colour, uint textureId, int height)
    {
        if (colour.A == 0)
        {
            return;
        }

        // Triangles go as quads with the last corner doubled: quads are the mode the rest of the 2D drawing
        // uses, so the batch keeps the texture (a change of mode would reset it to the default one).
        Rlgl.CheckRenderBatchLimit(mesh.Vertices.Count / 3 * 4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        var vertices = mesh.Vertices;
        for (var i = 0; i + 2 < vertices.Count; i += 3)
        {
            Vertex(vertices[i], toScreen, height);
            Vertex(vertices[i + 1], toScreen, height);
            Vertex(vertices[i + 2], toScreen, height);
            Vertex(vertices[i + 2], toScreen, height);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(UiVertex v, Matrix3x2 toScreen, int height)
    {
        var p = Vector2.Transform(v.Position, toScreen);
        Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
        Rlgl.Vertex2f(p.X, height - p.Y);
    }

    private static void DrawText(FontCache fonts, Text text, UiDrawItem item, int height)
    {
        var layout = text.Layout();
        var scale = new Vector2(item.ToScreen.M21, item.ToScreen.M22).Length();
        var size = text.FontSize * scale;
        if (size < 1f)
        {
            return;
        }

        var shadow = text.GetComponent<Shadow>() is { Enabled: true } s ? s : null;
        foreach (var run in layout.Runs)
        {
            var p = Vector2.Transform(run.Position, item.ToScreen);
            var at = new Vector2(p.X, height - p.Y);
            if (shadow is not null)
            {
                var d = shadow.EffectDistance * scale;
                var sc = shadow.EffectColor;
                var colour = new Color(sc.R, sc.G, sc.B, sc.A * run.Color.A * item.GroupAlpha).ToRaylib();
                fonts.Draw(run.Text, at + new Vector2(d.X, -d.Y), size, colour);
            }

            var c = Final(run.Color, text, item.GroupAlpha);
            fonts.Draw(run.Text, at, size, c);
            if (run.Bold)
            {
                fonts.Draw(run.Text, at + new Vector2(MathF.Max(0.6f, size / 36f), 0f), size, c);
            }
        }

        if (text.SceneObject.GetComponentInParent<InputField>() is { CaretVisible: true } field && field.TextComponent == text)
        {
            var end = layout.Runs.Count > 0 ? layout.Runs[^1] : default;
            var local = layout.Runs.Count > 0
                ? end.Position + new Vector2(end.Width + 1f, 0f)
                : new Vector2(text.RectTransform.Rect.XMin + 2f, text.RectTransform.Rect.YMax - (text.RectTransform.Rect.Height - layout.LineHeight) / 2f);
            var top = Vector2.Transform(local, item.ToScreen);
            var bottom = Vector2.Transform(local - new Vector2(0f, layout.LineHeight), item.ToScreen);
            Raylib.DrawLineEx(new Vector2(top.X, height - top.Y), new Vector2(bottom.X, height - bottom.Y),
                MathF.Max(1.5f, scale * 2f), Final(text.Color, text, item.GroupAlpha));
        }
    }

    /// <summary>The GPU copy of a UI texture, uploaded again when its version changed (none when the picture is
    /// lost). Rows are flipped: UI textures keep the bottom row first. A drawn-only picture lets go of its pixels once
    /// uploaded, and its copy is kept until the picture itself goes.</summary>
    private unsafe Texture2D? Upload(UiTexture texture)
    {
        var known = _textures.TryGet(texture, _frame, out var entry);
        switch (texture.NextUpload(known ? entry.Version : null))
        {
            case UiTextureUpload.Keep:
                return entry.Texture;
            case UiTextureUpload.Lost:
                ReportLost(texture);
                return null;
        }

        if (!known)
        {
            entry = new UploadedTexture();
            _textures.Add(texture, entry, _frame);
            var blank = Raylib.GenImageColor(texture.Width, texture.Height, RColor.Blank);
            entry.Texture = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            Raylib.SetTextureFilter(entry.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(entry.Texture, TextureWrap.Clamp);
        }

        // The flipped rows are put together outside the managed heap: a large picture's upload leaves nothing behind.
        var pixels = texture.UploadPixels;
        var count = texture.Width * texture.Height;
        var flipped = (Color32*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(Color32));
        try
        {
            var rows = new Span<Color32>(flipped, count);
            for (var y = 0; y < texture.Height; y++)
            {
                pixels.Slice((texture.Height - 1 - y) * texture.Width, texture.Width).CopyTo(rows.Slice(y * texture.Width, texture.Width));
            }

            Raylib.UpdateTexture(entry.Texture, flipped);
        }
        finally
        {
            NativeMemory.Free(flipped);
        }

        entry.Version = texture.Version;
        entry.DrawnOnly = !texture.IsReadable;
        texture.ReleaseUploadedPixels();
        return entry.Texture;
    }

    private void ReportLost(UiTexture texture)
    {
        if (_lost.TryAdd(texture, texture))
        {
            EngineLog.Error($"UI picture '{texture.Name}' ({texture.Width}x{texture.Height}) is drawn only and neither its pixels nor its device copy are left: it is not drawn");
        }
    }
}
