/*
 * Turns the recognisers' events into injected signals that game code can listen to. OnRegister
 * adds the recognisers through Recognizer, which also configures them, and then ties each
 * forwarded gesture to its own OnScene handler. The handlers pass their gesture to Forward, where
 * Forwarding decides whether it goes out; the recognisers themselves are not switched off here.
 * OnUnRegister undoes the event ties in the same pairs, so a newly forwarded gesture needs a line
 * in both methods.
 */
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Localization;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Gestures;

/// <summary>
/// The gesture hub of a scene: it sets up the gesture recognisers on its own object and forwards every tap,
/// one-finger drag, two-finger drag, pinch and swipe as a game signal, unless a modal window is open or the hub
/// was switched off, so a popup never lets a gesture reach the scene behind it.
/// </summary>
public class MirlFingerGestureController : GameView
{
    /// <summary>
    /// Null until OnRegister creates the components, which is why OnUnRegister tests the ones it
    /// detaches from.
    /// </summary>
    public TapRecognizer? mTapRecognizer;
    public DragRecognizer? mDragRecognizer;
    public DragRecognizer? mTwoFingerDragRecognizer;
    public PinchRecognizer? mPinchRecognizer;
    public SwipeRecognizer? mSwipeRecognizer;
    public LongPressRecognizer? mPressRecognizer;
    public FingerDownDetector? mFingeDown;
    public FingerUpDetector? mFingeUp;

    [Inject]
    public TapGestureSignal tapGestureSignal = null!;

    [Inject]
    public DragGestureSignal dragGestureSignal = null!;

    [Inject]
    public PinchGestureSignal pinchGestureSignal = null!;

    [Inject]
    public SwipeGestureSignal swipeGestureSignal = null!;

    [Inject]
    public TwoFingerDragGestureSignal twoFingerDragGestureSignal = null!;

    [Inject]
    public EnableFingerGestureSignal enableGestureController = null!;

    [Inject]
    public IModalityManager modalityManager = null!;

    public bool enableGestures = true;

    /// <summary>
    /// Worked out afresh for each gesture, so closing the modal is enough to resume. With
    /// enableGestures true and a modal open it is false; with no modal but enableGestures false it
    /// is false too.
    /// </summary>
    private bool Forwarding => enableGestures && !modalityManager.IsModalPresent;

    protected override void OnRegister()
    {
        base.OnRegister();
        enableGestureController.AddListener(EnableGestureSignalEvent);
        mTapRecognizer = Recognizer<TapRecognizer>();
        mSwipeRecognizer = Recognizer<SwipeRecognizer>();
        mDragRecognizer = Recognizer<DragRecognizer>();
        // A second component of the same type, since Recognizer adds a new one on each call. The
        // finger count sets it apart from mDragRecognizer; both raise DragGesture, so separate
        // handlers keep the two signals apart.
        mTwoFingerDragRecognizer = Recognizer<DragRecognizer>();
        mTwoFingerDragRecognizer.RequiredFingerCount = 2;
        mPinchRecognizer = Recognizer<PinchRecognizer>();
        mPressRecognizer = Recognizer<LongPressRecognizer>();
        mFingeDown = SceneObject.AddComponent<FingerDownDetector>();
        mFingeUp = SceneObject.AddComponent<FingerUpDetector>();

        mTapRecognizer.OnGesture += OnSceneTap;
        mDragRecognizer.OnGesture += OnSceneDrag;
        mPinchRecognizer.OnGesture += OnScenePinch;
        mSwipeRecognizer.OnGesture += OnSceneSwipe;
        mTwoFingerDragRecognizer.OnGesture += OnSceneTwoFingerDrag;
    }

    protected override void OnUnRegister()
    {
        enableGestureController.RemoveListener(EnableGestureSignalEvent);
        if (mTapRecognizer is not null)
        {
            mTapRecognizer.OnGesture -= OnSceneTap;
        }

        if (mDragRecognizer is not null)
        {
            mDragRecognizer.OnGesture -= OnSceneDrag;
        }

        if (mPinchRecognizer is not null)
        {
            mPinchRecognizer.OnGesture -= OnScenePinch;
        }

        if (mSwipeRecognizer is not null)
        {
            mSwipeRecognizer.OnGesture -= OnSceneSwipe;
        }

        if (mTwoFingerDragRecognizer is not null)
        {
            mTwoFingerDragRecognizer.OnGesture -= OnSceneTwoFingerDrag;
        }

        base.OnUnRegister();
    }

    /// <summary>
    /// Only the flag changes, so a false lasts until a true arrives, whatever modals open or close
    /// meanwhile.
    /// </summary>
    public void EnableGestureSignalEvent(bool enable) => enableGestures = enable;

    public void OnSceneTap(TapGesture gesture) => Forward(tapGestureSignal, gesture);

    public void OnSceneDrag(DragGesture gesture) => Forward(dragGestureSignal, gesture);

    public void OnScenePinch(PinchGesture gesture) => Forward(pinchGestureSignal, gesture);

    public void OnSceneSwipe(SwipeGesture gesture) => Forward(swipeGestureSignal, gesture);

    public void OnSceneTwoFingerDrag(DragGesture gesture) => Forward(twoFingerDragGestureSignal, gesture);

    /// <summary>Dispatches a gesture unless a modal is open or the hub is switched off.</summary>
    private void Forward<T>(Norvane.Injection.Signal<T> signal, T gesture)
    {
        // A gesture held back here is dropped, not stored, so nothing is replayed when forwarding
        // resumes.
        if (Forwarding)
        {
            signal.Dispatch(gesture);
        }
    }

    private T Recognizer<T>() where T : Component, new()
    {
        var recognizer = SceneObject.AddComponent<T>();
        // T is known here only as a Component, so the settings are reached by matching the gesture
        // type the recogniser is built on. A type that fits no case comes back with its settings
        // unchanged, so a recogniser for a new gesture type needs its own case.
        switch (recognizer)
        {
            case GestureRecognizer<TapGesture> r:
                Configure(ref r.UseSendMessage, ref r.Mode);
                break;
            case GestureRecognizer<SwipeGesture> r:
                Configure(ref r.UseSendMessage, ref r.Mode);
                break;
            case GestureRecognizer<DragGesture> r:
                Configure(ref r.UseSendMessage, ref r.Mode);
                break;
            case GestureRecognizer<PinchGesture> r:
                Configure(ref r.UseSendMessage, ref r.Mode);
                break;
            case GestureRecognizer<LongPressGesture> r:
                Configure(ref r.UseSendMessage, ref r.Mode);
                break;
        }

        return recognizer;
    }

    /// <summary>Events only, and one gesture at a time formed from all touches on the screen.</summary>
    private static void Configure(ref bool useSendMessage, ref GestureMode mode)
    {
        // Both parameters are references to the recogniser's own fields, so these writes change
        // the component itself.
        useSendMessage = false;
        mode = GestureMode.Exclusive;
    }
}
