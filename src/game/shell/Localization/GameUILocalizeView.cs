using Norvane.Engine;

namespace Mirlix.Game.Shell.Localization;

/// <summary>Puts the localised text of <see cref="key"/> on the text control of its object (or, for an image, the
/// picture whose resource path the text names) on its first frame and whenever it is enabled again. With no key
/// set, the label's own text is the key.</summary>
public class GameUILocalizeView : Component
{
    public string key = "";

    private bool mStarted;

    /// <summary>Shows a localised value: the text of a text control, else the picture at that path on an image.</summary>
    public string value
    {
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                return;
            }

            if (GetComponent<Text>() is { } text)
            {
                text.Value = value;
                return;
            }

            if (GetComponent<Image>() is { } image && Resources.Load<UiSprite>(value) is { } sprite)
            {
                image.Sprite = sprite;
                image.SetNativeSize();
            }
        }
    }

    protected override void HandleEnabled()
    {
        if (mStarted)
        {
            OnLocalize();
        }
    }

    protected override void HandleFirstFrame()
    {
        mStarted = true;
        OnLocalize();
    }

    private void OnLocalize()
    {
        if (string.IsNullOrEmpty(key) && GetComponent<Text>() is { } text)
        {
            key = text.Value;
        }

        if (!string.IsNullOrEmpty(key))
        {
            value = GameLocalization.Get(key);
        }
    }
}
