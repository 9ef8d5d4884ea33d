/*
 * Replaces the contents of the item grid in a routine that spreads over several frames. Execute
 * claims the grid through gameData.processNewCategoryItem and starts Build on routineHost. Build
 * moves the old items to a temporary holder, instantiates a button for each catalogue id and
 * announces each through dressupItemInitSignal. It then waits until the reports counted by
 * OnItemInitFinished cover what it created, and only then lays the grid out. Each way out has to
 * clear the flag, remove the listener and release the command, because a flag left set would make
 * Execute drop later requests.
 */
using System.Collections;
using System.Numerics;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Objects;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content.Catalogue;

/// <summary>
/// Fills the item grid "Gride_CategoryItems" with the catalogue items of a bar entry: the old items slide away, the
/// new ones load their icons, and once every new item has reported the grid gets its size and comes into view. One
/// grid is built at a time. The build never stays pending for ever: it ends when the grid goes (its scene closed),
/// and an item destroyed before it reported counts as reported.
/// </summary>
public class CreateUICategoryItemsCommand : Command
{
    public const string ItemGridName = "Gride_CategoryItems";
    public const float SlideTime = 0.2f;

    [Inject]
    public MirlUICategoryData targetCategoryData = null!;

    [Inject]
    public ItemConfigModel itemConfigModel = null!;

    [Inject]
    public InitUICategoryItemButtonSignal dressupItemInitSignal = null!;

    [Inject]
    public UIItemInitFinishedSignal itemInitFinishedSigal = null!;

    /// <summary>The persistent component the build runs on, so a scene change does not stop it.</summary>
    [Inject]
    public GamePlayerDressController routineHost = null!;

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public ChangeColorButtonSignal changeColorButtonSignal = null!;

    [Inject]
    public UICategoryButtonSelectSignal categoryButtonSelectSignal = null!;

    public SceneObject? itemParentGride;
    public int finishedItemCount;
    public SceneObject? oldParent;
    public List<AssetCategoryType> finishedCategoryTypes = new();

    private readonly List<SceneObject> _created = new();

    public override void Execute()
    {
        // A request that arrives during a build is dropped, not queued. It leaves
        // lastSceneUICategoryData alone, so the same entry can be asked for again afterwards.
        if (gameData.processNewCategoryItem)
        {
            return;
        }

        if (gameData.lastSceneUICategoryData is { } last && last.categoryName == targetCategoryData.categoryName)
        {
            return;
        }

        gameData.lastSceneUICategoryData = targetCategoryData;
        gameData.processNewCategoryItem = true;
        Retain();
        // The flag is already set and the command retained, so without a live, active host to run
        // Build they have to be undone here.
        if (!EngineObject.Alive(routineHost) || !routineHost.SceneObject.ActiveInHierarchy)
        {
            Finish();
            return;
        }

        routineHost.StartRoutine(Build());
    }

    /// <summary>The items a row lists for one of its categories, in index order.</summary>
    public static List<string> ItemIds(ItemConfigModel catalogue, MirlUICategoryData row, AssetCategoryType category) =>
        row.targetSceneId == GameSceneId.MakeUp
            ? catalogue.GetItemsByCategoryValue(category).Select(i => i.id).ToList()
            : catalogue.GetItemsByCategoryAndScene(category, row.targetSceneId).Select(i => i.id).ToList();

    /// <summary>The height of a grid of n items.</summary>
    public static float GridHeight(int items, int columns, Vector2 cell, Vector2 spacing)
    {
        // Rounds up to whole rows: 7 items in 3 columns give (7 + 2) / 3 = 3. The Math.Max keeps a
        // column count of 0 from dividing by zero.
        var rows = (items + Math.Max(1, columns) - 1) / Math.Max(1, columns);
        // Gaps lie only between rows: 3 rows of 100 with a spacing of 10 give 320.
        return rows * cell.Y + (rows - 1) * spacing.Y;
    }

