using Mirlix.Foundation.Logging;
using Norvane.Engine;

namespace Mirlix.UI;

/// <summary>
/// A view list with one selected item at a time. The selection index always names an item or is -1: removing an
/// item moves the index with the items after it, and removing the selected item clears it.
/// </summary>
public abstract class SelectionViewList<TItem, TData, TDataId> : GenericViewList<TItem, TData, TDataId>
    where TItem : class
{
    protected int _selectedIndex = -1;

    public int SelectedIndex => _selectedIndex;

    /// <summary>The selected item's view, or none when nothing is selected.</summary>
    public TItem? SelectedItem => _selectedIndex >= 0 && _selectedIndex < ItemList.Count ? ItemList[_selectedIndex] : null;

    /// <summary>Selects the item at <paramref name="value"/>; an index outside the items changes nothing.</summary>
    public abstract void SelectItemByIndex(int value, bool allowEventDispatch);

    /// <summary>Selects the item with the id; an id that no item has changes nothing.</summary>
    public void SelectItemById(TDataId id, bool allowEventDispatch)
    {
        var index = GetItemIndexById(id);
        if (index != -1)
        {
            SelectItemByIndex(index, allowEventDispatch);
        }
    }

    protected override void OnItemRemoved(TItem? itemView, SceneObject itemGo)
    {
        base.OnItemRemoved(itemView, itemGo);
        var removed = IndexOfItem(itemGo);
        if (removed < 0 || _selectedIndex < 0)
        {
            return;
        }

        _selectedIndex = removed == _selectedIndex ? -1 : removed < _selectedIndex ? _selectedIndex - 1 : _selectedIndex;
    }

    protected bool IsItemIndex(int value) => value >= 0 && value < ItemList.Count;
}

/// <summary>
/// A view list whose items carry engine toggles, all in the one toggle group of the list's object, so at most one
/// item is on. The list reports the item selected and, when the group lets everything be off, the item unselected.
/// </summary>
public class ToggleViewList<TItem, TData, TDataId> : SelectionViewList<TItem, TData, TDataId>
    where TItem : class
{
    public new const string LoggerModule = "ToggleViewList";

    private ToggleGroup? _toggleGroup;

    public event Action<TItem?> ToggleSelectedEvent = static _ => { };

    public event Action<TItem?> ToggleUnSelectedEvent = static _ => { };

    protected override void HandleCreated()
    {
        _toggleGroup = SceneObject.GetComponent<ToggleGroup>();
        base.HandleCreated();
    }

    protected override void OnItemAdded(TItem? itemView, SceneObject itemGo)
    {
        base.OnItemAdded(itemView, itemGo);
        ImplementToggle(itemGo);
    }

    protected override void OnItemRemoved(TItem? itemView, SceneObject itemGo)
    {
        base.OnItemRemoved(itemView, itemGo);
        itemGo.GetComponent<Toggle>()?.OnValueChanged.RemoveListener(OnToggleValueChanged);
    }

    public void ImplementToggle(SceneObject itemGo)
    {
        var toggle = itemGo.GetComponent<Toggle>();
        if (toggle is null)
        {
            CoreLogger.LogError(LoggerModule, "ImplementToggle missing Toggle component");
            return;
        }

        toggle.Group = _toggleGroup;
        toggle.IsOn = false;
        toggle.OnValueChanged.AddListener(OnToggleValueChanged);
    }

    public void OnToggleValueChanged(bool isSelected)
    {
        if (isSelected)
        {
            var on = _toggleGroup?.ActiveToggles().FirstOrDefault();
            if (on is null)
            {
                return;
            }

            var index = IndexOfItem(on.SceneObject);
            if (index < 0)
            {
                return;
            }

            _selectedIndex = index;
            ToggleSelectedEvent(ItemList[index]);
        }
        else if (_toggleGroup is { AllowSwitchOff: true } && _selectedIndex != -1)
        {
            ToggleUnSelectedEvent(SelectedItem);
            _selectedIndex = -1;
        }
    }

    /// <summary>Selects the item at <paramref name="value"/>; without event dispatch the toggle is switched on
    /// without reporting. An index outside the items changes nothing.</summary>
    public override void SelectItemByIndex(int value, bool allowEventDispatch)
    {
        if (!IsItemIndex(value))
        {
            return;
        }

        _selectedIndex = value;
        var toggle = sceneObjectList[value].GetComponent<Toggle>();
        if (toggle is null || toggle.IsOn)
        {
            return;
        }

        if (allowEventDispatch)
        {
            toggle.IsOn = true;
            return;
        }

        toggle.OnValueChanged.RemoveListener(OnToggleValueChanged);
        toggle.IsOn = true;
        toggle.OnValueChanged.AddListener(OnToggleValueChanged);
    }

    public void ResetSelected()
    {
        _selectedIndex = -1;
        _toggleGroup?.SetAllTogglesOff();
    }
}

