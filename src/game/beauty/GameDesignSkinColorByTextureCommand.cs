/*
 * Swaps the main texture on a doll's skin meshes, then signals completion. Execute gets a table of
 * texture paths by character type, and each mesh's part picks its path from it. A mesh that can't
 * be served is skipped alone, so the signal still goes out after a partial or empty pass.
 */
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty;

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
        if (SkinMeshes.ModelOf(curCharacterController) is not { } model)
        {
            // Leaving here also skips the finished signal, so listeners hear nothing when there is
            // no model.
            return;
        }

        var textures = gameData.GameDesignSkinColorByTexture(characterType);
        foreach (var (renderer, part) in SkinMeshes.Of(model))
        {
            if (textures is null || !textures.TryGetValue(part, out var path))
            {
                continue;
            }

            var material = renderer.SharedMaterial;
            if (material is null || !material.HasProperty(TextureProperty))
            {
                EngineLog.Error("can't find texture " + path);
                continue;
            }

            // A path that loads no texture leaves the material's current one in place.
            if (Resources.Load<Texture2D>(path) is { } texture)
            {
                material.SetTexture(TextureProperty, texture);
            }
        }

        gameDesignSkinColorFinishedSignal.Dispatch();
    }
}
