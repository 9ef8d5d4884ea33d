using Mirlix.Kernel;
using Norvane.Engine;

namespace Mirlix.Game.Content;

/// <summary>One fashion model: her identity, her worn clothes and her clothing requests.</summary>
public class GameCharacterController : GameView
{
    /// <summary>The model's name: the address of the signals to her.</summary>
    public string selfCharacterName = "";

    public int selfCharacterIndex;

    public DressPersonType selfPersonType;

    /// <summary>The model's object.</summary>
    public SceneObject? mCharacterTrans;

    /// <summary>Her root object (the parent of her object).</summary>
    public SceneObject? mCharacterRootTrans;
}
