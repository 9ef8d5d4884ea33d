/*
 * Gives each cover, photo, score and dress-code change its own signal type, told apart by class
 * and payload.
 */
using System.Numerics;
using Mirlix.Game.Content.Data;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content.Data;

public class SelectCoverChangeSignal : Signal<CoverIndex>
{
}

public class SelectPhotoChangeSignal : Signal<PhotoIndex>
{
}

/// <summary>
/// The sprite is nullable, so listeners must check it.
/// </summary>
public class PhotoSpriteChangeSingnal : Signal<PhotoIndex, Sprite?>
{
}

/// <summary>The show's score changed.</summary>
public class TShowScoreChangeSignal : Signal<int>
{
}

public class DressCodesChangeSignal : Signal
{
}
