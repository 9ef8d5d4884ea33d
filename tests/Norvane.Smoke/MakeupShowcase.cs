/*
 * Sets up the scene in BuildMakeup and paints in FacePainter. The first dresses a doll from the
 * wardrobe catalogue, keeps the renderer of the head, aims the camera at its bounds and attaches
 * FacePainter to the head's own object. FacePainter makes a collider and a paint kit on its first
 * frame, then spends one update per stroke point until all 75 are done. The checks report to
 * EngineLog with the text SMOKE FAIL and do not throw.
 */
using System.Numerics;
using Mirlix.Content.Wardrobe;
using Mirlix.Game.Beauty.Paint;
using Norvane.Engine;

namespace Norvane.Smoke;

/// <summary>
/// The makeup showcase: a fashion model's face in close-up, painted by the paint kit the way the makeup brush does
/// it: each frame a ray from the camera through a point of a stroke meets the face's mesh collider and the kit paints
/// at the texture coordinate it hit: rose lipstick across the lips, then blue eyeshadow over both eyelids on a layer
/// above it.
/// </summary>
public static partial class Showcase
{
    private static void BuildMakeup(Scene scene)
    {
        RenderSettings.LightDirection = Vector3.Normalize(new Vector3(-0.3f, -0.5f, -0.8f));
        var doll = WardrobeContent.BuildDoll(template: false);
        doll.LocalScale = new Vector3(55f);
        SkinnedMeshRenderer? head = null;
        foreach (var id in new[] { "model_basic_001_body_001", "model_basic_001_head_001", "model_makeup_001_eyebrow_017", "model_makeup_001_eyecolor_017", "dressup_hair_item_016" })
        {
            var item = WardrobeCatalogue.Find(id);
            var renderer = item is null ? null : WardrobePreview.Wear(doll, item);
            if (renderer is null)
            {
                // A missing item is logged and skipped, so the rest of the doll is still dressed;
                // only a missing head prevents painting.
                EngineLog.Error("SMOKE FAIL: makeup showcase: " + id + " is missing");
                continue;
            }

            if (id.Contains("head_", StringComparison.Ordinal))
            {
                head = renderer;
                if (WardrobePreview.Packaged("Skin/head_000") is { } skin)
                {
                    renderer.SharedMaterial!.SetTexture("_MainTex", skin);
                }
            }
        }

        var faceCentre = head?.Bounds.Center ?? new Vector3(0, 3.6f, 0);
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera", LocalPosition = faceCentre + new Vector3(0, 0.02f, 1.3f) };
        cameraObject.LookAt(faceCentre);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromBytes(250, 232, 240);
        camera.FieldOfView = 30f;
        camera.NearClip = 0.05f;
        camera.FarClip = 30f;
        if (head is null)
        {
            return;
        }

        // Must sit on the head's object: FacePainter gets the SkinnedMeshRenderer from its own
        // object and adds the collider there.
        var painter = head.SceneObject.AddComponent<FacePainter>();
        painter.Camera = camera;
    }

    /// <summary>Paints three strokes, one point a frame, through the face's mesh collider.</summary>
    private sealed class FacePainter : Component
    {
        private const int PointsPerStroke = 25;
        private MirlMakeupPaintKit? _kit;
        private MeshCollider? _collider;
        private int _frame;
        private int _hits;

        public Camera? Camera;

        protected override void HandleFirstFrame()
        {
            var renderer = GetComponent<SkinnedMeshRenderer>()!;
            _collider = SceneObject.AddComponent<MeshCollider>();
            // A skinned mesh is deformed by its bones, so the current pose is baked into a plain
            // mesh for the rays to hit. This happens once; a later change of pose would not reach
            // the collider.
            var baked = new Mesh("face collider");
            renderer.BakeMesh(baked, useScale: true);
            _collider.SharedMesh = baked;
            _kit = new MirlMakeupPaintKit(SceneObject, "_MainTex");
            Prepare(new Color32(215, 40, 95, 255), 4, 14f);
        }

