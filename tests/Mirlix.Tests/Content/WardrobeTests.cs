/*
 * Checks the generated wardrobe as the game would use it: the shipped item rows, the asset bundles
 * on disk, the meshes worn on a doll, the face and body shapes, and the animator. Most tests build
 * a doll with WardrobeContent.BuildDoll, dress it through WardrobePreview.Wear and read the
 * resulting renderer; where bones or clips must take effect, the test host is stepped before the
 * vertices are skinned. The shape tests work on BodyShape and HeadShape alone, without a doll.
 * ShippedRows reads the item table from the source tree, and Inside tells whether a posed point
 * lies in a closed mesh by counting ray crossings.
 */
using System.Numerics;
using System.Text.Json;
using Mirlix.Content.Wardrobe;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Content;

/// <summary>
/// xUnit builds a new instance for each test case, so a doll, a morph or a worn piece changed in
/// one case does not carry over through this class's fields to the next.
/// </summary>
public sealed class WardrobeTests : IDisposable
{
    /// <summary>
    /// Ids that must keep a row in the shipped item table. Only the row test reads the list, so an
    /// id added here is checked for its row; its bundles are covered by the loop over the shipped
    /// rows.
    /// </summary>
    private static readonly string[] DesignIds =
    [
        "model_basic_001_body_001", "model_basic_001_head_001", "model_makeup_001_eyelash_001",
        "model_makeup_001_eyebrow_017", "model_makeup_001_eyebrow_016", "model_makeup_001_eyebrow_010", "model_makeup_001_eyebrow_004",
        "model_makeup_001_eyecolor_017", "model_makeup_001_eyecolor_004", "model_makeup_001_eyecolor_016", "model_makeup_001_eyecolor_003",
        "dressup_hair_item_016", "dressup_hair_item_003", "dressup_hair_item_011", "dressup_hair_item_007",
        "dressup_shoes_item_005", "dressup_shoes_item_022", "dressup_shoes_item_019", "dressup_shoes_item_002",
        "dressup_tops_item_006", "dressup_bottoms_item_007", "dressup_dress_item_006", "dressup_dress_item_018", "dressup_dress_item_009",
    ];

    /// <summary>
    /// A field initializer runs before the constructor's body, so the host exists by the time the
    /// constructor points the streaming assets path at the test output. Setting the path before the
    /// host is made would change that order.
    /// </summary>
    private readonly TestHost _host = new();

    // The generated wardrobe sits in the test output's streaming assets, not in the host's empty folder.
    public WardrobeTests() => AppPlatform.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One case per distinct model: items that share a model key, such as colour variants of one
    /// mesh, are grouped and the first in catalogue order stands for them. xUnit reads this static
    /// member without an instance, so it may use the catalogue but not the path the constructor
    /// sets.
    /// </summary>
    public static TheoryData<string> Models()
    {
        var data = new TheoryData<string>();
        foreach (var item in WardrobeCatalogue.Items.Where(i => i.Model is not null).GroupBy(i => i.Model!.Key).Select(g => g.First()))
        {
            data.Add(item.Id);
        }

        return data;
    }

