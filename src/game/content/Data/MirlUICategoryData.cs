using System.Numerics;

namespace Mirlix.Game.Content.Data;

/// <summary>One button of an activity's category bar: the grid it opens and where camera and model go.</summary>
public class MirlUICategoryData
{
    public GameSceneId targetSceneId;

    /// <summary>The button's name; the bar names its object after it and rows are compared by it.</summary>
    public string categoryName = "";

    /// <summary>Resource path of the category button template.</summary>
    public string categoryTemplateName = "";

    /// <summary>Resource path of the grid's item button template; none when the row opens no grid.</summary>
    public string? itemTemplateName;

    /// <summary>The categories whose items fill the grid; the first is the row's own.</summary>
    public AssetCategoryType[] assetCategoryTypes = [];

    public Vector2 itemGrideCellVec;

    public Vector2 itemGrideSpace = Vector2.UnitY * 20f;

    public Vector3 cameraPos;

    public Vector3 characterPos;

    public bool canChangeColor;

    /// <summary>The row's own category (the first of <see cref="assetCategoryTypes"/>), None for a row without any.</summary>
    public AssetCategoryType FirstCategory => assetCategoryTypes.Length > 0 ? assetCategoryTypes[0] : AssetCategoryType.None;

    public override string ToString() => "MirlUICategoryData " + categoryName + " (" + targetSceneId + ")";
}