    private IEnumerator Build()
    {
        yield return WaitEndOfFrame.Instance;
        var row = targetCategoryData;
        changeColorButtonSignal.Dispatch(ChangeColorType.Disappear);
        categoryButtonSelectSignal.Dispatch(row);
        // A row without an item template still announces its selection above, but leaves the items
        // in the grid as they are.
        if (string.IsNullOrEmpty(row.itemTemplateName))
        {
            Finish();
            yield break;
        }

        itemParentGride = SceneObject.Find(ItemGridName);
        var grid = itemParentGride?.GetComponent<GridLayoutGroup>();
        var rect = itemParentGride?.GetComponent<RectTransform>();
        var scroll = itemParentGride?.GetComponentInParent<ScrollRect>();
        if (itemParentGride is null || grid is null || rect is null)
        {
            Finish();
            yield break;
        }

        // The grid is detached from the scroll view while it is emptied, moved and resized; it
        // becomes the content again once its final size is known.
        if (scroll is not null)
        {
            scroll.Content = null;
        }

        // Has to be read before the children move to the holder, since the count is 0 afterwards;
        // the final positioning depends on it.
        var hadOldItems = itemParentGride.ChildCount > 0;
        if (hadOldItems)
        {
            SlideAwayOldItems(itemParentGride, rect);
        }

        // The grid is parked far below the view while the new items load their icons.
        rect.SetHeight(0);
        itemParentGride.LocalPosition = new Vector3(0, -10000, 0);
        changeColorButtonSignal.Dispatch(ChangeColorType.BeDefault);

        // Listening starts before the first item is announced, so a report sent during the
        // dispatch itself is counted too.
        itemInitFinishedSigal.AddListener(OnItemInitFinished);
        finishedItemCount = 0;
        finishedCategoryTypes = new List<AssetCategoryType>();
        var template = Resources.Load<SceneObject>(row.itemTemplateName);
        foreach (var category in row.assetCategoryTypes)
        {
            if (template is null)
            {
                EngineLog.Error("the item button template " + row.itemTemplateName + " is missing");
                break;
            }

            foreach (var id in ItemIds(itemConfigModel, row, category))
            {
                // The category is listed before the dispatch because OnItemInitFinished ignores
                // categories that are not in the list.
                finishedCategoryTypes.Add(category);
                var item = EngineObject.Instantiate(template, itemParentGride);
                item.LocalScale = Vector3.One;
                item.Name = id;
                _created.Add(item);
                dressupItemInitSignal.Dispatch(itemConfigModel.GetMirlAssetDataById(id));
            }
        }

        // The cells have no size during the wait; the row's own cell size and spacing are applied
        // after it.
        grid.CellSize = Vector2.Zero;
        while (true)
        {
            // Checked before the count on each pass, since the scene may have closed during the
            // last wait and taken the grid with it.
            if (!EngineObject.Alive(itemParentGride) || !EngineObject.Alive(rect))
            {
                Finish();
                yield break;
            }

            // With 5 items created, 4 reports and 1 destroyed item give 4 + 1 and end the wait.
            // With no items, 0 >= 0 ends it at once.
            var gone = _created.Count(o => !EngineObject.Alive(o));
            if (finishedItemCount + gone >= _created.Count)
            {
                break;
            }

            yield return WaitEndOfFrame.Instance;
        }

        if (scroll is null || !EngineObject.Alive(scroll))
        {
            Finish();
            yield break;
        }

        // The same clean-up as Finish, but with Release held back until the layout below is done.
        gameData.processNewCategoryItem = false;
        itemInitFinishedSigal.RemoveListener(OnItemInitFinished);
        grid.CellSize = row.itemGrideCellVec;
        grid.Spacing = row.itemGrideSpace;
        var height = GridHeight(_created.Count, grid.ConstraintCount, grid.CellSize, grid.Spacing);
        if (height > CreateUICategoryCommand.ScrollHeight)
        {
            rect.SetHeight(height);
            itemParentGride.LocalPosition = new Vector3(0, -1.5f * height, 0);
        }
        else
        {
            rect.SetHeight(CreateUICategoryCommand.ScrollHeight);
        }

        // Replaces the position set above: a short grid of height 700 goes to y = -1050, while a
        // tall one keeps the value it already has.
        if (hadOldItems)
        {
            itemParentGride.LocalPosition = new Vector3(0, -1.5f * rect.GetHeight(), 0);
        }

        scroll.Content = rect;
        if (row.canChangeColor)
        {
            changeColorButtonSignal.Dispatch(ChangeColorType.Appear);
        }

        Release();
    }

    /// <summary>
    /// Moves the old items under a sibling holder at the grid's position, so the grid can be
    /// refilled at once while they slide off. Call it before the grid's height is set to 0, because
    /// the slide distance is taken from the old height: 900 gives a target of y = -1350.
    /// </summary>
    private void SlideAwayOldItems(SceneObject gridObject, RectTransform rect)
    {
        // A copy of the list, because reparenting changes the grid's children during the loop.
        var children = gridObject.Children.ToList();
        oldParent = new SceneObject("OldItems_" + children.Count) { Layer = gridObject.Layer };
        oldParent.SetParent(gridObject.Parent, keepWorld: false);
        oldParent.LocalPosition = gridObject.LocalPosition;
        if (oldParent.GetComponent<RectTransform>() is null && gridObject.Parent?.GetComponent<RectTransform>() is not null)
        {
            oldParent.AddComponent<RectTransform>();
        }

        foreach (var child in children)
        {
            // Keeping the world position stops the items from jumping when they change parent.
            child.SetParent(oldParent, keepWorld: true);
        }

        Tween.MoveLocalY(oldParent, -1.5f * rect.GetHeight(), SlideTime);
        // Runs as its own routine, so Build does not wait for the slide; the holder goes after the
        // same SlideTime as the tween.
        routineHost.StartRoutine(DestroyLater(oldParent));
    }

    private static IEnumerator DestroyLater(SceneObject holder)
    {
        yield return new WaitSeconds(SlideTime);
        EngineObject.Destroy(holder);
    }

    private void OnItemInitFinished(AssetCategoryType category)
    {
        // The signal carries a category and no item, so reports are matched by category and
        // counted, and those of categories outside this build are ignored.
        if (finishedCategoryTypes.Contains(category))
        {
            finishedItemCount++;
        }
    }

    /// <summary>Ends a build that cannot finish: the grid is free for the next request.</summary>
    private void Finish()
    {
        gameData.processNewCategoryItem = false;
        itemInitFinishedSigal.RemoveListener(OnItemInitFinished);
        Release();
    }
}
