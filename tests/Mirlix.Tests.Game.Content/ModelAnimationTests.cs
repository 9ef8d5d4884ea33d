/*
 * Tests how a model's animation answers play requests, plays sounds and moves its shadow. The
 * constructor gives the doll a small animator with a standing state and a short pose, registers a
 * sound and creates the model "Ruv". Tests then dispatch RequestPlayAnimSignal with a model name
 * and an index, step frames, and read the animator's flags or the driver's audio source.
 */
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Content;

public class ModelAnimationTests : GameFixture
{
    private readonly GameCharacterController _model;
    private readonly Animator _animator;
    private readonly GameAnimtorController _driver;

    public ModelAnimationTests()
    {
        Start(doll =>
        {
            var controller = new AnimatorController("doll");
            foreach (var name in new[] { "StartPose", "ForceIdle", "StartStand", "CloseEyes", "FacePain" })
            {
                controller.AddParameter(name, AnimatorControllerParameterType.Bool);
            }

            controller.AddParameter("Blend", AnimatorControllerParameterType.Float);
            var layer = controller.AddLayer();
            // Standing is the default state, and the pose lasts only 0.2 s before its transition
            // returns there, so a test can see a whole pose within half a second.
            var idle = layer.AddState("stand", new AnimationClip("face_nod", 1f));
            var pose = layer.AddState("Blend Tree", new AnimationClip("clothes02", 0.2f));
            pose.AddTransition(idle, hasExitTime: true);
            layer.DefaultState = idle;
            doll.AddComponent<Animator>().RuntimeAnimatorController = controller;
        });
        // 8000 samples at 8000 Hz last one second, longer than the pose clip, so the sound is
        // still playing when the tests look.
        Resources.Register("Sounds/2.02", () => new AudioClip("2.02", new float[8000], 1, 8000));
        _model = Dress.CreateNewCharaterTrans("Ruv", DressPersonType.mirl, 0)!;
        _animator = _model.GetComponent<Animator>()!;
        _driver = _model.GetComponent<GameAnimtorController>()!;
        Host.Step();
    }

    private (bool StartPose, bool ForceIdle, bool StartStand, bool CloseEyes, bool FacePain) Flags() =>
        (_animator.GetBool("StartPose"), _animator.GetBool("ForceIdle"), _animator.GetBool("StartStand"),
            _animator.GetBool("CloseEyes"), _animator.GetBool("FacePain"));

    /// <summary>
    /// Expected values are read against a start where StartPose is false and the other four are
    /// true, so each difference is the work of the request. Index 0 raises StartPose and drops
    /// ForceIdle; 4 drops ForceIdle and StartStand; 9 and -4 leave all five as they were.
    /// </summary>
    [Theory]
    [InlineData(-3, false, false, true, true, true)]
    [InlineData(-2, false, true, true, true, true)]
    [InlineData(-1, false, true, true, true, true)]
    [InlineData(0, true, false, true, true, true)]
    [InlineData(1, true, true, true, true, true)]
    [InlineData(2, true, false, true, true, true)]
    [InlineData(3, false, false, true, true, true)]
    [InlineData(4, false, false, false, true, true)]
    [InlineData(5, false, false, true, true, true)]
    [InlineData(6, false, false, true, false, true)]
    [InlineData(7, false, true, true, true, true)]
    [InlineData(8, false, true, true, true, false)]
    [InlineData(9, false, true, true, true, true)]
    [InlineData(-4, false, true, true, true, true)]
    public void Each_request_index_sets_its_animator_flags(int index, bool pose, bool idle, bool stand, bool eyes, bool pain)
    {
        foreach (var name in new[] { "ForceIdle", "StartStand", "CloseEyes", "FacePain" })
        {
            _animator.SetBool(name, true);
        }

        _animator.SetBool("StartPose", false);
        Get<RequestPlayAnimSignal>().Dispatch("Ruv", index);

        Assert.Equal((pose, idle, stand, eyes, pain), Flags());
    }

    [Fact]
    public void A_pose_draws_a_blend_value_and_its_flag_drops_once_the_animator_left_the_pose()
    {
        // A request carries a model name, and one meant for another model must leave this one
        // alone.
        Get<RequestPlayAnimSignal>().Dispatch("Other", 0);
        Assert.False(_animator.GetBool("StartPose"));

        Get<RequestPlayAnimSignal>().Dispatch("Ruv", 0);
        Assert.True(_animator.GetBool("StartPose"));
        Assert.InRange(_animator.GetFloat("Blend"), 0, 5);
        // The blend value must be whole, so one pose is picked and not a mix of two.
        Assert.Equal(_animator.GetFloat("Blend"), MathF.Floor(_animator.GetFloat("Blend")));
        Host.Step();
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Blend Tree"));

        // Half a second outlasts the 0.2 s pose, so the animator is back at standing and the flag
        // must have dropped.
        Host.StepSeconds(0.5f);
        Assert.False(_animator.GetBool("StartPose"));
        Assert.False(_driver.changeAnim);
    }

    [Fact]
    public void A_clip_plays_its_sound_at_its_start_unless_the_main_layer_is_muted()
    {
        Get<RequestPlayAnimSignal>().Dispatch("Ruv", 0);
        Host.Step(2);
        Assert.Equal("2.02", _driver.audioSource!.Clip?.Name);
        Assert.True(_driver.audioSource.IsPlaying);

        Get<SoundManager>().MuteSoundLayer(SoundLayer.Main);
        Host.Step();
        Assert.False(_driver.audioSource.IsPlaying);
        // The count is taken after muting has stopped the sound; comparing it later catches a
        // start that was cut off again before IsPlaying could show it.
        var starts = _driver.audioSource.StartCount;
        Get<RequestPlayAnimSignal>().Dispatch("Ruv", 0);
        Host.Step(2);
        Assert.Equal(starts, _driver.audioSource.StartCount);
    }

    [Fact]
    public void The_shadow_slides_under_the_spine_on_the_floor()
    {
        // The shadow template must be registered before the model is made, so this test creates a
        // second model instead of using the one from the constructor.
        Resources.Register("ModelTemplates/doll_yinying", () => SceneObject.CreateTemplate("shadow"));
        var model = Dress.CreateNewCharaterTrans("Diziz", DressPersonType.mirl, 0)!;
        var shadow = model.GetComponent<GamePlayerShadowController>()!;
        var spine = model.mCharacterTrans!.FindChild("doll Spine")!;

        spine.LocalPosition = new System.Numerics.Vector3(0.01f, 0.05f, 0.02f);
        Host.Step();

        Assert.Equal(new System.Numerics.Vector3(0.3f), shadow.shadowTrans!.LocalScale);
        Assert.Equal(0.01f, shadow.shadowTrans.LocalPosition.X, 5);
        // The shadow follows the spine in x and z only: the spine's height of 0.05 is ignored and
        // y stays 0, on the floor.
        Assert.Equal(0f, shadow.shadowTrans.LocalPosition.Y);
        Assert.Equal(0.02f, shadow.shadowTrans.LocalPosition.Z, 5);
    }
}
