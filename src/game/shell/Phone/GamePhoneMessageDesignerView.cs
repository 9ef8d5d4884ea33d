/*
 * Draws who a phone message comes from. Assigning SenderType drives everything: it picks a sender
 * of that kind from designer, shows its name and portrait, records the sprite name in
 * mCurSenderSpriteName, then calls SetTitleSender to draw the two other title faces. That order
 * matters, because the draw excludes the recorded name.
 */
using Mirlix.Foundation;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Localization;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Phone;

/// <summary>A sender of phone messages: a name and a portrait.</summary>
[Serializable]
public class PhoneSenderInfos
{
    /// <summary>
    /// Shown as the sender's name and, for Friends, also compared with the current role name.
    /// </summary>
    public string name = "";
    public UiSprite? sprite;
}

/// <summary>The senders of one kind.</summary>
[Serializable]
public class DesignerDataMode
{
    public PhoneSenderType senderType;
    public PhoneSenderInfos[] senderInfos = [];
}

/// <summary>
/// The phone popup's sender block: the portrait and name of the message's sender and, in the title, the sender
/// with two other faces, all different.
/// </summary>
public class GamePhoneMessageDesignerView : GameView
{
    [Inject]
    public GameData gamedata = null!;

    /// <summary>
    /// Only the first entry of a kind is used; a kind with no entry or no senders leaves the
    /// current sender in place.
    /// </summary>
    public DesignerDataMode[] designer = [];
    public Image? image;
    public Text? text;
    public UiSprite[] allSenderHeader = [];
    public UiSprite? emptySender;
    public Image? titleSender0;
    public Image? titleSender0bg;
    public Image? titleSender1;
    public Image? titleSender2;
    public string mCurSenderSpriteName = "";

    private PhoneSenderType _sender;

    /// <summary>
    /// Setting it redraws even when the value is unchanged, so the random picks can differ each
    /// time.
    /// </summary>
    public PhoneSenderType SenderType
    {
        get => _sender;
        set
        {
            _sender = value;
            if (value == PhoneSenderType.None)
            {
                if (titleSender0 is not null)
                {
                    Show(titleSender0, emptySender);
                    // Moves the empty picture to its parent's origin.
                    titleSender0.SceneObject.LocalPosition = System.Numerics.Vector3.Zero;
                }

                image?.SceneObject.Parent?.SetActive(false);
                text?.SceneObject.SetActive(false);
            }
            else if (designer.FirstOrDefault(d => d.senderType == value) is { } entry && entry.senderInfos.Length > 0)
            {
                if (value == PhoneSenderType.Friends)
                {
                    // Both sides are lower-cased, so case does not matter. If no sender matches,
                    // name and portrait stay as they were; if several do, the last one remains.
                    var wanted = gamedata.CurRoleName(false).ToLowerInvariant();
                    foreach (var info in entry.senderInfos.Where(i => i.name.ToLowerInvariant() == wanted))
                    {
                        ShowSender(info);
                    }
                }
                else
                {
                    ShowSender(entry.senderInfos[RandomSource.Shared.Next(entry.senderInfos.Length)]);
                }
            }

            // Comes last because it reads the sprite name that ShowSender has just stored.
            SetTitleSender(value == PhoneSenderType.None);
        }
    }

    /// <summary>Fills the title with two more faces that differ from the sender and from each other; a face with
    /// no candidate left keeps its picture.</summary>
    public void SetTitleSender(bool empty)
    {
        if (empty && titleSender0bg is not null)
        {
            titleSender0bg.Enabled = false;
        }

        var first = Draw(name => name != mCurSenderSpriteName);
        if (first is not null && titleSender1 is not null)
        {
            Show(titleSender1, first);
        }

        // Read back from the image rather than from the draw, so a picture kept for lack of
        // candidates is excluded too. With faces A, B and C and sender A, a first draw of B leaves
        // only C for the second.
        var firstName = titleSender1?.Sprite?.Name;
        var second = Draw(name => name != mCurSenderSpriteName && name != firstName);
        if (second is not null && titleSender2 is not null)
        {
            Show(titleSender2, second);
        }
    }

    /// <summary>
    /// Picks evenly among the allowed faces and returns null when none is left, which callers take
    /// as "keep the picture".
    /// </summary>
    private UiSprite? Draw(Func<string, bool> allowed)
    {
        var candidates = allSenderHeader.Where(s => allowed(s.Name)).ToList();
        return candidates.Count == 0 ? null : candidates[RandomSource.Shared.Next(candidates.Count)];
    }

    private void ShowSender(PhoneSenderInfos info)
    {
        if (text is not null)
        {
            text.Value = info.name;
        }

        if (image is not null)
        {
            Show(image, info.sprite);
        }

        if (titleSender0 is not null)
        {
            Show(titleSender0, info.sprite);
        }

        mCurSenderSpriteName = info.sprite?.Name ?? "";
    }

    private static void Show(Image target, UiSprite? sprite)
    {
        target.Sprite = sprite;
        // Must follow the sprite assignment, since the native size comes from the current sprite.
        target.SetNativeSize();
    }
}
