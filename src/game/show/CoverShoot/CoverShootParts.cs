using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Show.CoverShoot;
using Mirlix.Game.Show.Studio;
using Norvane.Engine;

namespace Mirlix.Game.Show.CoverShoot;

/// <summary>Starts the shot choice's countdown once the cards have flown in.</summary>
public class CoverShotCountdownStarter : Component
{
    public float delay = 1.8f;

    protected override void HandleFirstFrame() => StartRoutine(Begin());

    private IEnumerator Begin()
    {
        yield return new WaitSeconds(delay);
        GetComponent<GameCoverShootPhotoPopupView>()?.StartCountdown();
    }
}

/// <summary>Keeps the viewfinder the size of the part of the screen a shot keeps (562:768, the screen's height).</summary>
public class CoverViewfinder : Component
{
    protected override void HandleUpdate()
    {
        var scale = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        if (GetComponent<RectTransform>() is { } rect && scale > 0f)
        {
            rect.SizeDelta = new Vector2(CoverShotCapture.CropWidth(Screen.Width, Screen.Height), Screen.Height) / scale;
        }
    }
}

/// <summary>Shows which shot of the three comes next, with the hint, while the shutter is there and no popup (the
/// cover choice, the tutorial, the shot choice) is over it.</summary>
public class CoverShotCounter : Component
{
    public const string CountKey = "txt_cover_shot_count";

    public GameCameraPhotoButtonView? shutter;
    public SceneObject? hint;

    protected override void HandleUpdate()
    {
        if (shutter is null || !Alive(shutter) || GetComponent<Text>() is not { } text)
        {
            return;
        }

        var shooting = shutter.SceneObject.ActiveSelf && shutter.modalityManager is not { IsModalPresent: true };
        hint?.SetActive(shooting);
        var next = System.Math.Min(shutter.mClickTime + 1, GameCameraPhotoButtonView.ClickTimeLimit);
        text.Value = shooting
            ? string.Format(CultureInfo.InvariantCulture, GameLocalization.Get(CountKey), next, GameCameraPhotoButtonView.ClickTimeLimit)
            : "";
    }
}