/// <summary>A toggle list of any component, any data, text ids.</summary>
public class ToggleViewList : ToggleViewList<Component, object, string>
{
}

/// <summary>
/// A toggle made of two objects, one shown while on and one while off, switched by a click of the object's button
/// (or a pointer click on its event trigger). Each click flips it before <see cref="ToggleEvent"/> is raised.
/// </summary>
public class GoToggle : Component
{
    public SceneObject? selected;
    public SceneObject? unSelected;
    public bool isOn;

    public event Action<GoToggle> ToggleEvent = static _ => { };

    public bool IsOn
    {
        get => isOn;
        set
        {
            isOn = value;
            selected?.SetActive(value);
            unSelected?.SetActive(!value);
        }
    }

    protected override void HandleCreated() => ClickHooks.Hook(SceneObject, OnClickButton, OnClickTrigger);

    protected override void HandleFirstFrame() => IsOn = isOn;

    public void OnClickButton() => DoOnClick();

    public void OnClickTrigger(BaseEventData eventData) => DoOnClick();

    public void DoOnClick()
    {
        IsOn = !isOn;
        ToggleEvent(this);
    }
}

/// <summary>
/// A view list whose items carry a <see cref="GoToggle"/>; the list keeps exactly one of them on and reports the
/// selection. Removing items keeps the selection on the same item (or clears it when that item went).
/// </summary>
public class GoToggleViewList<TItem, TData, TDataId> : SelectionViewList<TItem, TData, TDataId>
    where TItem : class
{
    public event Action<TItem?> ToggleSelectedEvent = static _ => { };

    protected override void OnItemAdded(TItem? itemView, SceneObject itemGo)
    {
        base.OnItemAdded(itemView, itemGo);
        if (itemGo.GetComponent<GoToggle>() is { } toggle)
        {
            toggle.ToggleEvent += OnToggle;
        }
    }

    protected override void OnItemRemoved(TItem? itemView, SceneObject itemGo)
    {
        base.OnItemRemoved(itemView, itemGo);
        if (itemGo.GetComponent<GoToggle>() is { } toggle)
        {
            toggle.ToggleEvent -= OnToggle;
        }
    }

    public void OnToggle(GoToggle toggle)
    {
        var index = IndexOfItem(toggle.SceneObject);
        if (index >= 0)
        {
            SelectItemByIndex(index, true);
        }
    }

    /// <summary>Switches the selected item off and the item at <paramref name="value"/> on; an index outside the
    /// items changes nothing.</summary>
    public override void SelectItemByIndex(int value, bool allowEventDispatch)
    {
        if (!IsItemIndex(value))
        {
            return;
        }

        if (IsItemIndex(_selectedIndex) && ToggleAt(_selectedIndex) is { } previous)
        {
            previous.IsOn = false;
        }

        _selectedIndex = value;
        if (ToggleAt(value) is { } toggle)
        {
            toggle.IsOn = true;
        }

        if (allowEventDispatch)
        {
            ToggleSelectedEvent(ItemList[_selectedIndex]);
        }
    }

    public void ResetSelected()
    {
        _selectedIndex = -1;
        foreach (var node in sceneObjectList)
        {
            if (node.GetComponent<GoToggle>() is { } toggle)
            {
                toggle.IsOn = false;
            }
        }
    }

    private GoToggle? ToggleAt(int index) => sceneObjectList[index].GetComponent<GoToggle>();
}

/// <summary>A go-toggle list of any component, any data, text ids.</summary>
public class GoToggleViewList : GoToggleViewList<Component, object, string>
{
}

/// <summary>Shows one object of a set at a time.</summary>
public class ViewToggle : Component
{
    public SceneObject[] views = [];

    private SceneObject? _activeView;

    protected override void HandleCreated()
    {
        foreach (var view in views)
        {
            view?.SetActive(false);
        }

        _activeView = null;
    }

    public void OpenView(int viewIndex)
    {
        if (viewIndex >= 0 && viewIndex < views.Length)
        {
            ToggleView(views[viewIndex]);
        }
    }

    public void OpenView(SceneObject view) => ToggleView(view);

    /// <summary>Hides the view shown and shows <paramref name="screen"/>, which need not be one of the set.</summary>
    public void ToggleView(SceneObject screen)
    {
        _activeView?.SetActive(false);
        _activeView = screen;
        screen.SetActive(true);
    }
}
