using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Norvane.Injection;

namespace Mirlix.Game.Show.TShow;

/// <summary>The tap button of the model's poses: a single button that also fires the camera flash at the tap.</summary>
public class DanceSceneCameraButton : DanceSceneButton
{
    [Inject]
    public TShowCameraEffectSignal mTShowCameraEffectSignal = null!;

    protected override void OnTapped() => mTShowCameraEffectSignal.Dispatch();
}
