using System.Numerics;
using Mirlix.Game.Content.Data;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content.Catalogue;

/// <summary>Load one asset's model and material bundles.</summary>
public class RequestClothAssetBundleSignal : Signal<MirlAssetData>
{
}

/// <summary>Takes no action: a model judges its pieces ready from the dress controller's pending ids.</summary>
public class ResultClothAssetBundleSignal : Signal<MirlAssetData>
{
}

public class RequestAssetMaterialSignal : Signal<MirlAssetData>
{
}

public class ResultAssetMaterialSignal : Signal<MirlAssetData>
{
}

public class RequestAssetIconSignal : Signal<MirlAssetData>
{
}

public class ResultAssetIconSignal : Signal<MirlAssetData>
{
}

public class InitUICategoryButtonSignal : Signal<MirlUICategoryData>
{
}

public class InitUICategoryItemButtonSignal : Signal<MirlAssetData>
{
}

/// <summary>Builds a scene's category bar.</summary>
public class CreateUICategorySignal : Signal<GameSceneId>
{
}

public class UICategoryButtonSelectSignal : Signal<MirlUICategoryData>
{
}

/// <summary>Fills the item grid with the items of a bar entry.</summary>
public class CreateUICategoryItemsSignal : Signal<MirlUICategoryData>
{
}

public class UICategoryItemButtonSelectSignal : Signal<MirlAssetData>
{
}

/// <summary>An item button of the category has reported (its icon step ended, or it went away).</summary>
public class UIItemInitFinishedSignal : Signal<AssetCategoryType>
{
}
