/*
 * Drives level switches through GameLoadLevelSignal and checks what they leave behind: load order,
 * covering screen, phone message, rate list, sound flags and open modals. The constructor
 * registers a builder for several scenes; each build logs into _order and puts a fresh
 * HoldingSceneView into _holder, and the finished signal adds its own entry to the same list. A
 * test dispatches the signal, steps the host until the scene is built, releases the holder and
 * steps again to let the switch end. Releasing before the load would meet a null holder, or the
 * one of the previous scene.
 */
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Levels;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Main;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;
using Xunit;

namespace Mirlix.Tests.Game.Shell;

public class LevelSwitchTests : ShellFixture
{
    protected override bool WithTitle => false;

    /// <summary>
    /// Loads and finishes share one list, so a single comparison proves their number as well as
    /// their order.
    /// </summary>
    private readonly List<string> _order = new();
    /// <summary>
    /// Null until the first registered scene is built, then replaced by each later build, so it
    /// belongs to the scene entered last.
    /// </summary>
    private HoldingSceneView? _holder;

    public LevelSwitchTests()
    {
        // These are engine scene names, not enum names: a switch to GameSceneId.Dress, for
        // example, is logged as "load Dressup".
        foreach (var name in new[] { "Dressup", "Spa", "MakeUp", "PhotoStudio", "Model_T_Stage_02_02", "Home" })
        {
            EngineScenes.Register(name, scene =>
            {
                _order.Add("load " + scene.Name);
                _holder = new SceneObject("holder").AddComponent<HoldingSceneView>();
            });
        }

        Get<GameLoadLevelFinishedSignal>().AddListener(() => _order.Add("finished"));
    }

    private static GameMainController Main => Framework.GetInstance<GameMainController>();

    private static GameData Data => Get<GameData>();

    /// <summary>
    /// An instance counts as shown under the template's path with or without the "(Clone)" suffix.
    /// </summary>
    private static bool ScreenShown => SceneObject.Find(GameLoadLevelButtonCommand.TransitionTemplatePath + "(Clone)") is not null
                                       || SceneObject.Find(GameLoadLevelButtonCommand.TransitionTemplatePath) is not null;

    [Fact]
    public void A_switch_covers_the_load_waits_for_the_entered_scene_and_finishes_once_even_when_asked_twice()
    {
        // Gives the switch a scene to leave; the same value must turn up in lastSceneId at the
        // end.
        Data.currentSceneId = GameSceneId.Map;
        Get<GameLoadLevelSignal>().Dispatch(GameSceneId.Dress);
        // Sent before any frame has run, so the first switch is still under way: this one must
        // only log a warning and add no second load.
        Get<GameLoadLevelSignal>().Dispatch(GameSceneId.Dress);

        Host.Step();
        var screenAfterOneFrame = ScreenShown;
        Host.Step(30 * 3);
        // Captured before the release, after 90 frames, to show that the held scene alone keeps
        // the screen up and the finished signal back.
        var heldAfterThreeSeconds = ScreenShown && !_order.Contains("finished");
        _holder!.Release();
        Host.Step(5);

        Assert.True(screenAfterOneFrame);
        Assert.True(heldAfterThreeSeconds);
        Assert.Equal(new[] { "load Dressup", "finished" }, _order);
        Assert.False(ScreenShown);
        Assert.Equal((GameSceneId.Map, GameSceneId.Dress), (Data.lastSceneId, Data.currentSceneId));
        Assert.Equal(new[] { GameSceneId.Dress }, Data.RateusSceneList);
        Assert.Equal(PhoneMsgType.EndDress, Data.curMsg);
        Assert.Contains(Host.Log.Messages(LogLevel.Warning), m => m.Contains("ignored", StringComparison.Ordinal));
        Assert.False(Main.IsLevelSwitchRunning);
    }

