using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty;

public class GameDesignDressSignal : Signal<GameCharacterTypes, GameCharacterController>
{
}

public class GameDesignFaceliftSignal : Signal<GameCharacterTypes, GameCharacterController>
{
}

/// <summary>One morph channel of a face part of a model, with its value in percent.</summary>
public class GameMeshMorphSignal : Signal<GameCharacterController, RoleMorphTypes, int, float>
{
}

public class GameDesignSkinColorByColorSignal : Signal<GameCharacterTypes, GameCharacterController>
{
}

public class GameDesignSkinColorByTextureSignal : Signal<GameCharacterTypes, GameCharacterController>
{
}

/// <summary>A spa step or a makeup category is finished.</summary>
public class SpaCategoryOverSignal : Signal<AssetCategoryType>
{
}
