using System.Numerics;
using Mirlix.Game.Beauty.Paint;
using Mirlix.Game.Content.Data;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty;

/// <summary>Erases a finished spa tool's dirt layer from the main kit in one stroke over the whole texture.</summary>
public class SpaCleanMainPaintCommand : Command
{
    /// <summary>The dirt layer each spa category removes.</summary>
    internal static readonly IReadOnlyDictionary<AssetCategoryType, int> Layers = new Dictionary<AssetCategoryType, int>
    {
        [AssetCategoryType.Spa_Cleanser] = (int)MakeupStepType.Cleanser,
        [AssetCategoryType.Spa_Mask] = (int)MakeupStepType.Mask,
        [AssetCategoryType.Spa_Nosestrip] = (int)MakeupStepType.Nosestrip,
        [AssetCategoryType.Spa_Steam] = (int)MakeupStepType.Steam,
        [AssetCategoryType.Spa_Pouch] = (int)MakeupStepType.Pouch,
        [AssetCategoryType.Spa_Concealer] = (int)MakeupStepType.Concealer,
    };

    [Inject]
    public AssetCategoryType targetCategoryType;

    [Inject]
    public GameMakeupController makeupController = null!;

    public override void Execute()
    {
        Retain();
        if (makeupController.MainMakeupKit is { } kit)
        {
            Clean(kit, targetCategoryType);
        }

        Release();
    }

    /// <summary>Cleans the category's layer; a category without a layer of its own cleans the current layer over
    /// the whole texture. The kit stays in erase mode.</summary>
    internal static void Clean(MirlMakeupPaintKit kit, AssetCategoryType category)
    {
        Texture2D? dirt = null;
        if (Layers.TryGetValue(category, out var layer))
        {
            kit.CurrentStepType = (MakeupStepType)layer;
            kit.SetCurrentCanvasLayer(layer);
            dirt = Resources.Load<Texture2D>(GameSpaSetupCommand.DirtTextures[layer]);
        }

        kit.IsEraseMode = true;
        kit.CurrentBrush = new MirlMakeupBrush(Resources.Load<Texture2D>(GameMakeupSetupCommand.BrushPath)) { Size = GameSpaSetupCommand.FullFaceSize(kit) };
        kit.CurrentPaintMask = new MirlMakeupMask(dirt);
        kit.CurrentPattern = new MirlMakeupPattern(dirt, MirlMakeupPattern.FillMode.CanvasArea);
        kit.Paint(new Vector2(0.5f, 0.5f));
        kit.PaintEnd();
    }
}
