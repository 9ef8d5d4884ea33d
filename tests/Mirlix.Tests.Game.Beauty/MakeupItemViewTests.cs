/*
 * Checks the buttons of the makeup grid and the drag tool they feed, through the signals they
 * exchange. The constructor starts the game fixture and logs three outgoing signals in one list,
 * so a test can compare what was sent and in which order. Each test builds its views on bare scene
 * objects, presses or drags them by direct calls, and dispatches the answering signals itself. The
 * results are read from the log, the view flags, the face material and GameData.
 */
using Mirlix.Game.Beauty;
using Mirlix.Game.Beauty.Makeup;
using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Beauty;

public sealed class MakeupItemViewTests : GameFixture
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the log starts empty every time.
    /// </summary>
    private readonly List<string> _sent = new();

    public MakeupItemViewTests()
    {
        Start();
        Get<InitMakeupDragToolViewSignal>().AddListener(a => _sent.Add("tool " + a.targetAssetId));
        Get<SpaCategoryOverSignal>().AddListener(c => _sent.Add("over " + c));
        Get<RequestAssetMaterialSignal>().AddListener(a => _sent.Add("material " + a.targetAssetId));
    }

    private static MirlAssetData Asset(string id, AssetCategoryType type) => new() { targetAssetId = id, targetCategoryType = type };

    /// <summary>
    /// The object is named after the asset and stepped once before the init signal goes out. That
    /// signal is broadcast, so buttons made earlier also receive the assets of later ones and must
    /// keep their own; the first test relies on this when "first" still reports shadow_1.
    /// </summary>
    private T Button<T>(MirlAssetData asset) where T : GameMakeupItemView, new()
    {
        var view = new SceneObject(asset.targetAssetId).AddComponent<T>();
        Host.Step();
        Get<InitUICategoryItemButtonSignal>().Dispatch(asset);
        return view;
    }

    [Fact]
    public void A_paint_item_hands_itself_to_the_tool_once_and_moves_the_selection_within_its_category()
    {
        var first = Button<GameMakeupPaintItemView>(Asset("shadow_1", AssetCategoryType.Makeup_EyeShadow));
        var second = Button<GameMakeupPaintItemView>(Asset("shadow_2", AssetCategoryType.Makeup_EyeShadow));
        var lips = Button<GameMakeupPaintItemView>(Asset("lips_1", AssetCategoryType.Makeup_Lipstick));

        first.OnPress();
        second.OnPress();
        // The repeated press must add nothing to the log, which is why two entries are expected
        // from three presses.
        second.OnPress();

        Assert.Equal(["tool shadow_1", "tool shadow_2"], _sent);
        Assert.Equal((false, true, false), (first.isSelect, second.isSelect, lips.isSelect));
    }

    [Fact]
    public void A_painting_goes_on_the_face_is_remembered_and_comes_off_again()
    {
        var face = new SceneObject("face").AddComponent<SkinnedMeshRenderer>();
        face.SharedMaterial = new Material(Shader.LitFace);
        var asset = Asset("painting_1", AssetCategoryType.Makeup_Painting);
        var view = Button<GameMakeupPaintingItemView>(asset);
        view.targetMeshRender = face;
        var picture = new Texture2D(4, 4);

        view.OnPress();
        // The test plays the loader here: the view has only asked for the material, and nothing
        // reaches the face until this answer arrives with the same asset id.
        Get<ResultAssetMaterialSignal>().Dispatch(new MirlAssetData
        {
            targetAssetId = "painting_1",
            targetCategoryType = AssetCategoryType.Makeup_Painting,
            targetMats = [new Material(Shader.Unlit) { MainTexture = picture }],
        });

        Assert.Equal(["over Makeup_Painting", "material painting_1"], _sent);
        Assert.Same(picture, face.SharedMaterial.GetTexture(GameMakeupPaintingItemView.PaintingProperty));
        Assert.Equal("painting_1", Get<GameData>().lastPaintingData);
        // A button built afresh for the same asset starts out selected, because the choice is kept
        // in GameData and not just in the view that was pressed.
        Assert.True(Button<GameMakeupPaintingItemView>(asset).mIsSelect);

        // Pressing the selected item again is the way to take it off: texture, remembered id and
        // selection are all cleared together.
        view.OnPress();
        Assert.Null(face.SharedMaterial.GetTexture(GameMakeupPaintingItemView.PaintingProperty));
        Assert.Equal("", Get<GameData>().lastPaintingData);
        Assert.False(view.mIsSelect);
    }

    [Fact]
    public void The_tool_is_set_up_once_per_item_ignores_other_items_material_and_reports_only_a_drag_that_painted()
    {
        var tool = new SceneObject("tool").AddComponent<GameMakeupDragToolView>();
        Host.Step();
        var setups = new List<AssetCategoryType>();
        Get<GameMakeupSetupSignal>().AddListener((c, _) => setups.Add(c));
        var lips = Asset("lips_1", AssetCategoryType.Makeup_Lipstick);
        lips.targetIcons = [new Texture2D(8, 8)];

        tool.InitDragTool(lips);
        // Set by hand as a marker. A second InitDragTool with the same item must leave it alone,
        // while the same call after the hide signal must clear it, which shows that hiding makes
        // the tool forget its item.
        tool.finishedInitPaintData = true;
        tool.InitDragTool(lips);
        Assert.True(tool.finishedInitPaintData);
        Assert.Equal(new System.Numerics.Vector3(GameMakeupDragToolView.ShownX, 120f, 0f), tool.showTargetPos);

        Get<HideMakeupDragToolViewSignal>().Dispatch();
        tool.InitDragTool(lips);
        Assert.False(tool.finishedInitPaintData);

        // Same category as the tool's item but another id, so the answer belongs to a different
        // item and must not lead to a setup signal.
        Get<ResultAssetMaterialSignal>().Dispatch(new MirlAssetData
        {
            targetAssetId = "lips_2",
            targetCategoryType = AssetCategoryType.Makeup_Lipstick,
            targetMats = [new Material(Shader.Unlit) { MainTexture = new Texture2D(4, 4) }],
        });
        Assert.Empty(setups);

        // No material was accepted, so this drag paints nothing. The category is therefore not
        // reported as over, yet it still lands in the list of categories whose hint is done.
        tool.OnBeginDrag(new PointerEventData(null));
        tool.DragTo(new System.Numerics.Vector2(5f, 5f));
        tool.OnEndDrag(new PointerEventData(null));
        Assert.DoesNotContain("over Makeup_Lipstick", _sent);
        Assert.Contains(AssetCategoryType.Makeup_Lipstick, Get<GameData>().listTipCategoryDatas);
    }

    [Fact]
    public void A_worn_item_finishes_its_category_only_when_the_player_chose_it()
    {
        Dress.CreateMainCharacter(false);
        var brow = Asset("brow_1", AssetCategoryType.Makeup_Eyebrow);
        var button = Button<GameMakeupWearItemView>(brow);
        var select = Get<UICategoryItemButtonSelectSignal>();

        // The model dressed by the scene announces her eyebrows: shown as worn, not the player's work.
        select.Dispatch(brow);
        Assert.True(button.mIsSelect);
        Assert.Empty(_sent);

        // An id made of "RemoveItem_" and the asset id announces that the item came off.
        select.Dispatch(Asset("RemoveItem_brow_1", AssetCategoryType.Makeup_Eyebrow));
        button.OnPress();
        // This selection follows a press and finishes the category. The one two lines below comes
        // without a new press, so the log must still hold a single entry at the end.
        select.Dispatch(brow);
        select.Dispatch(Asset("RemoveItem_brow_1", AssetCategoryType.Makeup_Eyebrow));
        select.Dispatch(brow);

        Assert.Equal(["over Makeup_Eyebrow"], _sent);
    }
}
