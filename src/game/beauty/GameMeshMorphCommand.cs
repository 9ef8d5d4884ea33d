using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty;

/// <summary>Sets one channel, in percent, of the morph component of a model's face part: the first under the model
/// whose object name, in lower case, holds the part's name part.</summary>
public class GameMeshMorphCommand : Command
{
    [Inject]
    public GameCharacterController curCharacterController = null!;

    [Inject]
    public RoleMorphTypes morphType;

    [Inject]
    public int morphIndex;

    [Inject]
    public float morphValue;

    [Inject]
    public GameData gameData = null!;

    public override void Execute()
    {
        if (!EngineObject.Alive(curCharacterController) || curCharacterController.mCharacterTrans is not { } model)
        {
            return;
        }

        // A part without a name part would match every object; it changes nothing.
        var namePart = gameData.MorphMapping(morphType);
        if (namePart.Length == 0)
        {
            return;
        }

        var morph = model.GetComponentsInChildren<MeshMorph>(true)
            .FirstOrDefault(m => m.SceneObject.Name.ToLowerInvariant().Contains(namePart, StringComparison.Ordinal));
        morph?.SetChannel(morphIndex, morphValue);
    }
}
