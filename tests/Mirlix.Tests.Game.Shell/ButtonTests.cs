/*
 * Calls the button views' pointer and back key handlers directly and checks the signals, pictures
 * and scale that come out. Typically Heard collects a signal's values in a list that keeps
 * growing, Make builds a view from a set-up callback, and the test then presses the view or
 * dispatches a signal to it. Where a delay matters, host steps stand for time, thirty to a second.
 */
using System.Numerics;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Levels;
using Mirlix.Game.Shell.Localization;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Services;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Shell;

public class ButtonTests : ShellFixture
{
    /// <summary>
    /// Holds just the state that the blocking rule works on, so the rule can be tried without a
    /// view.
    /// </summary>
    private sealed class Layered : IUIButton
    {
        public ButtonLayerType type { get; set; }

        public bool useAnimation { get; set; } = true;

        public bool allowTouch { get; set; }
    }

    /// <summary>
    /// Covering runs one way: a UI button is blocked by UI and by All, yet an All button stays open
    /// under UI, and a None button even under All. A signal that does not cover the button leaves
    /// allowTouch as it was. None releases, turning false into true for a UI and a None button
    /// alike.
    /// </summary>
    [Theory]
    [InlineData(ButtonLayerType.UI, ButtonLayerType.UI, true, false)]
    [InlineData(ButtonLayerType.Popup, ButtonLayerType.UI, true, true)]
    [InlineData(ButtonLayerType.UI, ButtonLayerType.All, true, false)]
    [InlineData(ButtonLayerType.Popup, ButtonLayerType.All, true, false)]
    [InlineData(ButtonLayerType.None, ButtonLayerType.All, true, true)]
    [InlineData(ButtonLayerType.All, ButtonLayerType.UI, true, true)]
    [InlineData(ButtonLayerType.UI, ButtonLayerType.None, false, true)]
    [InlineData(ButtonLayerType.None, ButtonLayerType.None, false, true)]
    public void Touch_blocking_blocks_a_layer_that_the_value_covers_and_None_unblocks_every_button(
        ButtonLayerType own, ButtonLayerType signal, bool before, bool after)
    {
        var button = new Layered { type = own, allowTouch = before };

        ButtonLayers.Apply(button, signal);

        Assert.Equal(after, button.allowTouch);
    }

    [Fact]
    public void An_id_button_sends_its_id_on_a_click_and_without_click_handling_only_scales()
    {
        var ids = Heard<GameCommonIdButtonSignal, GameButtonID>();
        var button = Make<GameCommonIdButtonView>(b => b.selfButtonId = GameButtonID.Photo_ScreenShot);

        button.OnPointerClick(new PointerEventData(null));
        button.handleButtonClick = false;
        button.OnPointerDown(new PointerEventData(null));
        // Read between down and up, because the up call puts the scale back from 1.1 to 1.
        var pressed = button.SceneObject.LocalScale;
        button.OnPointerClick(new PointerEventData(null));
        button.OnPointerUp(new PointerEventData(null));

        Assert.Equal(new[] { GameButtonID.Photo_ScreenShot }, ids);
        Assert.Equal((new Vector3(1.1f), Vector3.One), (pressed, button.SceneObject.LocalScale));
    }

    [Fact]
    public void A_switch_sends_its_id_but_shows_only_the_state_sent_for_its_own_id()
    {
        var on = UiSprite.FromTexture(new UiTexture(2, 2, "on"));
        var off = UiSprite.FromTexture(new UiTexture(2, 2, "off"));
        var ids = Heard<GameCommonIdButtonSignal, GameButtonID>();
        var button = Make<GameSwitchCommonIdButtonView>(b =>
        {
            b.selfButtonId = GameButtonID.Photo_ChangeCamera;
            b.OnNormalImageSpr = on;
            b.OffNormalImageSpr = off;
        });
        var image = button.SceneObject.AddComponent<Image>();
        image.Sprite = off;

        button.OnPointerClick(new PointerEventData(null));
        var afterClick = image.Sprite;
        // A click only announces the id; the picture waits for a status signal with the same id.
        // This one carries another button's id, so the picture must stay off.
        Get<ChangeSwitchButtonStatusSignal>().Dispatch(true, GameButtonID.Photo_SavePhoto);
        var afterOther = image.Sprite;
        Get<ChangeSwitchButtonStatusSignal>().Dispatch(true, GameButtonID.Photo_ChangeCamera);

        Assert.Equal(new[] { GameButtonID.Photo_ChangeCamera }, ids);
        Assert.Same(off, afterClick);
        Assert.Same(off, afterOther);
        Assert.Same(on, image.Sprite);
        Assert.True(button.isOn);
    }

