using System.Collections;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty;

/// <summary>Dresses a model in the design outfit of a type or, with the flag and a saved outfit, in the saved outfit
/// (whose model becomes the current one); finishes once the model has no pending clothing request.</summary>
public class GameDesignDressCommand : Command
{
    [Inject]
    public GameCharacterTypes characterType;

    [Inject]
    public GameCharacterController curCharacterController = null!;

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public GameRecordStateModel recordStateModel = null!;

    /// <summary>Whether the saved outfit is used.</summary>
    [Inject]
    public bool isRecordData;

    public override void Execute()
    {
        EngineLog.Log("type : " + characterType);
        IEnumerable<string> ids = gameData.GameDesignDressInfos(characterType);
        if (isRecordData && recordStateModel.GetCharacterRecordData is { } saved &&
            saved.GetRecordCharacterType() != GameCharacterTypes.None)
        {
            ids = saved.GetRecordClothesList();
            gameData.curRole = saved.GetRecordCharacterType();
        }

        var model = curCharacterController;
        if (!EngineObject.Alive(model))
        {
            return;
        }

        model.ClearDressupStatusRef();
        foreach (var id in ids.ToList())
        {
            model.RequestNewClothByDesign(id, false);
        }

        if (model.IsAllClothReady)
        {
            return;
        }

        Retain();
        model.StartRoutine(WaitDressed(model));
    }

    private IEnumerator WaitDressed(GameCharacterController model)
    {
        while (EngineObject.Alive(model) && !model.IsAllClothReady)
        {
            yield return WaitEndOfFrame.Instance;
        }

        Release();
    }
}
