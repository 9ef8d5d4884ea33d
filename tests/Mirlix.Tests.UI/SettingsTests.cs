/*
 * Runs the settings window, its sound, music and vibration switches, the button that opens it and
 * the messages badge inside the full UI kernel from the fixture. Tests act through signals or
 * OnClick, let the frames settle where a window has to open or close, and then read labels, icons,
 * sound records and saved values. The badge tests replace the request and event services with
 * small stubs so that the counts are known.
 */
using Mirlix.Economy;
using Mirlix.Social.Requests;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Modals;
using Mirlix.UI.Settings;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.UI;

public class SettingsTests : UiKernelFixture
{
    private SoundManager Sound => Framework.GetInstance<SoundManager>();

    private void OpenSettings()
    {
        Framework.GetInstance<RequestOpenSettingsSignal>().Dispatch();
        Settle();
    }

    private static SceneObject OpenWindow() =>
        SceneObject.FindAll<AnimatorModalView>().Single(v => v.SceneObject.Name == "SettingsModal" && v.State == AppModalView.States.Open).SceneObject;

    [Fact]
    public void A_second_request_opens_another_settings_window_in_front_and_the_first_comes_back_after_it()
    {
        OpenSettings();
        var first = OpenWindow();
        OpenSettings();
        var second = OpenWindow();

        Assert.NotSame(first, second);
        Assert.False(first.ActiveSelf);
        second.GetComponent<AnimatorModalView>()!.Close();
        Settle();

        Assert.Same(first, OpenWindow());
        Assert.True(first.ActiveSelf);
    }

    [Fact]
    public void The_sound_switch_unmutes_with_a_click_sound_and_mutes_silently()
    {
        // Starting muted makes the first click the unmuting one. The sound must be on before the
        // click plays, or the player would not hear it.
        Sound.MuteSoundLayer(SoundLayer.Main);
        OpenSettings();
        var view = OpenWindow().GetComponentInChildren<SoundToggleButtonView>()!;
        Assert.Equal("SOUND OFF", view._label!.Value);
        Assert.False(view._OnIcon!.Enabled);
        Assert.True(view._OffIcon!.Enabled);

        view.OnClick();
        Assert.False(Sound.IsLayerMuted(SoundLayer.Main));
        Assert.True(Sound.IsClipPlaying("Sounds/general_button", SoundLayer.Main));
        Assert.Equal("SOUND ON", view._label.Value);
        Assert.True(view._OnIcon.Enabled);

        // The sound of the first click would still be playing, so it is stopped here. What the
        // later check sees can then only come from the second click.
        Sound.StopSoundLayer(SoundLayer.Main);
        view.OnClick();
        Assert.True(Sound.IsLayerMuted(SoundLayer.Main));
        Assert.False(Sound.IsClipPlaying("Sounds/general_button", SoundLayer.Main));
        Assert.Equal("SOUND OFF", view._label.Value);
        Assert.Equal(1, Preferences.GetInt("soundMute/Main", 0));
    }

    [Fact]
    public void The_music_switch_plays_its_click_on_the_music_layer_while_main_stays_muted()
    {
        Sound.MuteAllLayers();
        OpenSettings();
        var view = OpenWindow().GetComponentInChildren<MusicToggleButtonView>()!;

        // The click has to use the layer this switch has just unmuted, because on the muted main
        // layer it would be silent.
        view.OnClick();

        Assert.Equal("MUSIC ON", view._label!.Value);
        Assert.True(Sound.IsClipPlaying("Sounds/general_button", SoundLayer.Music));
        Assert.True(Sound.IsLayerMuted(SoundLayer.Main));
    }

