using System.Numerics;
using Mirlix.Game.Content.Data;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.Studio;

public class RequestPickImageByAlbumSignal : Signal
{
}

/// <summary>The picked album picture as an asset of category Photo_AlbumImage (no icon path when none was picked).</summary>
public class ResultPickImageByAlbumSignal : Signal<MirlAssetData>
{
}
