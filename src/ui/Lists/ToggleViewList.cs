using Mirlix.Foundation.Logging;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.UI.Lists;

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
