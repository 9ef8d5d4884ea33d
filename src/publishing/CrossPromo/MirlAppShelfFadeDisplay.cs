using System.Collections;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.CrossPromo;

/// <summary>The shelf's display: an image control that starts the shelf process on its first frame and shows
/// each icon with a fade.</summary>
public sealed class MirlAppShelfFadeDisplay : Component
{
    /// <summary>The studio server's index of the promoted apps.</summary>
    public const string DefaultIndexUrl = "https://promo.mirlix.example/apps/index.json";

    private static readonly Random s_random = new();

    public Image? mIconRawTexture;

    public string indexUrl = DefaultIndexUrl;

    protected override void HandleFirstFrame()
    {
        mIconRawTexture ??= GetComponent<Image>();
        MirlAppShelfIconController.InitAd(indexUrl);
    }

    protected override void HandleEnabled() => MirlAppShelfIconController.DisplayAdRoutineFunc = DisplayImage;

    protected override void HandleDisabled() => MirlAppShelfIconController.DisplayAdRoutineFunc = null;

    public IEnumerator DisplayImage(UiTexture pNewTexture)
    {
        if (mIconRawTexture is null || mIconRawTexture.Sprite?.Texture == pNewTexture)
        {
            yield break;
        }

        yield return new WaitSeconds(RandomWait());
        ChangColor(true);
        yield return new WaitSeconds(0.25f);
        mIconRawTexture.Sprite = UiSprite.FromTexture(pNewTexture);
        ChangColor(false);
        yield return new WaitSeconds(0.25f);
        yield return new WaitSeconds(RandomWait());
    }

    /// <summary>Fades to transparent white (true) or opaque white (false) over a quarter second.</summary>
    public void ChangColor(bool pIsClear) =>
        Tween.Color(SceneObject, pIsClear ? new Color(1f, 1f, 1f, 0f) : Color.White, 0.25f);

    private static float RandomWait() => 1f + (float)s_random.NextDouble() * 2f;
}
