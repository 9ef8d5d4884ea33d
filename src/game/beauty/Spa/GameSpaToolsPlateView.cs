using System.Collections;
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty.Spa;

/// <summary>The plate that carries the current step's tools: it slides away, swaps its tools and slides back.</summary>
/// <remarks>
/// The step's tools are the template "UIPrefabs/Spa_Tool_*". A hide request loads the step after the given one; after
/// the last the plate stays empty.
/// </remarks>
public class GameSpaToolsPlateView : GameView
{
    [Inject]
    public ShowOrHideSpaPlateSignal showOrHidePlateSignal = null!;

    public Vector3 showPos = Vector3.Zero;
    public Vector3 hidePos = new(0f, -200f, 0f);
    public AssetCategoryType targetCategoryType;

    /// <summary>The tools template of each step, in plate order.</summary>
    public readonly List<KeyValuePair<AssetCategoryType, string>> dicSpaToolTemplates = new();

    protected override void OnRegister()
    {
        base.OnRegister();
        SceneObject.LocalPosition = hidePos;
        showOrHidePlateSignal.AddListener(ShowOrHidePlateEvent);
        dicSpaToolTemplates.Clear();
        dicSpaToolTemplates.AddRange(DefaultTemplates());
    }

    protected override void OnUnRegister()
    {
        showOrHidePlateSignal.RemoveListener(ShowOrHidePlateEvent);
        base.OnUnRegister();
    }

    /// <summary>The eight steps' tools templates in plate order (the swab shares the pimple's).</summary>
    public static IEnumerable<KeyValuePair<AssetCategoryType, string>> DefaultTemplates() =>
    [
        new(AssetCategoryType.Spa_Cleanser, "UIPrefabs/Spa_Tool_Cleanser"),
        new(AssetCategoryType.Spa_Mask, "UIPrefabs/Spa_Tool_Mask"),
        new(AssetCategoryType.Spa_Pimple, "UIPrefabs/Spa_Tool_Pimple"),
        new(AssetCategoryType.Spa_Nosestrip, "UIPrefabs/Spa_Tool_Nosestrip"),
        new(AssetCategoryType.Spa_Steam, "UIPrefabs/Spa_Tool_Steam"),
        new(AssetCategoryType.Spa_Pouch, "UIPrefabs/Spa_Tool_Pouch"),
        new(AssetCategoryType.Spa_Concealer, "UIPrefabs/Spa_Tool_Concealer"),
        new(AssetCategoryType.Spa_Perfume, "UIPrefabs/Spa_Tool_Perfume"),
    ];

    /// <summary>A show request reloads the category's tools; a hide request loads the tools of the one after it.</summary>
    public void ShowOrHidePlateEvent(bool show, AssetCategoryType category)
    {
        if (!show)
        {
            category = GetNextCategoryType(category);
        }

        InitToolsByCategoryType(category);
    }

    /// <summary>The category after c in plate order, None after the last, the first for one not on the plate.</summary>
    public AssetCategoryType GetNextCategoryType(AssetCategoryType category)
    {
        var index = dicSpaToolTemplates.FindIndex(entry => entry.Key == category);
        if (index < 0)
        {
            return dicSpaToolTemplates.Count > 0 ? dicSpaToolTemplates[0].Key : AssetCategoryType.None;
        }

        return index + 1 < dicSpaToolTemplates.Count ? dicSpaToolTemplates[index + 1].Key : AssetCategoryType.None;
    }

    public void InitToolsByCategoryType(AssetCategoryType category)
    {
        targetCategoryType = category;
        Tween.MoveLocal(SceneObject, hidePos, 0.2f).SetOnComplete(ShowPlateAfterHide);
    }

    public void ShowPlateAfterHide()
    {
        if (!Alive(this))
        {
            return;
        }

        foreach (var child in SceneObject.Children.ToList())
        {
            Destroy(child);
        }

        StartRoutine(ShowPlate());
    }

    public IEnumerator ShowPlate()
    {
        yield return WaitEndOfFrame.Instance;

        // The old tools go first: they take their hints with them when they go, so the new ones may only come (and
        // show theirs) once the old ones are gone.
        while (SceneObject.Children.Count > 0)
        {
            yield return null;
        }

        var path = dicSpaToolTemplates.FirstOrDefault(entry => entry.Key == targetCategoryType).Value;
        if (string.IsNullOrEmpty(path))
        {
            yield break;
        }

        if (Resources.Load<SceneObject>(path) is not { } template)
        {
            EngineLog.Warning("the spa tools template " + path + " is missing");
            yield break;
        }

        var tools = Instantiate(template, SceneObject);
        tools.Layer = SceneObject.Layer;
        tools.LocalScale = Vector3.One;
        tools.LocalPosition = Vector3.Zero;
        Tween.MoveLocal(SceneObject, showPos, 0.2f);
    }
}
