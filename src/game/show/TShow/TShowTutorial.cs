using System.Collections;
using Mirlix.UI.Modals;
using Norvane.Engine;

namespace Mirlix.Game.Show.TShow;

/// <summary>The show's tutorial popup on a first visit: opened before the first paragraph, waited for until its OK,
/// and given up on with a warning when it is gone without the OK or lasts too long.</summary>
public sealed class TShowTutorial
{
    private readonly GameTShowSceneManager _show;
    private IModalHandle? _handle;

    public TShowTutorial(GameTShowSceneManager show) => _show = show;

    /// <summary>Opens the tutorial popup; the show's OK flag is down until its OK.</summary>
    public void Open()
    {
        _show.mTuritalFinished = false;
        _handle = _show.modalityManager.Add(new AppModalHandle(GameTShowSceneManager.TutorialTemplatePath), true, false);
    }

    /// <summary>Waits for the tutorial's OK; gives up with a warning when its popup is gone without it (it never
    /// opened, or was closed another way) or after <see cref="GameTShowSceneManager.TutorialTimeout"/> game seconds,
    /// closing it then.</summary>
    public IEnumerator WaitForOk()
    {
        var waited = 0f;
        var closed = false;
        if (_handle is not null)
        {
            _handle.CloseCompleteEvent += _ => closed = true;
        }

        yield return null;
        while (!_show.mTuritalFinished)
        {
            if (closed || _handle is null || !_show.modalityManager.IsModalPresent)
            {
                _show.Logger.LogWarning(_show.Tag, "the tutorial closed without its OK; the show goes on");
                break;
            }

            if (waited >= GameTShowSceneManager.TutorialTimeout)
            {
                _show.Logger.LogWarning(_show.Tag, "no OK on the tutorial after " + GameTShowSceneManager.TutorialTimeout + " s; the show goes on");
                _handle.Close();
                break;
            }

            yield return WaitEndOfFrame.Instance;
            waited += Time.DeltaTime;
        }

        _show.mTuritalFinished = true;
        _handle = null;
    }
}
