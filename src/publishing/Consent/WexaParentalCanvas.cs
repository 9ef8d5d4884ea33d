/*
 * Runs a tap-counting gate that ends in one of two callbacks. Init stores the callbacks, the first
 * frame draws the target count and its picture, and OnHeartClick counts taps until the target is
 * reached. Success and failure both go through Close, which plays the panel's closing animation if
 * there is one and destroys the scene object, and then invoke their callback.
 */
using Mirlix.Foundation;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Consent;

/// <summary>Nothing binds or dispatches it.</summary>
public class ParentalGateClosedSignal : Signal
{
}

/// <summary>
/// The parental gate: shows a number from two to six and a heart; the gate opens only after the heart was tapped
/// that many times, and its close button fails it. The gate removes itself when it ends.
/// </summary>
public sealed class WexaParentalCanvas : Component
{
    public const string TemplatePath = "WexaParentalGateCanvas";
    public const string PanelName = "Panel";
    public const string CloseAnimation = "PanelPopUpCloseAnimation";

    public string[] spriteNames = ["TWO", "THREE", "FOUR", "FIVE", "SIX"];

    public Image? countImage;

    public RectTransform? mainPanelRectTransform;

    public int targetClickCount;

    public int currentClickCount;

    /// <summary>
    /// Init assigns these outright, while the events below add to them, so a handler subscribed
    /// before Init is lost.
    /// </summary>
    private Action? _onComplete;
    private Action? _onFailed;

    /// <summary>The random source of the tap count; tests replace it.</summary>
    public static Func<int, int, int> RandomRange { get; set; } = DefaultRandomRange;

    /// <summary>
    /// Registers a reset that puts the default source back, so a replaced one does not outlive it.
    /// </summary>
    static WexaParentalCanvas() => EngineStatics.Register(() => RandomRange = DefaultRandomRange);

    private static int DefaultRandomRange(int min, int max) => RandomSource.Shared.Next(min, max);

    public event Action? onComplete
    {
        add => _onComplete += value;
        remove => _onComplete -= value;
    }

    public event Action? onFailed
    {
        add => _onFailed += value;
        remove => _onFailed -= value;
    }

    public void Init(Action? onComplete, Action? onFailed)
    {
        if (EventSystem.Current is null)
        {
            new SceneObject("EventSystem").AddComponent<EventSystem>();
        }

        EngineLog.Log("WexaParentalCanvas::Init");
        (_onComplete, _onFailed) = (onComplete, onFailed);
    }

    protected override void HandleFirstFrame() => SetupRandomClickCount();

    public void SetupRandomClickCount()
    {
        // The upper bound has to be exclusive: 2 picks index 0, "TWO", and 6 picks index 4, "SIX",
        // but 7 would run past the five names.
        targetClickCount = RandomRange(2, 7);
        if (countImage is not null && Resources.Load<UiSprite>("Images/" + spriteNames[targetClickCount - 2]) is { } sprite)
        {
            countImage.Sprite = sprite;
        }
    }

    /// <summary>
    /// With a target of 3, the first two taps return early and the third closes the gate and then
    /// reports success. The callback therefore runs when the object is already destroyed or waiting
    /// for its closing animation.
    /// </summary>
    public void OnHeartClick()
    {
        EngineLog.Log("WexaParentalCanvas::OnHeartClick");
        PlaySound("Gate_tap_lock");
        currentClickCount++;
        if (currentClickCount < targetClickCount)
        {
            return;
        }

        EngineLog.Log("WexaParentalCanvas::OnHeartClick::targetClickCountReached");
        PlaySound("Gate_success");
        Close();
        _onComplete?.Invoke();
    }

    public void CloseButtonClick()
    {
        EngineLog.Log("WexaParentalCanvas::CloseButtonCLick");
        PlaySound("Gate_Close");
        OnCloseClick();
    }

    /// <summary>
    /// Coming from CloseButtonClick, this adds the failure sound to the closing sound already
    /// started.
    /// </summary>
    public void OnCloseClick()
    {
        EngineLog.Log("WexaParentalCanvas::OnCloseClick");
        PlaySound("Gate_failure");
        Close();
        _onFailed?.Invoke();
    }

    /// <summary>
    /// Only removes the gate; neither callback is invoked, so calling it directly ends the gate
    /// without a result.
    /// </summary>
    public void Close()
    {
        EngineLog.Log("WexaParentalCanvas::Close");
        // A missing panel, Animation component or clip state each lead to immediate destruction,
        // so the gate goes away even without an animation.
        var animation = SceneObject.Find(PanelName)?.GetComponent<Animation>();
        if (animation?[CloseAnimation] is not { } state)
        {
            EngineObject.DestroyNow(SceneObject);
            return;
        }

        animation.Play(CloseAnimation);
        StartRoutine(DestroyAfter(state.Length));
    }

    /// <summary>
    /// Waits for the clip's length so that the closing animation can play before its object is
    /// destroyed.
    /// </summary>
    private System.Collections.IEnumerator DestroyAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        Destroy(SceneObject);
    }

    /// <summary>A new source per sound, so sounds overlap; a missing clip stays silent.</summary>
    public void PlaySound(string fileName)
    {
        // The liveness check matters because Close can destroy the object at once, and a source
        // must not be added to it afterwards.
        if (AudioClip.Load(fileName) is not { } clip || !SceneObject.IsAlive)
        {
            return;
        }

        var source = SceneObject.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
    }
}
