/*
 * Applies a character type's design look to a model through three commands, for clothes, face
 * morphs and skin textures, each reading its data from GameData by type. The clothes command can
 * outlast Execute, because clothing requests may still be pending, while the other two do their
 * work within the call. Only the skin command dispatches the design-finished signal, which the
 * Home scene's go button listens to. Each command checks that the model is alive before touching
 * it and returns early if it is not.
 */
using System.Collections;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content;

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
        // Both conditions must hold: the flag is set and the saved record names a real type.
        // Otherwise the design ids fetched above stay in use and curRole is left alone.
        if (isRecordData && recordStateModel.GetCharacterRecordData is { } saved &&
            saved.GetRecordCharacterType() != GameCharacterTypes.None)
        {
            ids = saved.GetRecordClothesList();
            // Set before the model is checked, so the current role follows the saved outfit even
            // if there turns out to be no live model to dress.
            gameData.curRole = saved.GetRecordCharacterType();
        }

        var model = curCharacterController;
        if (!EngineObject.Alive(model))
        {
            return;
        }

        model.ClearDressupStatusRef();
        // Loops over a copy, so a request that changed the source list could not break the
        // enumeration.
        foreach (var id in ids.ToList())
        {
            model.RequestNewClothByDesign(id, false);
        }

        // With nothing pending the command ends here and needs no Retain; the routine below is
        // only for clothes still on their way.
        if (model.IsAllClothReady)
        {
            return;
        }

        // Holds the command open across frames; WaitDressed pairs it with Release, so any new exit
        // added there must release too.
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
        if (!EngineObject.Alive(CurCharacterController) || CurCharacterController.mCharacterTrans is null)
        {
            EngineLog.Error("character is null");
            return;
        }

        foreach (var (part, values) in GameData.GameDesignFaceliftInfos(characterType))
        {
            // The index is the channel number, so a part with three values sends three requests,
            // for channels 0, 1 and 2.
            for (var k = 0; k < values.Length; k++)
            {
                meshMorphSignal.Dispatch(CurCharacterController, part, k, values[k]);
            }
        }
    }
}

/// <summary>Puts the design skin textures of a type on the model's head and body meshes, then announces that the
/// model is finished.</summary>
public class GameDesignSkinColorByTextureCommand : Command
{
    public const string TextureProperty = "_MainTex";

    [Inject]
    public GameCharacterTypes characterType;

    [Inject]
    public GameCharacterController curCharacterController = null!;

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public GameDesignCharacterFinishedSignal gameDesignSkinColorFinishedSignal = null!;

    public override void Execute()
    {
        if (!EngineObject.Alive(curCharacterController) || curCharacterController.mCharacterTrans is not { } model)
        {
            EngineLog.Error("character is null");
            return;
        }

        var textures = gameData.GameDesignSkinColorByTexture(characterType);
        // The true argument asks for inactive children as well, so hidden meshes are textured too.
        foreach (var renderer in model.GetComponentsInChildren<SkinnedMeshRenderer>(true))
        {
            var name = renderer.SceneObject.Name.ToLowerInvariant();
            // The name is lower-cased first, so "Body_01" counts as Body. Head is tested first and
            // wins if a name holds both markers.
            var part = name.Contains("head_", StringComparison.Ordinal) ? RoleMorphTypes.Head
                : name.Contains("body_", StringComparison.Ordinal) ? RoleMorphTypes.Body
                : RoleMorphTypes.None;
            if (part == RoleMorphTypes.None || textures is null || !textures.TryGetValue(part, out var path))
            {
                continue;
            }

            var material = renderer.SharedMaterial;
            if (material is null || !material.HasProperty(TextureProperty))
            {
                EngineLog.Error("can't find texture " + path);
                continue;
            }

            if (Resources.Load<Texture2D>(path) is { } texture)
            {
                // Reached only when the texture loads; a path that yields nothing leaves the
                // material's present texture, without a log entry.
                material.SetTexture(TextureProperty, texture);
            }
        }

        // Dispatched even if no mesh was changed, for example when the type has no textures; only
        // the missing-model exit above skips it.
        gameDesignSkinColorFinishedSignal.Dispatch();
    }
}
