using Norvane.Engine;

namespace Mirlix.Game.Show.TShow;

/// <summary>The score panel leaves the top of the screen once the show is over, so the closing camera sees the
/// model's face.</summary>
public class ShowScorePanel : Component
{
    public GameTShowSceneManager? manager;
    private bool _gone;

    protected override void HandleUpdate()
    {
        base.HandleUpdate();
        if (!_gone && manager is not null && manager.mSceneStatus == TShowSceneStatus.Finished)
        {
            _gone = true;
            Tween.MoveLocalY(SceneObject, SceneObject.LocalPosition.Y + 200f, 0.4f).SetEase(TweenType.EaseInBack);
        }
    }
}

/// <summary>The bar's glow: visible only while its animation plays.</summary>
public class BarGlow : Component
{
    protected override void HandleUpdate()
    {
        base.HandleUpdate();
        if (GetComponent<Image>() is { } image)
        {
            var playing = GetComponent<Animation>()?.IsPlaying == true;
            image.Color = image.Color.WithAlpha(playing ? 0.7f : 0f);
        }
    }
}
