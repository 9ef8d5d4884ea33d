/*
 * Checks the spa's tool card templates and its room as the game loads them, so that a part the
 * tool views rely on cannot go missing unnoticed. Most tests load a card by its resource path,
 * search it with inactive objects included and assert on the views or pictures found. The paint
 * tool test goes further: it follows a mask texture through loading, release and garbage
 * collection, then instantiates the card to see the mask come back. The last test looks at the
 * room template instead of a card.
 */
using System.Runtime.CompilerServices;
using Mirlix.Content.Game;
using Mirlix.Game.Beauty;
using Mirlix.Game.Beauty.Spa;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Beauty;

public sealed class SpaToolTemplateTests : GameFixture
{
    /// <summary>
    /// xunit builds a new instance for each test case, so the game is started anew before any
    /// template is loaded.
    /// </summary>
    public SpaToolTemplateTests() => Start();

    [Theory]
    [InlineData(SpaDragTools.SteamTemplatePath)]
    [InlineData(SpaDragTools.PerfumeTemplatePath)]
    public void The_steamer_and_the_bottle_carry_a_hidden_bar_and_a_picture(string path)
    {
        var tool = Resources.Load<SceneObject>(path)!.GetComponentInChildren<GameSpaDragItemView>(includeInactive: true)!;

        Assert.NotNull(tool.GetComponent<Image>()!.Sprite);
        // ActiveSelf reads the bar's own switch, so an inactive parent alone would not satisfy
        // this.
        Assert.False(tool.processBarImage!.SceneObject.ActiveSelf);
        Assert.Equal(ImageType.Filled, tool.processBarImage.Type);
        Assert.NotEmpty(tool.hideObjs);
    }

    [Fact]
    public void Each_nose_strip_has_a_holder_of_its_own_and_its_picture_as_first_child()
    {
        var strips = Resources.Load<SceneObject>(SpaDragTools.NosestripTemplatePath)!
            .GetComponentsInChildren<GameSpaDropPaintItemView>(includeInactive: true);

        Assert.Equal(2, strips.Count);
        // Unlike the mask's slices, which must share a parent, the two strips must hang under
        // different ones.
        Assert.NotSame(strips[0].SceneObject.Parent, strips[1].SceneObject.Parent);
        // The picture is taken by position: putting another child in front of it in the template
        // fails here.
        Assert.All(strips, s => Assert.NotNull(s.SceneObject.Children.First().GetComponent<Image>()!.Sprite));
    }

    [Fact]
    public void The_mask_template_carries_two_slices_under_one_parent()
    {
        var slices = Resources.Load<SceneObject>(SpaDragTools.MaskTemplatePath)!
            .GetComponentsInChildren<GameSpaDropItemView>(includeInactive: true);

        Assert.Equal(2, slices.Count);
        Assert.Same(slices[0].SceneObject.Parent, slices[1].SceneObject.Parent);
    }

    /// <summary>Every step's card tells the player what to do, how the step ends included.</summary>
    [Theory]
    [InlineData("Cleanser")]
    [InlineData("Mask")]
    [InlineData("Pimple")]
    [InlineData("Nosestrip")]
    [InlineData("Steam")]
    [InlineData("Pouch")]
    [InlineData("Concealer")]
    [InlineData("Perfume")]
    public void Every_step_s_card_carries_a_hint_line(string entry)
    {
        var card = Resources.Load<SceneObject>("UIPrefabs/Spa_Tool_" + entry)!;

        // No "Hint" text gives null, which fails below with the card's name; two of them make
        // SingleOrDefault throw.
        var hint = card.GetComponentsInChildren<Text>(includeInactive: true).SingleOrDefault(t => t.SceneObject.Name == "Hint");
        Assert.False(string.IsNullOrWhiteSpace(hint?.Value), entry + " has no hint line");
    }

    /// <summary>
    /// Loading in a method that is not inlined keeps the strong reference out of the caller's
    /// frame, where it could hold the texture through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Texture2D> LoadedAndDropped(string path) => new(Resources.Load<Texture2D>(path)!);

    /// <summary>A card's template lives for the whole run: the paint masks its tools use must go with the spa.</summary>
    [Theory]
    [InlineData("UIPrefabs/Spa_Tool_Cleanser", "Spa/foam_canvas")]
    [InlineData("UIPrefabs/Spa_Tool_Pouch", "Spa/pouch_001")]
    [InlineData(SpaDragTools.MaskTemplatePath, "Spa/mask_canvas")]
    public void A_paint_tool_card_keeps_no_mask_alive_and_its_tool_loads_the_mask_when_it_comes_up(string card, string mask)
    {
        // The generated art is not built for the tests: small stand-ins under the art's names.
        foreach (var name in new[] { mask, "Spa/foam_brush", GameMakeupSetupCommand.BrushPath })
        {
            Resources.Register(name, () => new Texture2D(4, 4) { Name = name });
        }

        var template = Resources.Load<SceneObject>(card)!;
        var used = LoadedAndDropped(mask);

        // The resources let go first, so that a texture that survives points to the template. The
        // second collection takes what finalizers released after the first.
        Resources.LetGoOfMadeAssets();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(used.TryGetTarget(out _), mask + " stayed alive with the card's template");
        // The template is still held here, so this is the same card whose mask was just collected.
        var tool = EngineObject.Instantiate(template).GetComponentsInChildren<GameSpaPaintItemView>(includeInactive: true).Last();
        Host.Step();
        // The registered factory makes a new texture per call, so being the same object shows that
        // the tool uses the shared loaded mask.
        Assert.Same(Resources.Load<Texture2D>(mask), tool.canvasMask);
        Assert.NotNull(tool.brushMask);
        GC.KeepAlive(template);
    }

    [Fact]
    public void The_spa_room_has_the_steam_and_perfume_sprays_and_the_nozzle_its_water_with_a_sound()
    {
        var room = SpaScene.Template();
        var sprays = room.GetComponentsInChildren<ParticleSystem>(includeInactive: true).Select(p => p.SceneObject.Name).ToList();
        var nozzle = room.GetComponentInChildren<GameSpaNozzleItemView>(includeInactive: true)!;

        Assert.Contains(GameSpaDragItemView.SteamParticleName, sprays);
        Assert.Contains(GameSpaDragItemView.PerfumeParticleName, sprays);
        Assert.NotNull(nozzle.waterParticel!.GetComponent<AudioSource>()!.Clip);
        // Single also fails if the room has no image of that name or more than one.
        Assert.True(room.GetComponentsInChildren<Image>(includeInactive: true)
            .Single(i => i.SceneObject.Name == GameSpaToolView.DragParentName).RaycastTarget);
    }
}
