using System.Numerics;
using Mirlix.Game.Beauty.Paint;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;

namespace Mirlix.Game.Beauty.Spa;

/// <summary>What a spa paint tool does to the face while it is dragged.</summary>
public enum SpaPaintWork
{
    /// <summary>Paints foam or mask onto the tool kit.</summary>
    Foam,

    /// <summary>Pops the pimple or wipes the mark nearest the touch, one stamp on its own position.</summary>
    Pop,

    /// <summary>Erases a dirt layer of the main kit along the stroke.</summary>
    Erase,
}

/// <summary>One step's paint tool: what it does, the kit layer it works on, its brush and its target points (the
/// points it refills itself; the foam's six belong to the nozzle and the pimples' to the game data).</summary>
public sealed record SpaPaintStep(SpaPaintWork Work, bool MainKit, MakeupStepType Layer, MirlMakeupPattern.FillMode FillMode, float BrushSize,
    Vector2[]? Points);

/// <summary>The paint tools of the spa's steps.</summary>
public static class SpaPaintSteps
{
    /// <summary>How near (squared, texture coordinates) a foam hit, a pop and an erase hit must come to a point.</summary>
    public const float FoamHitRadiusSquared = 0.0036f;

    /// <summary>A pop reaches a pimple anywhere on it: the radius of a pimple as the spa paints it (the visible part of
    /// its 32-texel stamp on the 512-texel face), so the needle swept over one pops it.</summary>
    public const float PopHitRadiusSquared = 0.0245f * 0.0245f;
    public const float EraseHitRadiusSquared = 0.004f;

    /// <summary>The pouch's and the concealer's points, from the face's layout: under the eyes, on the cheeks.</summary>
    public static readonly Vector2[] PouchPoints = FaceMap.PouchPoints.Select(p => p.Uv).ToArray();

    public static readonly Vector2[] ConcealerPoints = FaceMap.ConcealerPoints.Select(p => p.Uv).ToArray();

    private static readonly IReadOnlyDictionary<AssetCategoryType, SpaPaintStep> Steps = new Dictionary<AssetCategoryType, SpaPaintStep>
    {
        [AssetCategoryType.Spa_Cleanser] = new(SpaPaintWork.Foam, false, MakeupStepType.Cleanser, MirlMakeupPattern.FillMode.CanvasArea, 0f, null),
        [AssetCategoryType.Spa_Mask] = new(SpaPaintWork.Foam, false, MakeupStepType.Mask, MirlMakeupPattern.FillMode.CanvasArea, 0f, null),
        [AssetCategoryType.Spa_Pimple] = new(SpaPaintWork.Pop, true, MakeupStepType.Pimple, MirlMakeupPattern.FillMode.BrushArea, 32f, null),
        [AssetCategoryType.Spa_PimpleSwab] = new(SpaPaintWork.Pop, true, MakeupStepType.PimpleSwab, MirlMakeupPattern.FillMode.BrushArea, 32f, null),
        [AssetCategoryType.Spa_Pouch] = new(SpaPaintWork.Erase, true, MakeupStepType.Pouch, MirlMakeupPattern.FillMode.CanvasArea, 32f, PouchPoints),
        [AssetCategoryType.Spa_Concealer] = new(SpaPaintWork.Erase, true, MakeupStepType.Concealer, MirlMakeupPattern.FillMode.CanvasArea, 64f, ConcealerPoints),
    };

    /// <summary>The step's paint tool, or null for a step without one (nose strip, steam, perfume).</summary>
    public static SpaPaintStep? Of(AssetCategoryType step) => Steps.GetValueOrDefault(step);
}
