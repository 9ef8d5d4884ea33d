/*
 * Follows scene transitions through their stages: Inactive, Out, Limbo, In and Done. The
 * constructor makes "Old" the active scene and registers "New", which holds only a main camera. A
 * test injects a transition under the old scene's controller and steps once, then has the
 * controller prepare to unload, which starts the fade-out. Loading "New" starts the fade-in. The
 * step counts rest on the host advancing 30 frames per second, so 15 steps are half a second.
 */
using Mirlix.Foundation.Debugging;
using Mirlix.Scenes;
using Mirlix.Scenes.Transitions;
using Mirlix.UI;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Scenes;

public sealed class SceneTransitionTests : SceneFixture
{
    public SceneTransitionTests()
    {
        StartApplication();
        EngineScenes.Register("Old", _ => { });
        EngineScenes.Register("New", _ =>
        {
            // Tagged as main camera so that the shader and crossfade tests find it through the
            // engine's main camera lookup.
            var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
            camera.AddComponent<Camera>();
        });
        EngineScenes.LoadNow("Old");
    }

    /// <summary>An old scene with a controller and the transition under it, the way the scene service injects it.</summary>
    private T Inject<T>(Action<T>? configure = null) where T : SceneTransition, new()
    {
        var root = new SceneObject("Scene Old");
        var camera = new SceneObject("Old Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        root.AddComponent<SceneController>().sceneName = "Old";
        var effect = new SceneObject("Effect");
        // Inactive until it is configured and hangs under the controller's object, so the
        // transition starts with its settings and its place in the scene.
        effect.SetActive(false);
        var transition = effect.AddComponent<T>();
        configure?.Invoke(transition);
        effect.SetParent(root);
        effect.SetActive(true);
        return transition;
    }

    /// <summary>
    /// Has to be called before the transition is activated, or the first reports are missed. The
    /// returned list keeps filling as the test goes on.
    /// </summary>
    private static List<string> Record(SceneTransition transition)
    {
        var events = new List<string>();
        transition.StartTransitionOut += _ => events.Add("out started");
        transition.EndTransitionOut += _ => events.Add("out ended");
        transition.StartTransitionIn += _ => events.Add("in started");
        transition.EndTransitionIn += _ => events.Add("in ended");
        return events;
    }

    [Fact]
    public void With_the_default_lengths_the_fade_out_ends_at_once_and_the_fade_in_lasts_three_seconds()
    {
        var transition = Inject<SceneTransition>();
        var events = Record(transition);
        var controller = SceneController.Current!;
        Host.Step();

        controller.PrepareToUnload();
        // The default fade-out has no length, so it starts and ends inside the call above, without
        // a frame passing.
        Assert.Equal(SceneTransition.Stage.Limbo, transition.CurrentStage);
        Assert.True(transition.OutDone);
        Assert.Equal(0f, transition.Progress);
        // Detached from the old scene's root, which lets it survive the unloading and carry on in
        // the new scene.
        Assert.Null(transition.SceneObject.Parent);
        Assert.Equal("SceneTransition", transition.transitionName);

        Host.StepUntil(() => controller.ReadyToUnload, 5);
        EngineScenes.Load("New");
        Host.Step();
        Assert.True(transition.IsAlive);
        Assert.Equal(SceneTransition.Stage.In, transition.CurrentStage);
        // Progress runs down during the fade-in, from 1 for fully covered to 0 for fully visible.
        Assert.Equal(1f, transition.Progress);

        // 45 steps are 1.5 of the three seconds, so half is left.
        Host.Step(45);
        Assert.Equal(0.5f, transition.Progress, 0.02f);
        // That makes 88 of the 90 steps, so the fade-in must not be over yet; the last few are
        // left to the wait below.
        Host.Step(43);
        Assert.Equal(SceneTransition.Stage.In, transition.CurrentStage);
        Assert.True(Host.StepUntil(() => transition.CurrentStage == SceneTransition.Stage.Done, 3));
        Assert.True(transition.InDone);
        // Stays alive for the frame in which it is done and is destroyed in the next.
        Assert.True(transition.IsAlive);
        Host.Step();
        Assert.False(transition.IsAlive);

        Assert.Equal(["out started", "out ended", "in started", "in ended"], events);
        Assert.Contains("breaking from transition out - timeout...", SceneLines("Info"));
    }

    [Fact]
    public void The_fade_out_rises_over_its_length_and_then_lets_the_scene_unload()
    {
        var transition = Inject<SceneFadeOutIn>(t => t.transitionOutMinimalDuration = 1f);
        var controller = SceneController.Current!;
        Host.Step();
        controller.PrepareToUnload();
        Assert.Equal(SceneTransition.Stage.Out, transition.CurrentStage);

        Host.Step(15);
        Assert.Equal(0.5f, transition.Progress, 0.02f);
        Assert.Equal(transition.Progress, transition.Opacity);
        // 28 of the 30 steps have passed, so the fade-out is still running.
        Host.Step(13);
        Assert.Equal(SceneTransition.Stage.Out, transition.CurrentStage);
        Assert.True(Host.StepUntil(() => transition.CurrentStage == SceneTransition.Stage.Limbo, 3));
        // The last value is computed shortly before the length is reached and is not rounded up to
        // 1.
        Assert.True(transition.Opacity is > 0.9f and < 1f);
        // The end of the fade-out does not free the scene at once; the controller needs a few more
        // frames to notice it.
        Assert.False(controller.ReadyToUnload);
        Assert.True(Host.StepUntil(() => controller.ReadyToUnload, 5));
    }

    [Fact]
    public void A_level_that_loads_during_a_long_fade_out_stops_it_and_starts_the_fade_in_at_full_strength()
    {
        var transition = Inject<SceneFadeOutIn>(t => t.transitionOutMinimalDuration = 4f);
        var events = Record(transition);
        Host.Step();
        SceneController.Current!.PrepareToUnload();
        // Makes sure the transition outlives the old scene, which goes away before the fade-out is
        // over.
        transition.DetachAndKeep();
        Host.Step(10);

        EngineScenes.Load("New");
        Host.Step();
        Assert.Equal(SceneTransition.Stage.In, transition.CurrentStage);
        // Only 10 of 120 steps of the fade-out have run, so progress jumps from under 0.1 straight
        // to 1.
        Assert.Equal(1f, transition.Progress);
        // No "out ended" appears: a fade-out that is cut short is not reported as finished.
        Assert.Equal(["out started", "in started"], events);
    }

    [Fact]
    public void A_level_loaded_before_activation_is_ignored()
    {
        var transition = Inject<SceneFadeOutIn>();
        // The controller is never told to unload, so the transition survives the load without
        // having been activated.
        transition.DetachAndKeep();
        EngineScenes.Load("New");
        Host.Step(3);
        Assert.Equal(SceneTransition.Stage.Inactive, transition.CurrentStage);
        Assert.Equal(0f, transition.Opacity);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_colour_fade_without_its_fade_out_or_fade_in_shows_the_full_colour_in_that_stage(bool fadeOut, bool fadeIn)
    {
        var transition = Inject<SceneFadeOutIn>(t =>
        {
            t.fadeOut = fadeOut;
            t.fadeIn = fadeIn;
            t.transitionOutMinimalDuration = 1f;
            // Green differs from the other channels, so the check on the overlay's tint cannot
            // pass with a default white.
            t.fadeColor = new Color(1f, 0.8f, 0.9f, 1f);
        });
        Host.Step();
        SceneController.Current!.PrepareToUnload();
        Host.Step(3);
        // With its fade switched off a stage shows the full colour throughout; otherwise the
        // opacity follows the progress.
        Assert.Equal(fadeOut ? transition.Progress : 1f, transition.Opacity);

        Host.StepUntil(() => transition.CurrentStage == SceneTransition.Stage.Limbo, 60);
        EngineScenes.Load("New");
        // Far enough into the fade-in for its progress to differ from 1, but not past its end.
        Host.Step(40);
        Assert.Equal(SceneTransition.Stage.In, transition.CurrentStage);
        Assert.Equal(fadeIn ? transition.Progress : 1f, transition.Opacity);
        var overlay = transition.SceneObject.GetComponent<TextureOverlay>()!;
        Assert.True(overlay.Enabled);
        Assert.Equal(0.8f, overlay.Tint.G);
        Assert.Equal(transition.Opacity, overlay.Tint.A);
    }

    [Fact]
    public void A_second_activation_fails_its_assertion()
    {
        var transition = Inject<SceneTransition>();
        Host.Step();
        SceneController.Current!.PrepareToUnload();
        Assert.Throws<AssertionException>(() =>
        {
            var run = transition.ExitSequence();
            // An iterator's body runs only when it is advanced, so the assertion is reached here
            // and not at the call above.
            run.MoveNext();
        });
    }

    [Fact]
    public void The_shader_transition_captures_the_old_scene_and_blends_it_away_on_the_new_main_camera()
    {
        var material = new Material(Shader.Transition);
        var transition = Inject<ShaderSceneTransition>(t =>
        {
            t.material = material;
            t.transitionInMinimalDuration = 1f;
        });
        Host.Step();
        SceneController.Current!.PrepareToUnload();
        // Held in a local because the last check needs it after the transition has cleaned up.
        var texture = transition.OldSceneTexture!;
        Assert.NotNull(texture);
        // A copy of the old camera draws into the texture, so the original's own target is left
        // alone.
        var clone = Assert.Single(SceneObject.FindAll<Camera>(), c => c.Name == "Old Camera_clone");
        Assert.Same(texture, clone.TargetTexture);

        Host.StepUntil(() => SceneController.Current!.ReadyToUnload, 5);
        EngineScenes.Load("New");
        Host.Step();
        var (camera, processor) = Assert.Single(transition.ShaderProcessors);
        Assert.Equal("Main Camera", camera.Name);
        // The processor works on its own copy of the material, so the values set below do not end
        // up in the shared one.
        Assert.NotSame(material, processor.material);
        Assert.Same(texture, processor.material!.GetTexture("_tex1"));
        Assert.Equal(0f, processor.material.GetFloat("_startTime"));
        // The end time is the fade-in length of one second, counted from a start time of zero.
        Assert.Equal(1f, processor.material.GetFloat("_endTime"));
        Assert.False(clone.IsAlive);

        Host.Step(15);
        Assert.Equal(0.5f, processor.material.GetFloat("_now"), 0.05f);
        Host.StepUntil(() => transition.InDone, 40);
        // Processor and texture are released one frame after the fade-in is done.
        Host.Step();
        Assert.False(processor.IsAlive);
        Assert.False(texture.IsAlive);
    }

    [Fact]
    public void The_crossfade_keeps_the_old_picture_on_screen_and_fades_it_over_the_new_scene()
    {
        var transition = Inject<SceneCrossfade>(t => t.transitionInMinimalDuration = 1f);
        // Fetched now, because after the load the same lookup returns the new scene's camera.
        var oldCamera = Camera.Main!;
        Host.Step();
        SceneController.Current!.PrepareToUnload();
        Host.Step();
        var overlay = transition.SceneObject.GetComponent<TextureOverlay>()!;
        // Here the old camera itself is redirected into the texture, and the overlay shows that
        // texture at full strength in its place.
        Assert.Same(transition.TargetTexture, oldCamera.TargetTexture);
        Assert.Same(transition.TargetTexture, overlay.Texture);
        Assert.Equal(1f, overlay.Tint.A);

        Host.StepUntil(() => SceneController.Current!.ReadyToUnload, 5);
        EngineScenes.Load("New");
        // The first step starts the fade-in at full strength; the other 15 are half of its one
        // second.
        Host.Step(16);
        Assert.Equal(0.5f, overlay.Tint.A, 0.05f);
        // The redirection ends with the old camera; the new one draws straight to the screen
        // beneath the fading picture.
        Assert.Null(Camera.Main!.TargetTexture);
    }
}
