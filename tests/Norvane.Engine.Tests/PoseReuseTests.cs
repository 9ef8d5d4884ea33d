/*
 * Checks that one animation pose does not leak into another. The first test steps an Animator
 * through a change of state and looks at values the new state has no curve for. The second samples
 * a clip that switches an object on, whose SampleOnEnable component then samples another clip
 * before the outer call has returned. The third reads the weights and lengths of a BlendTree
 * directly, with no host or scene.
 */
using System.Numerics;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

/// <summary>Animators and clips keep their pose tables from frame to frame; nothing of one pose may reach the next.</summary>
public sealed class PoseReuseTests
{
    /// <summary>
    /// The step length handed to the host; the clips last 1, so ten steps make one loop.
    /// </summary>
    private const float Frame = 0.1f;

    [Fact]
    public void A_state_without_a_curve_leaves_the_value_the_last_state_wrote_and_new_children_are_found()
    {
        using var host = new TestHost();
        var root = new SceneObject("doll");
        var c = new AnimatorController("doll");
        c.AddParameter("b", AnimatorControllerParameterType.Bool);
        var layer = c.AddLayer();
        var a = new AnimationClip("a", 1f) { WrapMode = WrapMode.Loop };
        a.SetCurve("arm", AnimatedProperty.PositionX, AnimationCurve.Constant(0, 1, 3f));
        a.SetCurve("arm", AnimatedProperty.EulerZ, AnimationCurve.Constant(0, 1, 30f));
        var b = new AnimationClip("b", 1f) { WrapMode = WrapMode.Loop };
        // Clip b drives only Y, and clip a only X and the turn about z. Because they share no
        // curve, each value tells which state wrote it.
        b.SetCurve("arm", AnimatedProperty.PositionY, AnimationCurve.Constant(0, 1, 5f));
        var sa = layer.AddState("a", a);
        var sb = layer.AddState("b", b);
        sa.AddTransition(sb).When(AnimatorConditionMode.If, "b");
        var animator = root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = c;

        // The child the curves name comes only after the first frames: it is looked up again each pose.
        host.Step(2, Frame);
        var arm = new SceneObject("arm");
        arm.SetParent(root);
        host.Step(1, Frame);
        Assert.Equal(3f, arm.LocalPosition.X, 4);
        Assert.Equal(30f, arm.LocalEulerAngles.Z, 2);

        animator.SetBool("b", true);
        host.Step(1, Frame);
        // State b is in control by now. Overwriting what state a left means that a 3 or a 30 in
        // the checks below could only come from a stale pose.
        arm.LocalPosition = arm.LocalPosition with { X = -1f };
        arm.LocalEulerAngles = Vector3.Zero;
        host.Step(3, Frame);
        Assert.Equal(5f, arm.LocalPosition.Y, 4);
        Assert.Equal(-1f, arm.LocalPosition.X, 4);
        Assert.Equal(0f, arm.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_pose_that_turns_an_object_on_may_sample_another_clip_from_its_callbacks()
    {
        using var host = new TestHost();
        var root = new SceneObject("root");
        var lamp = new SceneObject("lamp");
        lamp.SetParent(root);
        var other = new SceneObject("other");
        var sampler = lamp.AddComponent<SampleOnEnable>();
        sampler.Target = other;
        // The lamp must be off before the sampling, or the Active curve would change nothing and
        // the callback would not run.
        lamp.SetActive(false);

        var show = new AnimationClip("show", 1f);
        show.SetCurve("lamp", AnimatedProperty.Active, AnimationCurve.Constant(0, 1, 1f));
        show.SetCurve("lamp", AnimatedProperty.ScaleX, AnimationCurve.Constant(0, 1, 2f));
        show.SampleAnimation(root, 0.5f);

        Assert.True(lamp.ActiveSelf);
        Assert.Equal(2f, lamp.LocalScale.X, 4);
        Assert.Equal(7f, other.LocalPosition.Z, 4);
        // The scale of 2 belongs to the lamp alone. A scale of 1 on the other two objects shows
        // that the nested sampling did not mix the targets of the two clips.
        Assert.Equal(1f, other.LocalScale.X, 4);
        Assert.Equal(1f, root.LocalScale.X, 4);
    }

    private sealed class SampleOnEnable : Component
    {
        public SceneObject? Target;

        /// <summary>
        /// Runs while the outer clip is still being applied, so this sampling needs pose data that
        /// the outer one is not using.
        /// </summary>
        protected override void HandleEnabled()
        {
            var clip = new AnimationClip("inner", 1f);
            clip.SetCurve("", AnimatedProperty.PositionZ, AnimationCurve.Constant(0, 1, 7f));
            clip.SampleAnimation(Target!, 0f);
        }
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1.75f)]
    [InlineData(9f)]
    public void Blend_weights_are_the_two_children_around_the_value_heaviest_first(float value)
    {
        var tree = new BlendTree();
        var clips = new[] { new AnimationClip("a", 1f), new AnimationClip("b", 2f), new AnimationClip("c", 4f) };
        tree.AddChild(clips[0], 0f);
        tree.AddChild(clips[1], 1f);
        tree.AddChild(clips[2], 2f);

        var weights = tree.Weights(value);
        Assert.InRange(weights.Count, 1, 2);
        Assert.Equal(1f, weights.Sum(w => w.Weight), 5);
        Assert.True(weights.Count == 1 || weights[0].Weight >= weights[1].Weight);
        // Between two thresholds, each child weighs more the nearer the value is to it: 1.75 lies
        // between 1 and 2, so c gets 0.75 and b gets 0.25. Values outside 0 to 2 take the end
        // child alone, as −1 and 9 do.
        var expected = value switch
        {
            <= 0f => new[] { (clips[0], 1f) },
            0.25f => new[] { (clips[0], 0.75f), (clips[1], 0.25f) },
            0.5f => new[] { (clips[0], 0.5f), (clips[1], 0.5f) },
            1.75f => new[] { (clips[2], 0.75f), (clips[1], 0.25f) },
            _ => new[] { (clips[2], 1f) },
        };
        // Order counts here: at 0.5 the weights tie, and the child with the lower threshold comes
        // first.
        Assert.Equal(expected.Select(e => ((Motion)e.Item1, e.Item2)), weights);
        // The length is the weighted mean of the clips' lengths: at 1.75 it is 4 × 0.75 + 2 × 0.25
        // = 3.5.
        Assert.Equal(expected.Sum(e => e.Item1.Length * e.Item2), tree.LengthAt(_ => value), 4);
    }
}