    /// <summary>
    /// Wear fills the missing list with bones it could not match on the doll, so an empty list
    /// together with a bone count equal to the rig's shows that the whole skeleton was bound.
    /// </summary>
    [Theory]
    [MemberData(nameof(Models))]
    public void Every_model_loads_from_its_bundle_and_rebinds_to_the_doll_without_dropping_a_bone(string id)
    {
        var item = WardrobeCatalogue.Find(id)!;
        var doll = WardrobeContent.BuildDoll(template: false);
        var missing = new List<string>();

        var renderer = WardrobePreview.Wear(doll, item, missing);

        Assert.NotNull(renderer);
        Assert.Empty(missing);
        Assert.Equal(DollRig.Bones.Count, renderer!.BoneCount);
        Assert.True(renderer.SharedMesh!.VertexCount > 0);
        Assert.NotNull(renderer.SharedMaterial!.MainTexture);
        // A single NaN or infinite coordinate would spoil bounds and distances computed from the
        // mesh, so each vertex is tested on its three axes.
        Assert.All(renderer.SharedMesh.VertexData.ToArray(), v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), item.Id));

        // The bundle carries the lighter form for small models: skinned by the same bones, morphed by the same shapes.
        var coarse = renderer.SharedMesh.Coarse;
        Assert.NotNull(coarse);
        // Triangles holds three indices per triangle, so the ratio of lengths is the ratio of
        // triangles: a full mesh of 3000 indices needs a coarse one of fewer than 2400.
        Assert.True(coarse!.Triangles.Length < renderer.SharedMesh.Triangles.Length * 0.8f, item.Id);
        Assert.Equal(renderer.SharedMesh.BindPoseData.Length, coarse.BindPoseData.Length);
        Assert.Equal(renderer.SharedMesh.BlendShapeCount, coarse.BlendShapeCount);
        // CoarseBelow is the on-screen height in pixels under which the coarse form is drawn; both
        // ends of the range are allowed.
        Assert.InRange(renderer.SharedMesh.CoarseBelow, 20f, MeshKit.CoarseModelPixels);
    }

    /// <summary>
    /// Compares the shipped table with the catalogue in both directions: equal counts, and each
    /// row's id looked up in the catalogue, leave no room for an extra row on either side as long
    /// as ids are distinct, which the grid test checks.
    /// </summary>
    [Fact]
    public void Every_design_id_has_a_catalogue_row_and_every_row_has_its_bundles_on_disk()
    {
        var rows = ShippedRows();
        Assert.All(DesignIds, id => Assert.True(rows.ContainsKey(id), id + " has no catalogue row"));
        Assert.Equal(WardrobeCatalogue.Items.Count, rows.Count);
        foreach (var (id, row) in rows)
        {
            var assets = row.GetProperty("assets").EnumerateArray().ToDictionary(a => a.GetProperty("id").GetString()!, a => a.GetProperty("value").GetString()!);
            // A row without a model, such as one that only recolours, must list exactly an icon
            // and a material; a row with one lists a model too. Both sides are sorted before they
            // are compared, so the order in the table is free but a surplus or absent kind fails.
            var kinds = WardrobeCatalogue.Find(id)!.Model is null ? new[] { "Icon", "Material" } : ["Icon", "Model", "Material"];
            Assert.Equal(kinds.Order(), assets.Keys.Order());
            foreach (var kind in kinds)
            {
                Assert.True(File.Exists(Path.Combine(WardrobePreview.ModelsFolder, assets[kind])), $"{id}: {kind} bundle {assets[kind]}");
            }

            // The id of the first property is itself a JSON text held in a string, so it is parsed
            // a second time to reach colorType and scene.
            var extension = JsonDocument.Parse(row.GetProperty("properties")[0].GetProperty("id").GetString()!).RootElement;
            Assert.Equal("Default", extension.GetProperty("colorType").GetString());
            Assert.False(string.IsNullOrEmpty(extension.GetProperty("scene").GetString()));
        }
    }

    [Fact]
    public void Icons_and_materials_load_as_the_main_asset_of_their_bundles_and_only_worn_clothes_let_their_pixels_go()
    {
        // Takes rows 0, 7, 14 and so on to keep the bundle loading short, and adds the head and
        // the body wherever they stand. The two checks below make sure that the sample still holds
        // both clothes and make-up, or one half of the rule would go untested.
        var sample = WardrobeCatalogue.Items.Where((item, k) => k % 7 == 0 || item.Id is WardrobeCatalogue.HeadId or WardrobeCatalogue.BodyId).ToList();
        Assert.Contains(sample, item => item.Category.StartsWith("Dressup_", StringComparison.Ordinal));
        Assert.Contains(sample, item => item.Category.StartsWith("Makeup_", StringComparison.Ordinal));
        foreach (var item in sample)
        {
            var icon = AssetBundle.LoadFromFile(Path.Combine(WardrobePreview.ModelsFolder, item.IconPath));
            var material = AssetBundle.LoadFromFile(Path.Combine(WardrobePreview.ModelsFolder, item.MaterialPath));
            // The UI shows icons from their own pixels, and the make-up, the spa and the face painting copy and paint
            // the pictures of the face, the body and the make-up pieces: only the worn clothes are drawn alone.
            Assert.True(Assert.IsType<Texture2D>(icon.MainAsset).IsReadable, item.Id);
            var main = Assert.IsType<Texture2D>(Assert.IsType<Material>(material.MainAsset).MainTexture);
            // The inequality of two booleans demands exactly one of them: clothes must have an
            // unreadable picture, and anything else a readable one.
            Assert.True(main.IsReadable != item.Category.StartsWith("Dressup_", StringComparison.Ordinal), item.Id);
            // The bundles are unloaded only once the checks have finished with the assets that
            // came from them.
            icon.Unload(true);
            material.Unload(true);
        }
    }

    [Fact]
    public void Clothing_categories_fill_their_grids_and_tops_and_bottoms_have_an_index_zero_piece()
    {
        var items = WardrobeCatalogue.Items;
        foreach (var suffix in WardrobeCatalogue.Suffixes)
        {
            // Only pieces of the Dress scene count towards the grid; pieces of the same category
            // in another scene do not help to reach eight.
            var dress = items.Count(i => i.Category == "Dressup_" + suffix && i.Scene == "Dress");
            Assert.True(dress >= 8, $"{suffix}: {dress} pieces");
        }

        Assert.Contains(items, i => i.Category == "Dressup_Tops" && i.Index == 0);
        Assert.Contains(items, i => i.Category == "Dressup_Bottoms" && i.Index == 0);
        Assert.Equal(items.Count, items.Select(i => i.Id).Distinct().Count());
    }

    [Fact]
    public void Every_tag_is_a_known_style_name()
    {
        foreach (var item in WardrobeCatalogue.Items)
        {
            // A tag may join several styles with underscores, and each part must be a known name
            // by itself.
            Assert.All(item.Tag.Split('_'), tag => Assert.Contains(tag, Look.StyleNames));
        }
    }

    /// <summary>
    /// ChooseForm decides by the camera and the picture height, returns true for the coarse form
    /// and sets DrawnMesh accordingly, so it is called again after each change before the drawn
    /// vertices are read.
    /// </summary>
    [Fact]
    public void A_distant_doll_draws_coarse_forms_that_follow_its_morphs_and_a_change_of_piece_and_a_close_up_draws_them_whole()
    {
        var doll = WardrobeContent.BuildDoll(template: false);
        doll.LocalScale = new Vector3(70f);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 52f;
        // About as far as the model choice shows its four models: some 360 pixels tall in a 720 pixel picture.
        camera.SceneObject.Position = new Vector3(0, 2.4f, -9.5f);
        var head = WardrobePreview.Wear(doll, WardrobeCatalogue.Find(WardrobeCatalogue.HeadId)!)!;
        var dress = WardrobePreview.Wear(doll, WardrobeCatalogue.Find("dressup_dress_item_006")!)!;
        Assert.True(head.ChooseForm(camera, 720));
        Assert.True(dress.ChooseForm(camera, 720));

        // ToArray takes a copy, so the rest positions stay as they were when the morph channel is
        // raised and the head is skinned again.
        var rest = head.SkinWorld(true, out _, out _).ToArray();
        head.GetComponent<MeshMorph>()!.SetChannel(2, 100f);
        Assert.True(head.ChooseForm(camera, 720));
        var morphed = head.SkinWorld(true, out _, out _).ToArray();
        // A vertex count equal to the drawn mesh's shows that the skinned positions belong to the
        // coarse form and not to the full one. It also makes the pairwise comparison below
        // meaningful, since Zip stops silently at the shorter sequence.
        Assert.Equal(head.DrawnMesh!.VertexCount, morphed.Length);
        Assert.True(morphed.Zip(rest).Max(p => Vector3.Distance(p.First, p.Second)) > 0.001f);

        // The dress-up puts another piece's mesh on the worn renderer: its own coarse form is drawn.
        var other = WardrobePreview.Wear(WardrobeContent.BuildDoll(template: false), WardrobeCatalogue.Find("dressup_dress_item_009")!)!.SharedMesh!;
        // The new mesh was worn on a second doll, so this renderer still had its own piece until
        // now and must drop the coarse form it drew a moment ago.
        dress.SharedMesh = other;
        Assert.True(dress.ChooseForm(camera, 720));
        Assert.Same(other.Coarse, dress.DrawnMesh);
        Assert.Equal(other.Coarse!.VertexCount, dress.SkinWorld(true, out _, out _).Length);

        camera.SceneObject.Position = new Vector3(0, 4.3f, -2f);
        Assert.False(head.ChooseForm(camera, 720));
        Assert.False(dress.ChooseForm(camera, 720));
    }

    [Fact]
    public void Every_piece_she_wears_draws_one_form_and_a_room_draws_her_as_at_first_sight_whatever_room_drew_her_before()
    {
        var doll = WardrobeContent.BuildDoll(template: false);
        doll.LocalScale = new Vector3(70f);
        // The body must stay first: worn[0] supplies the centre, the radius and the pixel
        // threshold used below.
        string[] ids = ["model_basic_001_body_001", "model_basic_001_head_001", "dressup_hair_item_016", "dressup_tops_item_006", "dressup_bottoms_item_007", "dressup_shoes_item_005"];
        var worn = ids.Select(id => WardrobePreview.Wear(doll, WardrobeCatalogue.Find(id)!)!).ToArray();
        var body = worn[0];
        var center = body.Bounds.Center;
        var radius = body.Bounds.Extents.Length();
        // Half of the 52 degree field of view, in radians, as the distance formula needs the half
        // angle.
        var tan = MathF.Tan(26f * MathF.PI / 180f);
        Camera Camera(string name, float bodyPixels)
        {
            var camera = new SceneObject(name).AddComponent<Camera>();
            camera.FieldOfView = 52f;
            // A sphere of this radius at distance d covers radius * 720 / (d * tan) pixels of a
            // 720 pixel picture, solved here for d. With tan about 0.488, 720 pixels put the
            // camera about 2.05 radii away and 10 pixels about 148 radii away.
            camera.SceneObject.Position = center - new Vector3(0, 0, radius * 720f / (bodyPixels * tan));
            return camera;
        }

        // Walking up to her from far off, the pieces change form together: never her legs in one form and the
        // trousers over them in the other.
        var walk = Camera("walk", 10f);
        // Steps of one percent, some 530 of them from 10 to 2000 pixels, are fine enough to catch
        // a piece that switches even slightly before the others.
        for (var pixels = 10f; pixels < 2000f; pixels *= 1.01f)
        {
            walk.SceneObject.Position = center - new Vector3(0, 0, radius * 720f / (pixels * tan));
            // Distinct leaves one value only if the pieces all gave the same answer at this
            // distance.
            Assert.Single(worn.Select(p => p.ChooseForm(walk, 720)).Distinct());
        }

        // A room where she stands a little taller than the size she turns coarse under draws her whole, after a
        // distant room (the map) as when it is the first.
        var map = Camera("map", 10f);
        Assert.All(worn, p => Assert.True(p.ChooseForm(map, 720)));
        // Ten percent above the threshold: if CoarseBelow were 100, she would stand 110 pixels
        // tall. The map camera has to ask first, because the check is that its coarse answer does
        // not linger for a second camera this close to the limit.
        var boutique = Camera("boutique", body.SharedMesh!.CoarseBelow * 1.1f);
        Assert.All(worn, p => Assert.False(p.ChooseForm(boutique, 720)));
    }

    /// <summary>
    /// Raises the channels one at a time and keeps a snapshot of each, then checks that each shape
    /// differs from the rest and from the other shapes. A channel wired to an empty or a repeated
    /// target would fail.
    /// </summary>
    [Theory]
    [InlineData("model_basic_001_head_001")]
    [InlineData("model_makeup_001_eyecolor_001")]
    [InlineData("model_makeup_001_eyebrow_001")]
    [InlineData("model_makeup_001_eyelash_001")]
    public void Each_morph_channel_of_a_face_part_moves_its_vertices(string id)
    {
        var doll = WardrobeContent.BuildDoll(template: false);
        var renderer = WardrobePreview.Wear(doll, WardrobeCatalogue.Find(id)!)!;
        var morph = renderer.GetComponent<MeshMorph>();
        Assert.NotNull(morph);
        // Applied once before the rest is read, so that the baseline has gone through the same
        // morphing as the snapshots.
        morph!.Apply();
        var rest = renderer.SharedMesh!.VertexData.ToArray();
        var shapes = new List<Vector3[]>();
        for (var k = 0; k < MeshMorph.ChannelCount; k++)
        {
            morph.SetChannel(k, 100f);
            shapes.Add(renderer.SharedMesh!.VertexData.ToArray());
            // Back to zero before the next channel, or each snapshot would also hold the shapes
            // before it.
            morph.SetChannel(k, 0f);
        }

        // Exact equality: raising and lowering the channels must leave no rounding drift in the
        // mesh.
        Assert.Equal(rest, renderer.SharedMesh!.VertexData.ToArray());
        for (var k = 0; k < shapes.Count; k++)
        {
            var moved = shapes[k].Zip(rest).Max(p => Vector3.Distance(p.First, p.Second));
            Assert.True(moved > 0.00005f, $"{id} channel {k} moves {moved}");
            // Compares only with earlier shapes, so each pair is looked at once: shape 3 against
            // 0, 1 and 2.
            for (var other = 0; other < k; other++)
            {
                Assert.True(shapes[k].Zip(shapes[other]).Max(p => Vector3.Distance(p.First, p.Second)) > 0.00005f, $"{id}: targets {other} and {k} look alike");
            }
        }
    }

    [Fact]
    public void Body_and_head_texture_coordinates_stay_inside_the_texture()
    {
        foreach (var id in new[] { WardrobeCatalogue.BodyId, WardrobeCatalogue.HeadId })
        {
            var mesh = WardrobePreview.Wear(WardrobeContent.BuildDoll(template: false), WardrobeCatalogue.Find(id)!)!.SharedMesh!;
            // The edges 0 and 1 themselves are allowed; beyond them the result would depend on how
            // the texture wraps.
            Assert.All(mesh.UvData.ToArray(), uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f, $"{id}: {uv}"));
        }
    }

    [Fact]
    public void A_worn_face_carries_paint_overlays_at_the_size_of_its_face_texture()
    {
        var face = WardrobePreview.Wear(WardrobeContent.BuildDoll(template: false), WardrobeCatalogue.Find(WardrobeCatalogue.HeadId)!)!.SharedMaterial!;
        var main = face.MainTexture!;

        Assert.True(main.Width >= 512, $"the face texture is {main.Width} wide");
        foreach (var overlay in new[] { "_DetailTex1", "_DetailTex3" })
        {
            // Accepts a subclass of Texture but fails on null, so an overlay slot left unset is
            // caught here before its size is read.
            var texture = Assert.IsAssignableFrom<Texture>(face.GetTexture(overlay));
            Assert.Equal((main.Width, main.Height), (texture.Width, texture.Height));
        }
    }

    /// <summary>
    /// Walks around the ring at each leg's upper end and tests each point against the torso's
    /// cross-section at that point's own height, so a tilted ring is judged correctly.
    /// </summary>
    [Fact]
    public void The_open_top_of_each_leg_lies_inside_the_hips()
    {
        foreach (var left in new[] { true, false })
        {
            var ring = BodyShape.LegAt(left, -0.02f);
            for (var k = 0; k < BodyShape.LimbAround; k++)
            {
                var p = ring.At(MathF.PI * 2f * k / BodyShape.LimbAround);
                var hips = BodyShape.TorsoAt(p.Y);
                var dz = p.Z - hips.Centre.Z;
                // The ellipse equation, with separate depths in front of and behind the centre:
                // below 1 is inside. A point at half of both radii gives 0.25 + 0.25 = 0.5; one at
                // 0.8 and 0.7 of them gives 0.64 + 0.49 = 1.13 and fails.
                var across = MathF.Pow(p.X / hips.Rx, 2f) + MathF.Pow(dz / (dz > 0 ? hips.RzFront : hips.RzBack), 2f);
                Assert.True(across < 1f, $"leg {(left ? "L" : "R")} point {k} at {p} is outside the hips ({across:0.00})");
            }
        }
    }

    [Fact]
    public void The_neck_shows_about_a_third_of_the_head_s_height_and_is_about_a_third_of_its_width()
    {
        // The neck shows from where the shoulders' slope turns up into it (the torso narrows to near the neck's own
        // width) to the chin; the head from the chin to the crown.
        var neck = BodyShape.TorsoAt(0.0532f).Rx;
        // Climbs from the shoulders in tiny steps until the torso's half-width falls to 1.3 times
        // the neck's; that height is taken as the neck's lower end.
        var y = BodyShape.ShoulderY;
        while (BodyShape.TorsoAt(y).Rx > neck * 1.3f)
        {
            y += 0.00001f;
        }

        // In HeadShape's coordinates -1 is the chin and 1 the crown, and an angle of a quarter
        // turn is the side of the head, whose X is half the width.
        var chin = HeadShape.At(0f, -1f, FaceParams.Base).Y;
        var crown = HeadShape.At(0f, 1f, FaceParams.Base).Y;
        var headWidth = HeadShape.At(MathF.PI / 2f, 0f, FaceParams.Base).X * 2f;

        // Under the chin it shows longer than this from the close-ups' cameras, a little below the face: about a third.
        Assert.InRange((chin - y) / (crown - chin), 0.18f, 0.30f);
        Assert.InRange(neck * 2f / headWidth, 0.25f, 0.33f);
    }

    // The head's turns in the face, pain, fall and show clips (degrees about x, y, z of the head bone).
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-18f, 0f, 0f)]
    [InlineData(12f, 0f, 0f)]
    [InlineData(10f, 0f, -12f)]
    [InlineData(-8f, 0f, 10f)]
    [InlineData(0f, 25f, 0f)]
    [InlineData(0f, 0f, -20f)]
    [InlineData(-20f, 0f, 0f)]
    public void The_open_top_of_the_neck_stays_inside_the_head_however_the_head_turns(float x, float y, float z)
    {
        var doll = WardrobeContent.BuildDoll(template: false);
        var body = WardrobePreview.Wear(doll, WardrobeCatalogue.Find(WardrobeCatalogue.BodyId)!)!;
        var head = WardrobePreview.Wear(doll, WardrobeCatalogue.Find(WardrobeCatalogue.HeadId)!)!;
        // The animator is switched off before the bone is turned, otherwise a playing clip could
        // write its own head rotation over this one during the step.
        doll.GetComponent<Animator>()!.Enabled = false;
        doll.SelfAndDescendants(includeInactive: true).First(o => o.Name == DollRig.Head).LocalEulerAngles = new Vector3(x, y, z);
        _host.Step(1);

        var skull = head.SkinWorld().ToArray();
        var triangles = head.SharedMesh!.Triangles;
        var rest = body.SharedMesh!.Vertices;
        var posed = body.SkinWorld().ToArray();
        // The rim is picked by height in the unposed mesh, because the turned head and the pose
        // may shift the posed vertices; the indices are the same in both arrays. The small margin
        // absorbs rounding in the stored heights.
        var top = Enumerable.Range(0, rest.Length).Where(i => rest[i].Y > BodyShape.TorsoTop - 1e-6f).ToArray();

        // Without this count an empty selection would let the check below pass with nothing
        // tested.
        Assert.Equal(BodyShape.Around + 1, top.Length);
        Assert.All(top, i => Assert.True(Inside(posed[i], skull, triangles), $"neck point {rest[i]} is at {posed[i]}, outside the head"));
    }

    /// <summary>Whether a point lies inside a closed mesh: a ray from it crosses the surface an odd number of times.</summary>
    private static bool Inside(Vector3 point, Vector3[] vertices, int[] triangles) =>
        MeshRay.Crossings(point, Vector3.Normalize(new Vector3(0.013f, 1f, 0.007f)), vertices, triangles).Count() % 2 == 1;

    /// <summary>
    /// Turns a texture position into an angle and a height, and those into a point on the head. The
    /// angle is 0 at the front and about 1.57 at the side, so the limit of 1.2, about 69 degrees,
    /// keeps the point on the face.
    /// </summary>
    [Theory]
    [InlineData(0.4639f, 0.7949f)]
    [InlineData(0.4093f, 0.7456f)]
    [InlineData(0.5878f, 0.5723f)]
    [InlineData(0.2931f, 0.5281f)]
    [InlineData(0.4706f, 0.4155f)]
    [InlineData(0.5276f, 0.547f)]
    [InlineData(0.3256f, 0.6607f)]
    public void Painted_face_positions_land_on_the_front_of_the_face(float u, float v)
    {
        var (theta, h) = HeadShape.FromUv(new Vector2(u, v));
        var point = HeadShape.At(theta, h, FaceParams.Base);

        // Mapping back must return the same u to three decimals, which shows that FromUv and Uv
        // undo each other across the face.
        Assert.Equal(u, HeadShape.Uv(theta, h).X, 3);
        Assert.True(MathF.Abs(theta) < 1.2f, $"({u}, {v}) is at angle {theta}");
        Assert.True(point.Z > HeadShape.Centre.Z, $"({u}, {v}) is behind the face");
        Assert.InRange(point.Y, HeadShape.Centre.Y + HeadShape.ChinH * HeadShape.RadiusDown, HeadShape.Centre.Y + HeadShape.RadiusUp * 0.8f);
    }

    [Fact]
    public void The_doll_has_the_animator_states_and_parameters_the_game_reads()
    {
        var doll = WardrobeContent.BuildDoll(template: false);
        Assert.Equal("doll Spine", doll.Children[0].Name);
        var controller = doll.GetComponent<Animator>()!.RuntimeAnimatorController!;
        var names = controller.Parameters.Select(p => p.Name).ToList();
        Assert.All(new[] { "StartPose", "ForceIdle", "StartStand", "CloseEyes", "FacePain", "Blend", "toIdle", "IdleToBlend", "Click" }, n => Assert.Contains(n, names));
        var layer = controller.Layers[0];
        // These lookups use the layer's name as a prefix and the two below leave it out; FindState
        // has to accept both forms.
        foreach (var state in new[] { "Base Layer.Blend Tree", "Base Layer.stand", "Base Layer.walk", "Base Layer.fall", "Base Layer.fall_ce", "Base Layer.error", "Base Layer.win", "Base Layer.Tpose_01", "Base Layer.Tpose_05" })
        {
            Assert.NotNull(layer.FindState(state));
        }

        Assert.Equal("blend", layer.FindState("Blend Tree")!.Tag);
        Assert.Equal("click", layer.FindState("click")!.Tag);
        var clips = controller.AnimationClips.Select(c => c.Name).ToList();
        Assert.All(new[] { "clothes01", "clothes05", "photo01", "photo03", "face_nod", "face_pain" }, n => Assert.Contains(n, clips));
    }

    [Fact]
    public void Poses_move_the_bones_and_closing_the_eyes_squashes_them_until_they_open_again()
    {
        var doll = WardrobeContent.BuildDoll(template: false);
        var eyes = WardrobePreview.Wear(doll, WardrobeCatalogue.Find("model_makeup_001_eyecolor_001")!)!;
        var animator = doll.GetComponent<Animator>()!;
        var arm = doll.SelfAndDescendants(includeInactive: true).First(o => o.Name == DollRig.Side("UpperArm", false));
        // The vertical extent of the eye mesh as skinned at the moment of the call, so each call
        // measures the current frame and must come after the steps it is meant to see.
        float EyeHeight()
        {
            var world = eyes.SkinWorld().ToArray();
            return world.Max(p => p.Y) - world.Min(p => p.Y);
        }

        // A few frames run first, so that the open height is measured with the animator already at
        // work; the later limits are fractions of it.
        _host.Step(3);
        var open = EyeHeight();
        animator.SetFloat("Blend", 1f);
        animator.SetBool("StartPose", true);
        _host.StepSeconds(0.9f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Blend Tree"));
        // The dot product with the identity is the cosine of half the turn, so less than 0.9 means
        // the arm has turned by more than about 52 degrees.
        Assert.True(Quaternion.Dot(arm.LocalRotation, Quaternion.Identity) < 0.9f, "the wave pose raises the right arm");

        animator.SetBool("StartPose", false);
        animator.SetBool("CloseEyes", true);
        // The eyes are given three seconds to shut, as the pose has to be left as well; opening
        // them again must be finished within one.
        _host.StepSeconds(3f);
        Assert.True(EyeHeight() < open * 0.3f, $"closed {EyeHeight()} against open {open}");

        animator.SetBool("CloseEyes", false);
        _host.StepSeconds(1f);
        Assert.True(EyeHeight() > open * 0.9f);
    }

    /// <summary>
    /// Reads the item table from the source tree and returns its data by item id. A repeated id
    /// makes ToDictionary throw, so ids are unique in whatever this returns.
    /// </summary>
    private static Dictionary<string, JsonElement> ShippedRows()
    {
        var folder = AppContext.BaseDirectory;
        // Climbs from the test output towards the root until a folder holds the solution file.
        // Past the root the folder becomes null, and Path.Combine below then throws, so running
        // outside the source tree fails instead of yielding an empty table.
        while (folder is not null && !File.Exists(Path.Combine(folder, "MirlixVestra.slnx")))
        {
            folder = Path.GetDirectoryName(folder);
        }

        var text = File.ReadAllText(Path.Combine(folder!, "content", "db", "rows", "item_config.json"));
        // Whole lines that start with // are dropped because JsonDocument rejects comments by
        // default; a comment after a value on the same line would still break the parse.
        var json = string.Join('\n', text.Split('\n').Where(l => !l.TrimStart().StartsWith("//", StringComparison.Ordinal)));
        // Clone detaches each element from its JsonDocument, so the dictionary does not depend on
        // the document's lifetime.
        return JsonDocument.Parse(json).RootElement.EnumerateArray()
            .ToDictionary(r => r.GetProperty("item_config_id").GetString()!, r => r.GetProperty("item_config_data").Clone());
    }
}
