using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.UI.Lists;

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