    [Fact]
    public void The_vibration_switch_clicks_on_main_before_it_flips_and_saves_the_flag()
    {
        var settings = Framework.GetInstance<Mirlix.Data.Settings.SettingsStateModel>();
        Sound.MuteSoundLayer(SoundLayer.Main);
        OpenSettings();
        var view = OpenWindow().GetComponentInChildren<VibrationToggleButtonView>()!;
        Assert.Equal(settings.VibrationOn() ? "VIBRATE ON" : "VIBRATE OFF", view._label!.Value);
        // The starting value is whatever the store holds, so the expectations below are relative
        // to it.
        var before = settings.VibrationOn();

        view.OnClick();

        Assert.Equal(!before, settings.VibrationOn());
        Assert.Equal(before ? "VIBRATE OFF" : "VIBRATE ON", view._label.Value);
        Assert.Equal(!before, view._OnIcon!.Enabled);
        // A muted layer still plays its clips, only at volume zero, so the click shows up as a
        // playing source that cannot be heard.
        var source = SoundManager.Player!.Records(SoundLayer.Main).Single()._audiSource;
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.EffectiveVolume);
        // Reading the settings again replaces the value in memory, so the flag only stays flipped
        // if the click saved it.
        settings.Load();
        Assert.Equal(!before, settings.VibrationOn());
    }

    [Fact]
    public void The_settings_button_plays_the_click_and_asks_for_the_window()
    {
        var button = new SceneObject("settings").AddComponent<OpenSettingsButtonView>();

        button.OnClick();
        Assert.True(Sound.IsClipPlaying("Sounds/general_button", SoundLayer.Main));
        Settle();

        Assert.Equal("SettingsModal", Modals.ModalName);
    }

    private sealed class Requests(int count) : RequestStateModel
    {
        public override int NewRequestsCount() => count;
    }

    private sealed class Events(int count) : EventSystemService
    {
        public override List<EventStateData> GetEndedEvents() => Enumerable.Range(0, count).Select(i => new EventStateData { id = "event" + i }).ToList();
    }

    [Theory]
    [InlineData(MessagesViewCounterType.All, 2, 1, "3")]
    [InlineData(MessagesViewCounterType.Events, 2, 1, "2")]
    [InlineData(MessagesViewCounterType.Requests, 2, 1, "1")]
    [InlineData(MessagesViewCounterType.All, 0, 0, "kept")]
    public void The_messages_badge_counts_its_kind_and_shows_the_matching_look(MessagesViewCounterType type, int ended, int requests, string shown)
    {
        // The stubs must be bound before the badge is activated, because the activation at the end
        // already does the counting.
        Framework.Bind<RequestStateModel>().ToValue(new Requests(requests)).CrossContext();
        Framework.Bind<EventSystemService>().ToValue(new Events(ended)).CrossContext();
        var node = new SceneObject("badge");
        node.SetActive(false);
        var badge = node.AddComponent<MessagesView>();
        badge.messagesType = type;
        badge.newCounter = new SceneObject("counter").AddComponent<Text>();
        badge.newCounter.Value = "kept";
        var circle = new SceneObject("circle");
        var quiet = new SceneObject("quiet");
        badge.newMessagesArrivedUI = [circle];
        badge.noNewMessagesUI = [quiet];
        node.SetActive(true);

        Assert.Equal(shown, badge.newCounter.Value);
        Assert.Equal(ended + requests > 0, circle.ActiveSelf);
        Assert.Equal(ended + requests == 0, quiet.ActiveSelf);
    }

    [Fact]
    public void The_badge_updates_when_a_request_arrives()
    {
        var requests = new MutableRequests();
        Framework.Bind<RequestStateModel>().ToValue(requests).CrossContext();
        var badge = new SceneObject("badge").AddComponent<MessagesView>();
        var circle = new SceneObject("circle");
        badge.newMessagesArrivedUI = [circle];
        // The circle is assigned after the component was added to an active node, so the badge is
        // refreshed by hand to bring the circle into line with the count of zero.
        badge.UpdateBadge();
        Assert.False(circle.ActiveSelf);

        requests.count = 1;
        // The signal carries an empty list, so the badge can only turn on by asking the model for
        // its count again.
        Framework.GetInstance<RequestReceivedSignal>().Dispatch([]);

        Assert.True(circle.ActiveSelf);
    }

    private sealed class MutableRequests : RequestStateModel
    {
        public int count;

        public override int NewRequestsCount() => count;
    }
}
