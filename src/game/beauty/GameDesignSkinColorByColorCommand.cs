/*
 * Recolours a doll through its materials: Execute finds the model from the injected controller,
 * looks up one colour by character type and writes it to the meshes that SkinMeshes.Of yields.
 * Without a model it stops before the lookup.
 */
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty;

/// <summary>Tints the model's head and body meshes with the design skin colour of a type.</summary>
public class GameDesignSkinColorByColorCommand : Command
{
    [Inject]
    public GameCharacterTypes characterType;

    [Inject]
    public GameCharacterController curCharacterController = null!;

    [Inject]
    public GameData gameData = null!;

    public override void Execute()
    {
        if (SkinMeshes.ModelOf(curCharacterController) is not { } model)
        {
            return;
        }

        var color = gameData.GameDesignSkinColorByColor(characterType);
        foreach (var (renderer, _) in SkinMeshes.Of(model))
        {
            if (renderer.SharedMaterial is { } material)
            {
                // The colour goes into SharedMaterial, so it reaches whatever else draws with that
                // material.
                material.Color = color;
            }
        }
    }
}
