/*
 * Turns numbered animation requests into animator flags and pose starts, then follows up on them
 * frame by frame. A signal first gives the component its name, and requests for other names are
 * ignored. A request only sets flags and, for a pose, records the current state's hash; the
 * per-frame update later compares that hash with layer 0 and clears the pose flag when they
 * differ. The same update starts clip sounds from the animator's state, so a sound doesn't depend
 * on which request led to the clip.
 */
using Mirlix.Foundation;
using Mirlix.Game.Content.Data;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content.Model;

/// <summary>
/// Drives a model's animator from animation requests addressed to her name: poses drawn from the blend tree, idle,
/// stand, closed eyes and pain face; drops the pose flag once the animator has left the state it was in; and plays the
/// sound of each animation clip at its very start on the model's own audio source.
/// </summary>
public class GameAnimtorController : GameView
{
    public const string StartPose = "StartPose";
    public const string ForceIdle = "ForceIdle";
    public const string StartStand = "StartStand";
    public const string CloseEyes = "CloseEyes";
    public const string FacePain = "FacePain";
    public const string Blend = "Blend";
    public const string BlendTreeState = "Blend Tree";

    [Inject]
    public InitCharacterSignal initCharacterSignal = null!;

    [Inject]
    public RequestPlayAnimSignal requestAnimSignal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public GameData gameData = null!;

    /// <summary>
    /// Stays empty until InitCharacterEvent matches this object, so requests addressed to a named
    /// model are ignored before then.
    /// </summary>
    public string selfCharacterName = "";

    public Animator? characterAnimator;

    /// <summary>
    /// Full path hash of the layer 0 state, written by RandomPose and compared in HandleUpdate;
    /// requests 4 to 8 leave it at the last pose's value.
    /// </summary>
    public int recordAnim;

    /// <summary>
    /// Raised by requests that want StartPose dropped later; HandleUpdate lowers it again, so the
    /// flag is cleared once per request.
    /// </summary>
    public bool changeAnim;

    public AudioSource? audioSource;

    protected override void OnRegister()
    {
        base.OnRegister();
        characterAnimator = GetComponent<Animator>();
        audioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        audioSource.PlayOnCreate = false;
    }

    protected override void AddListeners()
    {
        initCharacterSignal.AddListener(InitCharacterEvent);
        requestAnimSignal.AddListener(OnRequestAnimEvent);
    }

    protected override void RemoveListeners()
    {
        initCharacterSignal.RemoveListener(InitCharacterEvent);
        requestAnimSignal.RemoveListener(OnRequestAnimEvent);
    }

    public void InitCharacterEvent(MirlCharacterData data)
    {
        // The signal reaches every listening controller, so the object comparison picks out the
        // one sitting on the created model.
        if (data.targetBoneTrans == SceneObject)
        {
            selfCharacterName = data.targetPersonName;
        }
    }

    public void OnRequestAnimEvent(string name, int index)
    {
        if (name != selfCharacterName || characterAnimator is not { } animator)
        {
            return;
        }

        // Negative numbers only touch the idle and pose flags, and a number without a case does
        // nothing. The pairs share a body: 5 closes the eyes and 6 opens them, 7 sets the pain
        // face and 8 clears it.
        switch (index)
        {
            case -3:
                animator.SetBool(ForceIdle, false);
                animator.SetBool(StartPose, false);
                break;
            case -2:
                animator.SetBool(ForceIdle, true);
                animator.SetBool(StartPose, false);
                break;
            case -1:
                animator.SetBool(StartPose, false);
                break;
            case 0:
                RandomPose(animator, 5, clearIdleBeforePlay: true);
                changeAnim = true;
                break;
            case 1:
                RandomPose(animator, 3, clearIdleBeforePlay: false);
                changeAnim = true;
                break;
            case 2:
                RandomPose(animator, 5, clearIdleBeforePlay: false);
                animator.SetBool(ForceIdle, false);
                changeAnim = true;
                break;
            case 3:
                animator.SetBool(ForceIdle, false);
                animator.SetBool(StartStand, true);
                break;
            case 4:
                animator.SetBool(ForceIdle, false);
                animator.SetBool(StartStand, false);
                changeAnim = true;
                break;
            case 5:
            case 6:
                animator.SetBool(ForceIdle, false);
                animator.SetBool(CloseEyes, index == 5);
                changeAnim = true;
                break;
            case 7:
            case 8:
                animator.SetBool(FacePain, index == 7);
                changeAnim = true;
                break;
        }
    }

    protected override void HandleUpdate()
    {
        base.HandleUpdate();
        if (characterAnimator is not { HasController: true } animator)
        {
            return;
        }

        if (changeAnim && animator.GetCurrentAnimatorStateInfo(0).FullPathHash != recordAnim)
        {
            changeAnim = false;
            animator.SetBool(StartPose, false);
        }

        PlayAnimAudio();
    }

    /// <summary>Plays the sound of the clip that has just started, unless the Main layer is muted.</summary>
    public void PlayAnimAudio()
    {
        if (characterAnimator is not { } animator || audioSource is not { } source)
        {
            return;
        }

        if (soundManager.IsLayerMuted(SoundLayer.Main))
        {
            // A sound already under way is cut off too. A clip that starts while muted stays
            // silent after unmuting, because its first frame has passed by then.
            if (source.IsPlaying)
            {
                source.Stop();
            }

            return;
        }

        // The animator has already advanced a state it entered by the frame's time when the update sees it, so
        // "the very start" is the first frame of the state.
        var state = animator.GetCurrentAnimatorStateInfo(0);
        // The frame's advance as a fraction of the state, plus a small margin: 0.02 s at speed 1
        // in a 2 s state gives 0.001 + 0.01 = 0.011. The lower bound on the length prevents
        // division by zero.
        var firstFrame = 0.001f + Time.DeltaTime * MathF.Abs(animator.Speed * state.Speed) / MathF.Max(state.Length, 1e-4f);
        if (state.NormalizedTime > firstFrame)
        {
            return;
        }

        var clips = animator.GetCurrentAnimatorClipInfo(0);
        if (clips.Length == 0)
        {
            return;
        }

        // Only the first clip of a blend is looked up. Without an id or a loadable sound, whatever
        // the source is playing carries on.
        var id = gameData.GetCharacterAnimAudio(clips[0].Clip.Name);
        if (id.Length == 0 || Resources.Load<AudioClip>("Sounds/" + id) is not { } clip)
        {
            return;
        }

        source.Clip = clip;
        source.Time = 0;
        source.Play();
    }

    private void RandomPose(Animator animator, int count, bool clearIdleBeforePlay)
    {
        // Scaling and flooring gives a whole blend value: a draw of 0.73 with count 5 becomes
        // 3.65, then 3.
        animator.SetFloat(Blend, MathF.Floor((float)(RandomSource.Shared.NextDouble() * count)));
        animator.SetBool(StartPose, true);
        if (clearIdleBeforePlay)
        {
            animator.SetBool(ForceIdle, false);
        }

        // Starting at time 0 replays the tree even if it is already showing, which also lets
        // PlayAnimAudio see a new start.
        animator.Play(BlendTreeState, -1, 0f);
        recordAnim = animator.GetCurrentAnimatorStateInfo(0).FullPathHash;
    }
}
