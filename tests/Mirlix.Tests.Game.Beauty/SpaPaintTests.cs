/*
 * Runs the spa set-up and cleaning commands on a doll built by hand and checks the result pixel by
 * pixel. The constructor registers the brush, pimple and dirt textures that the set-up loads, so
 * it must finish before SetUp is called. SetUp then gives the controller two kits, one for the
 * overlay and one for the main texture, and Clean runs a cleaning command against that same
 * controller. The alphas of the textures differ, so a test can tell from a pixel which texture was
 * painted on a layer.
 */
using System.Numerics;
using Mirlix.Game.Beauty;
using Mirlix.Game.Beauty.Paint;
using Mirlix.Game.Content.Data;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;
using static Mirlix.Tests.Game.Beauty.PaintKitTests;

namespace Mirlix.Tests.Game.Beauty;

public sealed class SpaPaintTests : IDisposable
{
    /// <summary>
    /// Width and height differ, so an index that mixed up rows and columns would read a different
    /// pixel.
    /// </summary>
    private const int W = 64;
    private const int H = 32;
    /// <summary>
    /// Each id needs an entry in GameSpaSetupCommand.DirtTextures, because the tests look up _dirt
    /// with it.
    /// </summary>
    private static readonly int[] DirtLayers = [2, 3, 4, 5, 6, 7];

    /// <summary>
    /// Field initialisers run in the order they are written, so the host exists before the doll is
    /// created.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly GameMakeupController _controller;
    private readonly Dictionary<int, Texture2D> _dirt = new();
    private readonly SceneObject _doll = new("doll");
    private readonly SceneObject _face;

    public SpaPaintTests()
    {
        _controller = new SceneObject("Character").AddComponent<GameMakeupController>();
        // A soft round brush: full in the middle, fading to nothing at its rim.
        Resources.Register(GameMakeupSetupCommand.BrushPath, Texture(16, 16, (x, y) =>
            new Color32(0, 0, 0, (byte)Math.Max(0, 255 - (int)(32 * Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(8, 8)))))));
        for (var i = 1; i <= 4; i++)
        {
            // Alphas 10, 20, 30 and 40 mark the four textures: Ruv's pimples and swab marks show
            // 10 and 20, Diziz's 30 and 40.
            var alpha = (byte)(10 * i);
            Resources.Register($"Spa/pimple_00{i}", Texture(8, 8, (_, _) => new Color32(100, 50, 50, alpha)));
        }

        foreach (var (layer, path) in GameSpaSetupCommand.DirtTextures)
        {
            // Each dirt has a clean corner texel and its own strength elsewhere.
            var strength = (byte)(150 + 10 * layer);
            // Strength runs from 170 on layer 2 to 220 on layer 7, so it fits in a byte and
            // differs between layers.
            _dirt[layer] = Texture(4, 4, (x, y) => new Color32(90, 60, 30, x == 0 && y == 0 ? (byte)0 : strength));
            Resources.Register(path, _dirt[layer]);
        }

