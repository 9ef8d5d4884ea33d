using System.Numerics;
using Mirlix.Game.Beauty.Paint;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty;

/// <summary>
/// Makes the face of the spa's doll paintable and dirty: the tool kit paints the foam overlay "_DetailTex1", the main
/// kit gets one layer per kind of dirt on "_MainTex" (two of pimples, one for each full-face step).
/// </summary>
/// <remarks>
/// The full-face stamps are sized from the texture, never from the window.
/// </remarks>
public class GameSpaSetupCommand : Command
{
    /// <summary>The full-face dirt steps, in the order they are laid.</summary>
    internal static readonly MakeupStepType[] FullFaceSteps =
    [
        MakeupStepType.Cleanser, MakeupStepType.Mask, MakeupStepType.Nosestrip, MakeupStepType.Steam, MakeupStepType.Pouch,
        MakeupStepType.Concealer,
    ];

    /// <summary>The dirt texture of each full-face layer (keyed by the layer id, which is the step's value).</summary>
    internal static readonly IReadOnlyDictionary<int, string> DirtTextures = new Dictionary<int, string>
    {
        [(int)MakeupStepType.Nosestrip] = "Spa/nosestrip_001",
        [(int)MakeupStepType.Mask] = "Spa/mask_004",
        [(int)MakeupStepType.Steam] = "Spa/steam_001",
        [(int)MakeupStepType.Pouch] = "Spa/pouch_001",
        [(int)MakeupStepType.Concealer] = "Spa/concealer_001",
        [(int)MakeupStepType.Cleanser] = "Spa/cleanser_002",
    };

    private const float PimpleSize = 32f;

    [Inject]
    public SceneObject makeupTarget = null!;

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public GameMakeupController makeupController = null!;

    public override void Execute()
    {
        Retain();
        var face = FaceSurface.FindFace(makeupTarget);
        if (face is not null)
        {
            makeupController.SetMakeupTarget(face.SceneObject, "_DetailTex1");
            var previous = makeupController.MainMakeupKit;
            var kit = new MirlMakeupPaintKit(face.SceneObject, null) { IsEraseMode = false };
            makeupController.MainMakeupKit = kit;
            previous?.ReleaseTexture();
            var diziz = gameData.curRole == GameCharacterTypes.Diziz;
            PaintPimples(kit, diziz ? "Spa/pimple_003" : "Spa/pimple_001", MakeupStepType.Pimple);
            PaintPimples(kit, diziz ? "Spa/pimple_004" : "Spa/pimple_002", MakeupStepType.PimpleSwab);
            foreach (var step in FullFaceSteps)
            {
                PaintFullFace(kit, (int)step);
            }
        }

        Release();
    }

    /// <summary>
    /// The size of a stamp that covers the whole texture from its centre: twice its larger side. It depends on the
    /// texture alone, so the window's size can never leave dirt uncovered or uncleaned.
    /// </summary>
    internal static float FullFaceSize(MirlMakeupPaintKit kit) =>
        kit.TargetTexture is { } texture ? 2f * Math.Max(texture.Width, texture.Height) : 1f;

    private void PaintPimples(MirlMakeupPaintKit kit, string path, MakeupStepType step)
    {
        kit.CurrentStepType = step;
        kit.SetCurrentCanvasLayer((int)step);
        var texture = Resources.Load<Texture2D>(path);
        kit.CurrentBrush = new MirlMakeupBrush(texture) { Size = PimpleSize };
        kit.CurrentPaintMask = new MirlMakeupMask(texture);
        kit.CurrentPattern = new MirlMakeupPattern(texture, MirlMakeupPattern.FillMode.BrushArea);
        foreach (var position in GameData.mRandPimplePos)
        {
            kit.Paint(new Vector2(position.X, position.Y));
            kit.PaintEnd();
        }
    }

    internal static void PaintFullFace(MirlMakeupPaintKit kit, int layer)
    {
        kit.CurrentStepType = (MakeupStepType)layer;
        kit.SetCurrentCanvasLayer(layer);
        var dirt = Resources.Load<Texture2D>(DirtTextures[layer]);
        kit.CurrentBrush = new MirlMakeupBrush(Resources.Load<Texture2D>(GameMakeupSetupCommand.BrushPath)) { Size = FullFaceSize(kit) };
        kit.CurrentPaintMask = new MirlMakeupMask(dirt);
        kit.CurrentPattern = new MirlMakeupPattern(dirt, MirlMakeupPattern.FillMode.CanvasArea);
        kit.Paint(new Vector2(0.5f, 0.5f));
        kit.PaintEnd();
    }
}