    /// <summary>
    /// The rows trace the priority: Spa turns None into EndSpa and MakeUp replaces EndDress, while
    /// WinMain and LoseMain survive the scene entered. TShow clears FirstPlayNextTwo to None.
    /// </summary>
    [Theory]
    [InlineData(GameSceneId.Spa, PhoneMsgType.None, PhoneMsgType.EndSpa)]
    [InlineData(GameSceneId.MakeUp, PhoneMsgType.EndDress, PhoneMsgType.EndMakeUp)]
    [InlineData(GameSceneId.MakeUp, PhoneMsgType.WinMain, PhoneMsgType.WinMain)]
    [InlineData(GameSceneId.TShow, PhoneMsgType.FirstPlayNextTwo, PhoneMsgType.None)]
    [InlineData(GameSceneId.PhotoStudio, PhoneMsgType.LoseMain, PhoneMsgType.LoseMain)]
    public void The_entered_scene_sets_its_phone_message_by_the_priority_rule(GameSceneId target, PhoneMsgType before, PhoneMsgType after)
    {
        Data.curMsg = before;

        Get<GameLoadLevelSignal>().Dispatch(target);
        Host.Step(10);
        _holder!.Release();
        Host.Step(30 * 2);

        Assert.Equal(after, Data.curMsg);
        Assert.Contains("finished", _order);
    }

    [Fact]
    public void The_same_activity_counts_once_for_the_rate_prompt_and_the_hubs_never()
    {
        // Home in the middle makes the second Spa a real switch: three finishes are expected, but
        // Spa is listed once and Home not at all.
        foreach (var target in new[] { GameSceneId.Spa, GameSceneId.Home, GameSceneId.Spa })
        {
            Get<GameLoadLevelSignal>().Dispatch(target);
            Host.Step(10);
            _holder!.Release();
            Host.Step(30 * 2);
        }

        Assert.Equal(new[] { GameSceneId.Spa }, Data.RateusSceneList);
        Assert.Equal(3, _order.Count(o => o == "finished"));
    }

    /// <summary>
    /// Each row is target, scene left, result. The map wants one when Home is left but not when
    /// Dress is; with the map left, Spa and Mall want one, PhotoStudio and Home do not.
    /// </summary>
    [Theory]
    [InlineData(GameSceneId.Map, GameSceneId.Home, true)]
    [InlineData(GameSceneId.Map, GameSceneId.Dress, false)]
    [InlineData(GameSceneId.Spa, GameSceneId.Map, true)]
    [InlineData(GameSceneId.Mall, GameSceneId.Map, true)]
    [InlineData(GameSceneId.PhotoStudio, GameSceneId.Map, false)]
    [InlineData(GameSceneId.Home, GameSceneId.Map, false)]
    public void The_interstitial_is_wanted_by_target_and_for_the_map_only_coming_from_the_model_choice(GameSceneId target, GameSceneId left, bool wanted)
    {
        Assert.Equal(wanted, GameLoadLevelButtonCommand.WantsInterstitial(target, left));
    }

    /// <summary>
    /// The second row starts with the music muted and the main layer audible, so simply unmuting
    /// both layers afterwards would fail it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void Around_the_interstitial_every_layer_is_muted_and_then_gets_back_its_own_flag(bool musicMuted, bool mainMuted)
    {
        var locations = new ScriptedLocations();
        // Bound before the dispatch, so that the switch can meet the scripted locations, which
        // record what is shown and leave the closing to the test.
        Game.Bind<ILocationManager>().ToValue(locations);
        Main.shouldShowInsterstitial = true;
        var sound = Get<SoundManager>();
        SetMuted(sound, SoundLayer.Music, musicMuted);
        SetMuted(sound, SoundLayer.Main, mainMuted);

        Get<GameLoadLevelSignal>().Dispatch(GameSceneId.Spa);
        Host.Step(10);
        // Read while the location is still open, since its closing is only reported on the next
        // line.
        var mutedWhileShown = (sound.IsLayerMuted(SoundLayer.Music), sound.IsLayerMuted(SoundLayer.Main));
        locations.locationClosedSignal.Dispatch(new LocationResult(ApplicationLocation.Get("sceneTransitions"), true, true, false, null));
        _holder!.Release();
        Host.Step(30 * 2);

        Assert.Equal(new[] { "sceneTransitions" }, locations.Shown);
        Assert.Equal((true, true), mutedWhileShown);
        Assert.Equal((musicMuted, mainMuted), (sound.IsLayerMuted(SoundLayer.Music), sound.IsLayerMuted(SoundLayer.Main)));
        Assert.Contains("finished", _order);
    }

