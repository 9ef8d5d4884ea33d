using Mirlix.Game.Content;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Kernel;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Content.Game;

/// <summary>A scene button that asks the level switch for its scene, with the click sound.</summary>
public class LevelButton : GameView, IPointerClickHandler
{
    [Inject]
    public GameLoadLevelSignal loadLevelSignal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    public GameSceneId targetSceneId;

    public void OnPointerClick(PointerEventData eventData)
    {
        soundManager.PlaySound(CustomSoundMapping.Map.CommonButtonClick, SoundLayer.Main, false);
        loadLevelSignal.Dispatch(targetSceneId);
    }
}
