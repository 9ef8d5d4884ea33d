using Mirlix.Kernel;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Injection;

namespace Mirlix.UI.Modals;

/// <summary>A modal view has opened; carries the modal's id.</summary>
public class ModalOpenedSignal : Signal<string>
{
}

/// <summary>A modal view has closed; carries the modal's id.</summary>
public class ModalClosedSignal : Signal<string>
{
}

/// <summary>An inner panel of a popup opened (true) or closed (false).</summary>
public class InnerPopUpHideHudElementsSignal : Signal<bool>
{
}
