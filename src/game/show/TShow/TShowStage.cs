using System.Numerics;
using Mirlix.Game.Content.Model;
using Norvane.Engine;

namespace Mirlix.Game.Show.TShow;

/// <summary>
/// Puts the dressed main character on the show's stage (at the entrance, a little larger, with the show's animator
/// controller and the camera flash on her) and gives her back as she was when the show is left.
/// </summary>
public sealed class TShowStage
{
    private readonly GameTShowSceneManager _show;
    private AnimatorController? _formerController;

    public TShowStage(GameTShowSceneManager show) => _show = show;

    /// <summary>Takes <paramref name="character"/> as the show's character and places her at the first entrance
    /// point, her scene root at the origin.</summary>
    public void PlaceCharacter(SceneObject? character)
    {
        _show.mCharacterTrans = character;
        _show.mSceneRootTrans = character?.Parent;
        if (_show.mSceneRootTrans is { } root)
        {
            root.LocalPosition = Vector3.Zero;
            root.LocalRotation = Quaternion.Identity;
        }

        if (character is null)
        {
            return;
        }

        character.SetActive(true);
        var entrance = _show.mCharacterEnterPaths;
        character.LocalPosition = entrance.Length > 0 && entrance[0] is { } first ? first.LocalPosition : Vector3.Zero;
        character.LocalRotation = Quaternion.Identity;
        character.LocalScale = new Vector3(1.2f);
        _show.mPlayerControl = character.GetComponent<GamePlayerControl>() ?? character.AddComponent<GamePlayerControl>();
        var animator = character.GetComponent<Animator>() ?? character.AddComponent<Animator>();
        _show.mAnimator = animator;
        _formerController = animator.RuntimeAnimatorController;
        if (_show.mCharacterAnimatorController is not null)
        {
            animator.RuntimeAnimatorController = _show.mCharacterAnimatorController;
        }
    }

    /// <summary>Puts the camera flash on the character.</summary>
    public void AttachCameraEffect()
    {
        if (_show.mCameraEffect is { } effect && _show.mCharacterTrans is { } character)
        {
            effect.SetParent(character, keepWorld: false);
            effect.LocalPosition = new Vector3(0f, 0.05f, 0f);
            effect.LocalScale = Vector3.One;
        }
    }

    /// <summary>Stops the character's walk, puts her back at her origin with her former animator controller, and
    /// removes the camera flash.</summary>
    public void Restore()
    {
        var character = _show.mCharacterTrans;
        if (character is not null && EngineObject.Alive(character))
        {
            Tween.Cancel(character);
            character.LocalPosition = Vector3.Zero;
            character.LocalRotation = Quaternion.Identity;
            character.LocalScale = Vector3.One;
            if (_show.mAnimator is { } animator && EngineObject.Alive(animator) && _formerController is not null)
            {
                animator.RuntimeAnimatorController = _formerController;
            }
        }

        if (_show.mCameraEffect is { } effect && EngineObject.Alive(effect))
        {
            effect.SetParent(null, keepWorld: true);
            EngineObject.Destroy(effect);
        }
    }
}
