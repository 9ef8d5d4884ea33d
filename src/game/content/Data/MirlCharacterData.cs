using Norvane.Engine;

namespace Mirlix.Game.Content.Data;

/// <summary>A newly created model, announced with <see cref="InitCharacterSignal"/>: each of her components takes
/// it only when <see cref="targetBoneTrans"/> is its own object.</summary>
public class MirlCharacterData
{
    public SceneObject? targetBoneTrans;

    public string targetPersonName = "";

    public DressPersonType targetPersonType;

    public int targetPersonIndex;

    /// <summary>Carried along; no receiver reads it.</summary>
    public GameDressGroup initDressGroup = GameDressGroup.None;
}