        protected override void HandleUpdate()
        {
            if (_kit is null || Camera is null || _collider is null || _frame >= 3 * PointsPerStroke)
            {
                return;
            }

            // Frame 30 gives stroke 1 and t = 5 / 24, about 0.21; dividing by 24 lets the last of
            // the 25 points reach t = 1.
            var stroke = _frame / PointsPerStroke;
            var t = _frame % PointsPerStroke / (float)(PointsPerStroke - 1);
            // Frames 25 and 50 start the eyelid strokes, both blue on layer 5. Frame 0 is left out
            // because HandleFirstFrame has already prepared the lipstick.
            if (_frame % PointsPerStroke == 0 && _frame > 0)
            {
                _kit.PaintEnd();
                Prepare(new Color32(70, 110, 220, 255), 5, 26f);
            }

            _frame++;
            // Points are fractions of the screen, so they follow its size. The lip stroke runs
            // from 0.475 to 0.525 of the width in three full sine waves; each eyelid stroke covers
            // 0.11 of the width in a single arch.
            var width = Screen.Width;
            var height = Screen.Height;
            // Screen points from the bottom-left corner: the lips, then the left and the right eyelid.
            var point = stroke switch
            {
                0 => new Vector2(width * (0.475f + 0.05f * t), height * (0.165f + 0.012f * MathF.Sin(t * 6f * MathF.PI))),
                1 => new Vector2(width * (0.345f + 0.11f * t), height * (0.64f + 0.035f * MathF.Sin(t * MathF.PI))),
                _ => new Vector2(width * (0.545f + 0.11f * t), height * (0.64f + 0.035f * MathF.Sin(t * MathF.PI))),
            };
            if (_collider.Raycast(Camera.ScreenPointToRay(point), out var hit))
            {
                _kit.Paint(hit.TextureCoord);
                _hits++;
            }
            else
            {
                // A miss ends the current stroke; the point is still spent, as _frame has already
                // moved on.
                _kit.PaintEnd();
            }

            // _frame was raised above, so it equals 75 in the update of the last point and this
            // check runs once.
            if (_frame == 3 * PointsPerStroke && _hits == 0)
            {
                EngineLog.Error("SMOKE FAIL: makeup showcase: no stroke point met the face");
            }
        }

        /// <summary>
        /// Needs _kit, so HandleFirstFrame creates the kit before its first call.
        /// </summary>
        private void Prepare(Color32 colour, int layer, float size)
        {
            var pattern = new Texture2D(1, 1, TextureFormat.RGBA32, false);
            pattern.SetPixel(0, 0, colour);
            pattern.Apply();
            var brush = new Texture2D(64, 64, TextureFormat.RGBA32, false);
            var pixels = new Color32[64 * 64];
            for (var i = 0; i < pixels.Length; i++)
            {
                // i splits into column i % 64 and row i / 64, and d is the distance from the
                // centre in units of the radius 32. Alpha falls from about 195 in the middle to
                // 100 at d = 0.5; in the corners d is about 1.39, the result is negative and Clamp
                // makes it 0.
                var d = Vector2.Distance(new Vector2(i % 64 + 0.5f, i / 64 + 0.5f), new Vector2(32f)) / 32f;
                pixels[i] = new Color32(0, 0, 0, (byte)Math.Clamp((int)(200 * (1f - d)), 0, 255));
            }

            brush.SetPixels32(pixels);
            brush.Apply();
            _kit!.SetCurrentCanvasLayer(layer);
            _kit.CurrentBrush = new MirlMakeupBrush(brush) { Size = size };
            _kit.CurrentPaintMask = new MirlMakeupMask(null);
            _kit.CurrentPattern = new MirlMakeupPattern(pattern, MirlMakeupPattern.FillMode.CanvasArea);
        }
    }
}
