using Mirlix.Game.Beauty.Paint;
using Mirlix.Game.Content.Data;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty;

/// <summary>Turns a painted makeup category and the chosen item's texture into the current paint step.</summary>
public class GameMakeupSetupCommand : Command
{
    /// <summary>The brush shape of every makeup step (its alpha channel is used).</summary>
    public const string BrushPath = "brush/brush";

    /// <summary>Brush size, step, layer and canvas mask of each painted category. Lipstick and lip gloss share
    /// layer 1, so one paints over the other.</summary>
    internal static readonly IReadOnlyDictionary<AssetCategoryType, (float Size, MakeupStepType Step, int Layer, string Mask)> Steps =
        new Dictionary<AssetCategoryType, (float, MakeupStepType, int, string)>
        {
            [AssetCategoryType.Makeup_Eyeline] = (65f, MakeupStepType.EyeLine, 4, "Makeup/eyeline_mask"),
            [AssetCategoryType.Makeup_EyeShadow] = (65f, MakeupStepType.EyeShadow, 3, "Makeup/eyeshadow_mask"),
            [AssetCategoryType.Makeup_Lipstick] = (50f, MakeupStepType.LipStick, 1, "Makeup/lipstick_mask"),
            [AssetCategoryType.Makeup_Lipgloss] = (50f, MakeupStepType.LipGloss, 1, "Makeup/lipstick_mask"),
            [AssetCategoryType.Makeup_Cheek] = (100f, MakeupStepType.Cheek, 2, "Makeup/cheek_mask"),
        };

    [Inject]
    public AssetCategoryType targetCategoryType;

    [Inject]
    public Texture2D targetTexture = null!;

    [Inject]
    public GameMakeupController makeupController = null!;

    public MakeupStepData makeupStepData = new();
    public float brushSize;
    public Texture2D? brushTexture;
    public bool updateBrushSize;

    public override void Execute()
    {
        if (!Steps.TryGetValue(targetCategoryType, out var row))
        {
            return;
        }

        brushTexture = Resources.Load<Texture2D>(BrushPath);
        brushSize = row.Size;
        updateBrushSize = true;
        makeupStepData.stepType = row.Step;
        makeupStepData.layerId = row.Layer;
        makeupStepData.brushMask = brushTexture;
        makeupStepData.eraseMask = brushTexture;
        makeupStepData.canvasMask = Resources.Load<Texture2D>(row.Mask);
        makeupStepData.patternMask = targetTexture;
        makeupStepData.patternFillMode = MirlMakeupPattern.FillMode.CanvasArea;
        makeupController.SetMakeupData(makeupStepData);
        makeupController.UpdateBrushSize(brushSize);
    }
}
