using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI.Lists;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.UI.Sound;

/// <summary>
/// A settings button that switches one sound layer on and off and shows the layer's state as a label and a pair
/// of icons. Unmuting plays the click on the view's own layer; muting is silent. The state is recomputed from the
/// sound manager at start and after every click, and muting saves it, so it survives a restart.
/// </summary>
public abstract class LayerToggleButtonView : MainView
{
    [Inject]
    public SoundManager soundManager = null!;

    public Text? _label;
    public Image? _OnIcon;
    public Image? _OffIcon;

    /// <summary>The layer the view switches.</summary>
    protected abstract SoundLayer Layer { get; }

    /// <summary>The label's words for the layer ("SOUND", "MUSIC").</summary>
    protected abstract string LayerLabel { get; }

    [PostConstruct]
    public void Init() => UpdateLabel();

    public void UpdateLabel()
    {
        var muted = soundManager.IsLayerMuted(Layer);
        if (_label is not null)
        {
            _label.Value = LayerLabel + (muted ? " OFF" : " ON");
        }

        ToggleIcons.Show(_OnIcon, _OffIcon, !muted);
    }

    /// <summary>Bound to the button's click.</summary>
    public void OnClick()
    {
        if (soundManager.IsLayerMuted(Layer))
        {
            soundManager.UnMuteSoundLayer(Layer);
            soundManager.PlaySound(SoundMapping.GeneralButtonClickList, Layer, false);
        }
        else
        {
            soundManager.MuteSoundLayer(Layer);
        }

        UpdateLabel();
    }
}
