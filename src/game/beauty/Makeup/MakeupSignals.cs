using System.Numerics;
using Mirlix.Game.Content.Data;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty.Makeup;

/// <summary>Paints an item's texture into a makeup category of the face.</summary>
public class GameMakeupSetupSignal : Signal<AssetCategoryType, Texture2D>
{
}

public class InitMakeupDragToolViewSignal : Signal<MirlAssetData>
{
}

public class HideMakeupDragToolViewSignal : Signal
{
}

/// <summary>Asks the item buttons of the dress-up and makeup scenes to refresh themselves.</summary>
public class RequestRefreshButtonRvSignal : Signal
{
}
