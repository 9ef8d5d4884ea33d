using Mirlix.Foundation.Logging;
using Mirlix.Foundation.Objects;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Contexts;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.Scenes;
using Mirlix.Scenes.Assets;
using Mirlix.Scenes.Transitions;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.UI.Lists;

/// <summary>An item view that takes its item's data.</summary>
public interface IGenericListData<in TData>
{
    void SetData(TData data);
}

/// <summary>An item view that has an id.</summary>
public interface IIdentifiable<TDataId>
{
    TDataId GetId();

    bool Identify(TDataId other);
}

/// <summary>
/// A list of item objects under the list's own object, one per data element, each made from an object template
/// (the first item may have a template of its own). The item's view component (a class or an interface of
/// <typeparamref name="TItemView"/>) takes its data; items are found again by id and removed one by one or all
/// together, and listeners hear every item added and removed. Objects placed in <see cref="sceneObjectList"/> in
/// the scene are adopted as items when the list is created. Failures are logged under "GenericViewList" and leave
/// the list as it was.
/// </summary>
public class GenericViewList<TItemView, TItemData, TDataId> : Component
    where TItemView : class
{
    public const string LoggerModule = "GenericViewList";

    /// <summary>The template of the first item; optional.</summary>
    public TemplateData templateDataFirst = new();

    /// <summary>The template of every other item, and of the first when <see cref="templateDataFirst"/> has none.</summary>
    public TemplateData templateData = new();

    /// <summary>The item objects, in item order.</summary>
    public List<SceneObject> sceneObjectList = new();

    public Action<TItemView?> ItemAddedAction = static _ => { };

    public Action<TItemView?> ItemRemovedAction = static _ => { };

    private IResourceLibrary? _assetManager;
    private readonly List<TItemView?> _itemList = new();

    /// <summary>The item views; an adopted object without a view component has none.</summary>
    public IReadOnlyList<TItemView?> ItemList => _itemList;

    protected override void HandleCreated()
    {
        if (!GameApplication.HasInstance)
        {
            return;
        }

        _assetManager = GameApplication.Instance?.AssetManager;

        // Each list keeps records of its own: a copied list would otherwise share them with its template.
        templateDataFirst = Copy(templateDataFirst);
        templateData = Copy(templateData);
        HandleLoadTemplate(templateDataFirst);
        HandleLoadTemplate(templateData);
        if (_itemList.Count > 0)
        {
            return;
        }

        foreach (var node in sceneObjectList)
        {
            var view = ViewOf(node);
            _itemList.Add(view);
            OnItemAdded(view, node);
        }
    }

    protected override void HandleDestroyed()
    {
        Reset();
        ItemAddedAction = static _ => { };
        ItemRemovedAction = static _ => { };
    }

    /// <summary>Sets the template of the non-first items by resource path.</summary>
    public void LoadTemplate(string templatePath)
    {
        if (templatePath == templateData.itemTemplatePath && templateData.itemTemplate is not null)
        {
            return;
        }

        _assetManager = GameApplication.HasInstance ? GameApplication.Instance?.AssetManager : _assetManager;
        templateData.itemTemplatePath = templatePath;
        templateData.itemTemplate = Lookup(templatePath);
        if (templateData.itemTemplate is null)
        {
            CoreLogger.LogError(LoggerModule, "LoadTemplate cannot find template " + templatePath);
        }
    }

    /// <summary>A new instance of the template the next item uses, or none.</summary>
    public SceneObject? AddItemGo()
    {
        var record = _itemList.Count == 0 && templateDataFirst.itemTemplate is not null ? templateDataFirst : templateData;
        if (record.itemTemplate is null)
        {
            CoreLogger.LogError(LoggerModule, "AddItemGo missing template");
            return null;
        }

        return Instantiate(record.itemTemplate);
    }

    public TItemView? AddItem()
    {
        var node = AddItemGo();
        if (node is null)
        {
            return null;
        }

        node.SetParent(SceneObject, keepWorld: false);
        var view = ViewOf(node);
        if (view is null)
        {
            CoreLogger.LogError(LoggerModule, "AddItem " + node.Name + " (SceneObject) missing component " + typeof(TItemView).FullName);
            DestroyNow(node);
            return null;
        }

        _itemList.Add(view);
        sceneObjectList.Add(node);
        OnItemAdded(view, node);
        return view;
    }

    public TItemView? AddItem(TItemData data)
    {
        var view = AddItem();
        if (view is IGenericListData<TItemData> receiver)
        {
            receiver.SetData(data);
        }

        return view;
    }

    public void SetItems(IEnumerable<TItemData> dataList)
    {
        Reset();
        AddItems(dataList);
    }

    public void AddItems(IEnumerable<TItemData> dataList)
    {
        foreach (var data in dataList)
        {
            AddItem(data);
        }
    }

    /// <summary>The first item whose view has the id, or -1.</summary>
    public int GetItemIndexById(TDataId id)
    {
        for (var i = 0; i < _itemList.Count; i++)
        {
            if (_itemList[i] is IIdentifiable<TDataId> identifiable && identifiable.Identify(id))
            {
                return i;
            }
        }

        return -1;
    }

    public TItemView? GetItemById(TDataId id)
    {
        var index = GetItemIndexById(id);
        return index >= 0 ? _itemList[index] : null;
    }

    public void RemoveItemById(TDataId id)
    {
        var index = GetItemIndexById(id);
        if (index >= 0)
        {
            RemoveItemAt(index);
        }
    }

    public void RemoveItemAt(int index)
    {
        if (index < 0 || index >= _itemList.Count)
        {
            return;
        }

        var node = sceneObjectList[index];
        OnItemRemoved(_itemList[index], node);
        Destroy(node);
        _itemList.RemoveAt(index);
        sceneObjectList.RemoveAt(index);
    }

    /// <summary>Removes every item, the last first.</summary>
    public void Reset()
    {
        for (var i = _itemList.Count - 1; i >= 0; i--)
        {
            RemoveItemAt(i);
        }
    }

    /// <summary>The index of an item object, or -1.</summary>
    protected int IndexOfItem(SceneObject node) => sceneObjectList.IndexOf(node);

    protected virtual void OnItemAdded(TItemView? itemView, SceneObject itemGo) => ItemAddedAction(itemView);

    protected virtual void OnItemRemoved(TItemView? itemView, SceneObject itemGo) => ItemRemovedAction(itemView);

    private static TItemView? ViewOf(SceneObject node) => node.GetComponentOrInterface(typeof(TItemView)) as TItemView;

    private static TemplateData Copy(TemplateData? record) => new()
    {
        itemTemplate = record?.itemTemplate,
        itemTemplatePath = record?.itemTemplatePath ?? "",
    };

    private void HandleLoadTemplate(TemplateData record)
    {
        if (record.itemTemplate is not null || string.IsNullOrEmpty(record.itemTemplatePath))
        {
            return;
        }

        record.itemTemplate = Lookup(record.itemTemplatePath);
        if (record.itemTemplate is null)
        {
            CoreLogger.LogError(LoggerModule, "LoadTemplate cannot find template " + record.itemTemplatePath);
        }
    }

    private SceneObject? Lookup(string path) => _assetManager is not null
        ? _assetManager.GetResource<SceneObject>(path)
        : Norvane.Engine.Resources.Load<SceneObject>(path);
}

/// <summary>A view list with text ids.</summary>
public class GenericViewList<TItemView, TItemData> : GenericViewList<TItemView, TItemData, string>
    where TItemView : class
{
}

/// <summary>A view list of any data with text ids.</summary>
public class GenericViewList<TItemView> : GenericViewList<TItemView, object, string>
    where TItemView : class
{
}

/// <summary>A view list of any component, any data, text ids.</summary>
public class GenericViewList : GenericViewList<Component>
{
}
