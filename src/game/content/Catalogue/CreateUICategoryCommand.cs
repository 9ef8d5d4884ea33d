/*
 * Rebuilds the category buttons of one scene, then hands the first row to the item grid. Execute
 * leaves the bar untouched unless the game data holds category groups, the bar object is found and
 * the scene has at least one row. It clears the old buttons before it creates the new ones, sizes
 * the bar from the row count, and dispatches createDressupItemsSignal last.
 */
using System.Numerics;
using Mirlix.Foundation.Objects;
using Mirlix.Game.Content.Data;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content.Catalogue;

/// <summary>Builds an activity's category bar under "Gride_BigCategory" from the game data's rows of the scene and
/// opens its first category.</summary>
public class CreateUICategoryCommand : Command
{
    public const string BarGridName = "Gride_BigCategory";

    /// <summary>A bar or grid taller than this scrolls.</summary>
    public const float ScrollHeight = 700f;

    [Inject]
    public GameSceneId targetSceneId;

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public InitUICategoryButtonSignal initCategoryButtonSignal = null!;

    [Inject]
    public CreateUICategoryItemsSignal createDressupItemsSignal = null!;

    public override void Execute()
    {
        if (gameData.SceneUIBigCategoryGroup.Count == 0)
        {
            return;
        }

        var rows = gameData.GetSceneCategories(targetSceneId);
        if (SceneObject.Find(BarGridName) is not { } bar || rows.Count == 0)
        {
            return;
        }

        // A button sits either directly under the bar or inside a wrapper object; in the second
        // case the wrapper is destroyed, so no empty cell stays in the grid.
        foreach (var button in bar.GetComponentsInChildren<Button>())
        {
            EngineObject.Destroy(button.SceneObject.Parent == bar ? button.SceneObject : button.SceneObject.Parent);
        }

        foreach (var row in rows)
        {
            if (Resources.Load<SceneObject>(row.categoryTemplateName) is not { } template)
            {
                EngineLog.Error("the category button template " + row.categoryTemplateName + " is missing");
                continue;
            }

            var button = EngineObject.Instantiate(template, bar);
            button.LocalScale = Vector3.One;
            button.Name = row.categoryName;
            initCategoryButtonSignal.Dispatch(row);
        }

        if (bar.GetComponent<GridLayoutGroup>() is { } grid && bar.GetComponent<RectTransform>() is { } rect)
        {
            // One column: n cells and n - 1 gaps. Six rows of 120 with a spacing of 10 give 720 +
            // 50 = 770, above 700, so the bar becomes 770 high and moves to y = -1155.
            var height = rows.Count * grid.CellSize.Y + (rows.Count - 1) * grid.Spacing.Y;
            if (height > ScrollHeight)
            {
                rect.SetHeight(height);
                bar.LocalPosition = new Vector3(0, -1.5f * height, 0);
            }
            else
            {
                if (bar.GetComponentInParent<ScrollRect>() is { } scroll)
                {
                    scroll.Content = null;
                }

                rect.SetHeight(ScrollHeight);
            }
        }

        // The early return on an empty list guarantees that rows[0] exists.
        createDressupItemsSignal.Dispatch(rows[0]);
    }
}
