using System.Numerics;
using Mirlix.Foundation;
using Norvane.Engine;

namespace Mirlix.Game.Show.TShow;

/// <summary>
/// Puts the show's tap buttons on the stage: a single or double dance button while the character walks, a camera
/// button while she poses, each under the dance-button place, placed by the game data and flying its points to the
/// score.
/// </summary>
public sealed class TShowTapSpawner
{
    private readonly GameTShowSceneManager _show;

    public TShowTapSpawner(GameTShowSceneManager show) => _show = show;

    private Vector3 ScoreWorldPosition => _show.ScoreObj?.Position ?? Vector3.Zero;

    /// <summary>A single or a double dance button, one chance in two each.</summary>
    public void SpawnDanceButton()
    {
        if (RandomSource.Shared.Next(0, 2) == 1)
        {
            var node = AddChild(_show.mDancePositionObj, null, _show.mDanceDobbleButtonTemplate);
            if (node.GetComponent<DanceSceneDoubleButton>() is { } button)
            {
                button.Init();
                button.setButtonPosition(_show.gameData.getDanceTwoButtonData(), ScoreWorldPosition);
            }
        }
        else
        {
            SpawnSingle(_show.mDanceButtonTemplate);
        }
    }

    public void SpawnCameraButton() => SpawnSingle(_show.mDanceCameraButtonTemplate);

    /// <summary>Instantiates <paramref name="pTemplate"/> (an empty object when none), names it, and puts it under
    /// <paramref name="pParent"/> at its origin with its layer.</summary>
    public static SceneObject AddChild(SceneObject? pParent, string? pName, SceneObject? pTemplate)
    {
        var node = pTemplate is null ? new SceneObject("GameObject") : EngineObject.Instantiate(pTemplate);
        if (!string.IsNullOrEmpty(pName))
        {
            node.Name = pName;
        }

        if (pParent is not null)
        {
            node.SetParent(pParent, keepWorld: false);
            node.LocalPosition = Vector3.Zero;
            node.LocalRotation = Quaternion.Identity;
            node.LocalScale = Vector3.One;
            node.Layer = pParent.Layer;
        }

        return node;
    }

    private void SpawnSingle(SceneObject? template)
    {
        var node = AddChild(_show.mDancePositionObj, null, template);
        if (node.GetComponent<DanceSceneButton>() is { } button)
        {
            button.Init();
            button.SetButtonPosition(_show.gameData.getDanceOneButtonData(), ScoreWorldPosition);
        }
    }
}
