using System.Numerics;
using Mirlix.Game.Content.Data;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty.Spa;

/// <summary>A dragged object with a screen point, or with (0, 0, -1) when the drag ends.</summary>
public class MoveModelByPosSignal : Signal<SceneObject, Vector3>
{
}

public class ShowOrHideSpaPlateSignal : Signal<bool, AssetCategoryType>
{
}

/// <summary>Makes the face of the spa's doll paintable and dirty; carries the doll.</summary>
public class GameSpaSetupSignal : Signal<SceneObject>
{
}

public class SpaNozzleStatusSignal : Signal<bool>
{
}

public class SpaCleanMainPaintSignal : Signal<AssetCategoryType>
{
}

public class UICategoryButtonSelectByNameSignal : Signal<string>
{
}
