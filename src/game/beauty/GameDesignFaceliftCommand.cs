/*
 * Looks up the design values for the injected type and passes them on through meshMorphSignal,
 * leaving the morphing itself to the signal's listeners.
 */
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty;

/// <summary>Sends the design face morphs of a type to a model, one morph request per channel value.</summary>
public class GameDesignFaceliftCommand : Command
{
    [Inject]
    public GameCharacterTypes characterType;

    [Inject]
    public GameCharacterController CurCharacterController = null!;

    [Inject]
    public GameData GameData = null!;

    [Inject]
    public GameMeshMorphSignal meshMorphSignal = null!;

    public override void Execute()
    {
        EngineLog.Warning("design face lift : " + characterType);
        // Without a model behind the controller, nothing is dispatched.
        if (SkinMeshes.ModelOf(CurCharacterController) is null)
        {
            return;
        }

        foreach (var (part, values) in GameData.GameDesignFaceliftInfos(characterType))
        {
            for (var k = 0; k < values.Length; k++)
            {
                // The array index serves as the channel: values {0.2, 0.7} send channel 0 with
                // 0.2, then channel 1 with 0.7.
                meshMorphSignal.Dispatch(CurCharacterController, part, k, values[k]);
            }
        }
    }
}