        var body = new SceneObject("body");
        body.SetParent(_doll, keepWorld: false);
        body.AddComponent<SkinnedMeshRenderer>().SharedMaterial = new Material(Shader.Lit) { MainTexture = Texture(4, 4, Origin) };
        _face = new SceneObject("face");
        _face.SetParent(_doll, keepWorld: false);
        var material = new Material(Shader.LitFace) { MainTexture = Texture(W, H, Origin) };
        // The overlay starts fully transparent; the foam kit paints into this property while the
        // main kit works on _MainTex.
        material.SetTexture("_DetailTex1", Texture(W, H, (_, _) => default));
        _face.AddComponent<SkinnedMeshRenderer>().SharedMaterial = material;
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(GameCharacterTypes.Ruv, 10, 20)]
    [InlineData(GameCharacterTypes.Diziz, 30, 40)]
    public void Set_up_puts_foam_on_the_overlay_and_every_dirt_on_its_own_main_layer(GameCharacterTypes role, int pimple, int swab)
    {
        SetUp(role);

        var tool = _controller.MakeupKit!;
        var main = _controller.MainMakeupKit!;
        Assert.Same(_face, _controller.MakeupTargetTrans);
        Assert.Equal(("_DetailTex1", "_MainTex"), (tool.TargetMaterialProperty, main.TargetMaterialProperty));
        // Both kits write to the same material and differ only in the texture property.
        Assert.Same(tool.TargetMaterial, main.TargetMaterial);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 101 }, main.SortedCanvasLayers.Select(l => l.LayerId));
        Assert.False(main.IsEraseMode);
        var at = Index(GameData.mRandPimplePos[2]);
        Assert.Equal(pimple, Layer(main, 1)[at].A);
        Assert.Equal(swab, Layer(main, 101)[at].A);
        foreach (var layer in DirtLayers)
        {
            var pixels = Layer(main, layer);
            for (var i = 0; i < pixels.Length; i++)
            {
                // Integer division maps a face pixel to its dirt texel. Pixel 1100 is row 17,
                // column 12, which gives texel row 2, column 0, index 8. The clean corner texel
                // covers columns 0 to 15 of rows 0 to 7.
                var dirt = _dirt[layer].Pixels[4 * ((i / W) * 4 / H) + (i % W) * 4 / W].A;
                // Laid over the whole face wherever the dirt shows, never stronger than the dirt.
                Assert.True(dirt == 0 ? pixels[i].A == 0 : pixels[i].A > 0 && pixels[i].A <= dirt, $"layer {layer}, pixel {i}");
            }
        }
    }

    [Fact]
    public void One_cleaning_clears_its_layer_exactly_and_a_second_finds_nothing()
    {
        SetUp(GameCharacterTypes.Ruv);
        var main = _controller.MainMakeupKit!;
        var before = DirtLayers.ToDictionary(l => l, l => Layer(main, l).ToArray());

        // Cleaning twice must leave the same state as once, with layer 7 at exactly zero and the
        // other dirt layers equal to their earlier pixels.
        Clean(AssetCategoryType.Spa_Cleanser);
        Clean(AssetCategoryType.Spa_Cleanser);

        Assert.All(Layer(main, 7), p => Assert.Equal(0, p.A));
        Assert.True(main.IsEraseMode);
        foreach (var layer in DirtLayers.Where(l => l != 7))
        {
            Assert.Equal(before[layer], Layer(main, layer));
        }
    }

    [Fact]
    public void Cleaning_every_step_shows_the_face_with_only_its_pimples()
    {
        SetUp(GameCharacterTypes.Ruv);
        var main = _controller.MainMakeupKit!;

        foreach (var category in SpaCleanMainPaintCommand.Layers.Keys)
        {
            Clean(category);
        }

        // The sum is zero only where neither pimple layer painted anything. There the composed
        // texture must equal the untouched face exactly, without a trace of dirt.
        var pimples = Layer(main, 1).Zip(Layer(main, 101), (a, b) => a.A + b.A).ToArray();
        for (var i = 0; i < W * H; i++)
        {
            if (pimples[i] == 0)
            {
                Assert.Equal(Origin(i % W, i / W), main.TargetPixels[i]);
            }
        }
    }

    [Fact]
    public void A_category_without_a_dirt_layer_clears_the_current_layer_over_the_whole_texture()
    {
        SetUp(GameCharacterTypes.Ruv);
        var main = _controller.MainMakeupKit!;
        // Read before cleaning, because Spa_Pimple has no layer of its own and the command falls
        // back on whichever layer is current. After the set-up that is the concealer layer.
        var current = main.CurrentCanvasLayer!.LayerId;
        var cleanser = Layer(main, 7).ToArray();

        Clean(AssetCategoryType.Spa_Pimple);

        Assert.Equal((int)MakeupStepType.Concealer, current);
        Assert.All(Layer(main, current), p => Assert.Equal(0, p.A));
        Assert.Equal(cleanser, Layer(main, 7));
    }

    [Fact]
    public void A_doll_without_a_face_is_left_alone_and_releasing_the_kits_disposes_their_textures()
    {
        // No child called face means no target, so Execute returns without creating a main kit.
        new GameSpaSetupCommand { makeupTarget = new SceneObject("faceless"), gameData = new GameData(), makeupController = _controller }.Execute();
        Assert.Null(_controller.MainMakeupKit);

        SetUp(GameCharacterTypes.Ruv);
        // The references are taken before the release so that the textures can still be asked
        // whether they are alive. The main kit itself stays on the controller but can no longer
        // paint.
        var textures = new[] { _controller.MakeupKit!.TargetTexture!, _controller.MainMakeupKit!.TargetTexture! };
        _controller.ReleaseKits();

        Assert.All(textures, t => Assert.False(t.IsAlive));
        Assert.False(_controller.MainMakeupKit.CanPaint);
    }

    private void SetUp(GameCharacterTypes role)
    {
        var command = new GameSpaSetupCommand { makeupTarget = _doll, gameData = new GameData { curRole = role }, makeupController = _controller };
        command.Execute();
        // The command completes within Execute, so callers can use the kits at once.
        Assert.True(command.IsFinished);
    }

    private void Clean(AssetCategoryType category) =>
        new SpaCleanMainPaintCommand { targetCategoryType = category, makeupController = _controller }.Execute();

    /// <summary>
    /// Single throws when the id is missing or occurs twice, so a wrong layer set fails here too.
    /// </summary>
    private static Color32[] Layer(MirlMakeupPaintKit kit, int id) => kit.SortedCanvasLayers.Single(l => l.LayerId == id).CopyPixels();

    /// <summary>
    /// Pixels run row by row: (0.5, 0.5) gives 16 * 64 + 32 = 1056. Coordinates must stay below 1,
    /// since nothing is clamped.
    /// </summary>
    private static int Index(Vector2 uv) => (int)(uv.Y * H) * W + (int)(uv.X * W);
}