    [Fact]
    public void An_interstitial_that_shows_nothing_ends_the_wait_and_none_is_offered_during_the_hold_off()
    {
        var locations = new ScriptedLocations();
        Game.Bind<ILocationManager>().ToValue(locations);
        Main.shouldShowInsterstitial = true;
        // The result is settled before the switch asks, and it says nothing was shown. No closed
        // signal is ever dispatched here, so the switch has to end its wait on this result alone.
        locations.Pending.Resolve(new LocationResult(ApplicationLocation.Get("sceneTransitions"), false, false, false, "no fill"));

        Get<GameLoadLevelSignal>().Dispatch(GameSceneId.MakeUp);
        Host.Step(10);
        _holder!.Release();
        Host.Step(30 * 2);
        // With the flag down the second switch must finish without asking for a location, which
        // leaves Shown at one entry against two finishes.
        Main.shouldShowInsterstitial = false;
        Get<GameLoadLevelSignal>().Dispatch(GameSceneId.Spa);
        Host.Step(10);
        _holder!.Release();
        Host.Step(30 * 2);

        Assert.Equal(new[] { "sceneTransitions" }, locations.Shown);
        Assert.Equal(2, _order.Count(o => o == "finished"));
    }

    /// <summary>The modals live on the application's canvas, beyond every scene: a switch closes those the left scene
    /// left open (the current one and the one hidden under it), so none of their buttons or countdowns is alive in
    /// the next scene, while what the entered scene opens as it is built stays.</summary>
    [Fact]
    public void A_switch_closes_the_popups_the_left_scene_left_open_and_keeps_those_of_the_entered_scene()
    {
        // Registered with and without the "Framework/" prefix, so the popup is found under either
        // path.
        foreach (var prefix in new[] { "Framework/", "" })
        {
            Resources.Register(prefix + "Tests/Popup", () =>
            {
                var popup = SceneObject.CreateTemplate("TestPopup");
                popup.AddComponent<AppModalView>();
                return popup;
            });
        }

        var modals = Get<IModalityManager>();
        IModalHandle? entered = null;
        // This scene opens its popup while it is being built, in the middle of the switch, and
        // adds no HoldingSceneView, so nothing has to be released.
        EngineScenes.Register("CoverShoot", _ => entered = modals.Add(new AppModalHandle("Tests/Popup"), true, false));
        modals.Add(new AppModalHandle("Tests/Popup"), true, false);
        modals.Add(new AppModalHandle("Tests/Popup"), true, false);
        // Inactive views are included because the first popup is hidden under the second and would
        // otherwise be missed.
        Assert.Equal(2, SceneObject.FindAll<AppModalView>(includeInactive: true).Count);

        Get<GameLoadLevelSignal>().Dispatch(GameSceneId.CoverShoot);
        Host.Step(30 * 2);

        Assert.Contains("finished", _order);
        var left = SceneObject.FindAll<AppModalView>(includeInactive: true);
        Assert.Single(left);
        // Identity matters: one remaining popup would also satisfy the count if the wrong one had
        // been closed.
        Assert.Same(((AppModalHandle)entered!).AppModalView, left[0]);
        Assert.True(modals.IsModalPresent);
    }

    /// <summary>
    /// Sets the flag either way, so a theory row fixes the starting state whatever the layer had
    /// before.
    /// </summary>
    private static void SetMuted(SoundManager sound, SoundLayer layer, bool muted)
    {
        if (muted)
        {
            sound.MuteSoundLayer(layer);
        }
        else
        {
            sound.UnMuteSoundLayer(layer);
        }
    }
}