    [Fact]
    public void A_named_button_ignores_clicks_until_its_delay_ends_yet_consumes_the_back_key()
    {
        var names = Heard<GameCommonNameButtonSignal, string>();
        var button = Make<MirlNameButtonView>(b =>
        {
            b.selfButtonName = "Hello";
            b.disableButtonTime = 1f;
            b.handleBackButton = true;
        });

        // Ten steps are a third of a second, inside the one second delay, so the click is dropped
        // while the back key still reports true. Thirty more make about 1.3 seconds, and the same
        // click goes through.
        Host.Step(10);
        button.OnPointerClick(new PointerEventData(null));
        var consumed = button.HandleBackButtonPress();
        var early = names.Count;
        Host.Step(30);
        button.OnPointerClick(new PointerEventData(null));

        Assert.Equal((true, 0), (consumed, early));
        Assert.Equal(new[] { "Hello" }, names);
        Assert.Contains(button, Get<BackButtonService>().Listeners);
    }

    [Fact]
    public void A_named_button_clicks_itself_once_after_its_time_unless_the_player_clicked_first()
    {
        var names = Heard<GameCommonNameButtonSignal, string>();
        Make<MirlNameButtonView>(b =>
        {
            b.selfButtonName = "Auto";
            b.autoWorkClick = true;
        });
        var clicked = Make<MirlNameButtonView>(b =>
        {
            b.selfButtonName = "Clicked";
            b.autoWorkClick = true;
        });

        // 2 + 120 steps are about four seconds, when only the player's click may have been heard;
        // 60 more pass six, by which time Auto has fired. Clicked appears once in the end, so an
        // early click cancels the timed one.
        Host.Step(2);
        clicked.OnPointerClick(new PointerEventData(null));
        Host.Step(30 * 4);
        // Copied, since the list goes on filling during the next steps.
        var beforeFive = names.ToList();
        Host.Step(30 * 2);

        Assert.Equal(new[] { "Clicked" }, beforeFive);
        Assert.Equal(new[] { "Clicked", "Auto" }, names);
    }

    [Fact]
    public void A_picture_button_toggles_between_its_picture_and_the_one_it_had_at_registration_and_answers_its_name_signal()
    {
        var first = UiSprite.FromTexture(new UiTexture(2, 2, "first"));
        var second = UiSprite.FromTexture(new UiTexture(2, 2, "second"));
        var node = new SceneObject("picture");
        // Kept inactive until all is set, so that the view registers with the first picture in
        // place and returns to that one.
        node.SetActive(false);
        node.AddComponent<Image>().Sprite = first;
        var button = node.AddComponent<MirlNameButtonView>();
        button.handleImage = true;
        button.toSprite = second;
        button.handleNameSignal = true;
        button.selfButtonName = "Pic";
        node.SetActive(true);
        Host.Step(2);

        // The matching name toggles first to second, Other is ignored, and the click toggles back
        // to first. Had Other counted, the click would have ended on second.
        Get<HandleCommonNameButtonSignal>().Dispatch("Pic");
        var once = node.GetComponent<Image>()!.Sprite;
        Get<HandleCommonNameButtonSignal>().Dispatch("Other");
        button.OnPointerClick(new PointerEventData(null));

        Assert.Same(second, once);
        Assert.Same(first, node.GetComponent<Image>()!.Sprite);
        Assert.False(button.isOn);
    }

    [Fact]
    public void A_scene_button_takes_the_back_key_and_consumes_it_even_while_blocked()
    {
        var targets = Heard<Mirlix.Game.Content.Signals.GameLoadLevelSignal, Mirlix.Game.Content.Data.GameSceneId>();
        var button = Make<GameLoadLevelButtonView>(b =>
        {
            b.targetSceneId = Mirlix.Game.Content.Data.GameSceneId.Map;
            b.handleBackButton = true;
            b.handleButtonClick = false;
            b.type = ButtonLayerType.UI;
        });

        // The blocked back press returns true but sends nothing, and the click sends nothing
        // because handleButtonClick is off. Only the back press after the release sends Map, hence
        // exactly one target.
        Get<ForbidButtonUITouchSignal>().Dispatch(ButtonLayerType.UI);
        var blocked = button.HandleBackButtonPress();
        Get<ForbidButtonUITouchSignal>().Dispatch(ButtonLayerType.None);
        button.OnPointerClick(new PointerEventData(null));
        var pressed = button.HandleBackButtonPress();

        Assert.Equal((true, true), (blocked, pressed));
        Assert.Equal(new[] { Mirlix.Game.Content.Data.GameSceneId.Map }, targets);
        Assert.Same(button, Get<BackButtonService>().Listeners.Last());
    }

    [Fact]
    public void The_touch_animation_signals_scale_the_control_they_carry()
    {
        // A plain object with no button view is enough, as the signal itself carries what to
        // scale.
        var control = new SceneObject("control");

        Get<GameUITouchDownAnimationSignal>().Dispatch(control);
        var down = control.LocalScale;
        Get<GameUITouchUpAnimationSignal>().Dispatch(control);

        Assert.Equal((new Vector3(1.1f), Vector3.One), (down, control.LocalScale));
    }
}
