using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content.Model;

/// <summary>Dresses, morphs and colours a model in the design look of a type; with the flag, the saved outfit.</summary>
public class GameRoleSignal : Signal<GameCharacterTypes, GameCharacterController, bool>
{
}

/// <summary>A designed model is dressed, morphed and coloured.</summary>
public class GameDesignCharacterFinishedSignal : Signal
{
}

/// <summary>Dresses the model of the given name in an outfit group.</summary>
public class RequestAddClothGroupSignal : Signal<string, GameDressGroup>
{
}

/// <summary>A tint colour for the current model's piece of the selected dress-up category.</summary>
public class ChangeColorSignal : Signal<Color>
{
}

public class ChangeColorButtonSignal : Signal<ChangeColorType>
{
}

/// <summary>An animation request to the model of the given name, by request index.</summary>
public class RequestPlayAnimSignal : Signal<string, int>
{
}

/// <summary>A newly created model announced with her identity.</summary>
public class InitCharacterSignal : Signal<MirlCharacterData>
{
}
