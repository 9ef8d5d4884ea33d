/*
 * Drives a selectable model's animator and reacts when the player's current role changes. The
 * frame update runs a timer that rolls for idle blends, and compares the shared current role with
 * the last one seen. A change to this model's role starts a routine that plays the click clip,
 * saves the outfit record and dispatches the role signal; a change to another role hides the
 * selection effect. A button choice sets a flag that sends the animator to idle and halts the
 * timer.
 */
using System.Collections;
using System.Numerics;
using Mirlix.Foundation;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Home;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content.Model;

/// <summary>One model of the Home scene: idles with random blends, shows the selection effect while she is the
/// current model, and when she is newly chosen plays her click animation, saves her as the player's model and
/// dresses the main model in her look.</summary>
public class GameRoleAnimControllerView : GameView
{
    public const string EffectName = "CharacterEffect";

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public GameRoleUiSwitchButtonSignal buttonSignal = null!;

    [Inject]
    public GameRoleSignal roleSignal = null!;

    [Inject]
    public GamePlayerDressController mainGameCharacterController = null!;

    [Inject]
    public GameRecordStateModel recordStateModel = null!;

    public GameCharacterController? gameCharacterController;
    public Animator? characterAnimator;
    public GameCharacterTypes gameCharacterTypes;
    public SceneObject? roleSelectEffect;
    public GameCharacterTypes lastGameCharacterTypes;
    public bool mHadSelectRole;
    /// <summary>
    /// Starts at the threshold, so the first frame with elapsed time already rolls for a blend.
    /// </summary>
    public float mTimer = 5f;

    protected override void OnRegister()
    {
        base.OnRegister();
        gameCharacterController = GetComponent<GameCharacterController>();
        characterAnimator = GetComponent<Animator>();
    }

    protected override void AddListeners() => buttonSignal.AddListener(OnButtonClicked);

    protected override void RemoveListeners() => buttonSignal.RemoveListener(OnButtonClicked);

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        // Records the present role as already seen, so that entering the scene does not count as a
        // new choice and start the click routine.
        lastGameCharacterTypes = gameData.curRole;
        if (gameCharacterTypes == gameData.curRole)
        {
            Add3DSelectEffect();
        }
    }

    /// <summary>
    /// The argument is not read: a choice of any view stops the idle blends of this model too.
    /// </summary>
    public void OnButtonClicked(GameHomeCharacterView chosen) => mHadSelectRole = true;

    protected override void HandleUpdate()
    {
        base.HandleUpdate();
        var animator = characterAnimator;
        if (mHadSelectRole)
        {
            animator?.SetBool("toIdle", true);
            animator?.SetBool("IdleToBlend", false);
        }
        else
        {
            mTimer += Time.DeltaTime;
        }

        if (mTimer > 5f)
        {
            // About four rolls in ten start a blend and take 10 from the timer, so from just above
            // 5 it falls to about -5 and the next roll is some ten seconds away. Otherwise the
            // next roll follows after about two seconds. Blend gets 0, 1, 2 or 3, as the upper
            // bound is exclusive.
            if (RandomSource.Shared.NextDouble() > 0.6)
            {
                mTimer -= 10f;
                animator?.SetFloat("Blend", RandomSource.Shared.Next(0, 4));
                animator?.SetBool("IdleToBlend", true);
            }
            else
            {
                mTimer -= 2f;
            }
        }

        // The new role is stored before acting on it, so each change is handled once and not again
        // every frame.
        if (gameData.curRole != lastGameCharacterTypes)
        {
            lastGameCharacterTypes = gameData.curRole;
            if (gameData.curRole == gameCharacterTypes)
            {
                StartRoutine(LoadLevelMap());
            }
            else
            {
                Delate3DSelectEffect();
            }
        }

        // Each request flag is cleared only once its tagged state is reached; clearing it earlier
        // could lose the transition, and leaving it set could trigger it again.
        if (animator is { HasController: true })
        {
            var state = animator.GetCurrentAnimatorStateInfo(0);
            if (state.IsTag("blend"))
            {
                animator.SetBool("IdleToBlend", false);
            }

            if (state.IsTag("click"))
            {
                animator.SetBool("Click", false);
            }
        }
    }

    public void Add3DSelectEffect()
    {
        // The effect hangs on the parent, so a model without one gets none. An effect already
        // there by name is shown again instead of adding a second.
        if (roleSelectEffect is null || SceneObject.Parent is not { } root)
        {
            return;
        }

        if (root.FindChild(EffectName) is { } existing)
        {
            existing.SetActive(true);
            return;
        }

        var effect = Instantiate(roleSelectEffect);
        effect.Name = EffectName;
        effect.SetParent(root, keepWorld: false);
        effect.LocalPosition = Vector3.Zero;
        effect.LocalScale = Vector3.One;
        effect.LocalEulerAngles = Vector3.Zero;
    }

    public void Delate3DSelectEffect() => SceneObject.Parent?.FindChild(EffectName)?.SetActive(false);

    public IEnumerator LoadLevelMap()
    {
        characterAnimator?.SetBool("Click", true);
        // Gives the animator the rest of the frame to act on the click flag before its current
        // clip is read for the waiting time.
        yield return WaitEndOfFrame.Instance;
        Add3DSelectEffect();
        if (characterAnimator?.GetCurrentAnimatorClipInfo(0) is { Length: > 0 } clips)
        {
            yield return new WaitSeconds(clips[0].Clip.Length);
        }

        // The role is read after the waits, so if the player switches during the clip, the later
        // role is the one saved and dispatched.
        var role = gameData.curRole;
        recordStateModel.SetCharacterRecord(role, gameData.GameDesignDressInfos(role).ToList());
        // The record is saved even when no current model exists; only the dispatch depends on one.
        if (mainGameCharacterController.mCurCharacterController is { } main)
        {
            roleSignal.Dispatch(role, main, true);
        }
    }
}
