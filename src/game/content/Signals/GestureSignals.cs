/*
 * Gives each gesture its own signal type, which is what separates a plain drag from a two-finger
 * drag, as both carry a DragGesture.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content.Signals;

public class TapGestureSignal : Signal<TapGesture>
{
}

public class DragGestureSignal : Signal<DragGesture>
{
}

public class PinchGestureSignal : Signal<PinchGesture>
{
}

public class SwipeGestureSignal : Signal<SwipeGesture>
{
}

public class TwoFingerDragGestureSignal : Signal<DragGesture>
{
}

/// <summary>With false silences the gesture signals until true.</summary>
public class EnableFingerGestureSignal : Signal<bool>
{
}
