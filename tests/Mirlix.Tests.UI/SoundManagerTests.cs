/*
 * Checks layered sound playback: which audio source a clip gets, how mute and pause act on a
 * layer, when timed clips end and which settings outlive a restart. Each test starts with
 * registered content and a freshly initialised manager, which plays through the static
 * SoundManager.Player. The player keeps records per layer that tie a clip path to its source, and
 * most checks look at those records. Time moves only when the test steps the host, so clip ends
 * can be placed exactly.
 */
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.UI;

public class SoundManagerTests : IDisposable
{
    private readonly TestHost _host = new();
    private SoundManager _sound;

    public SoundManagerTests()
    {
        // Content comes before the manager here and in Restart, so the mixer, sound table and
        // clips can be found from Init onwards.
        RegisterContent();
        _sound = Started();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Clips of a second ("tap", "tick", "song"), the mixer with its groups and the sound table.</summary>
    private static void RegisterContent()
    {
        foreach (var name in new[] { "tap", "tick", "song", "general_button" })
        {
            Resources.Register("Sounds/" + name, AudioClip.Tone(name, 440f, 1f));
        }

        Resources.Register("Framework/NVMasterMixer", AudioMixer.Create("NVMasterMixer", "Music", "Main"));
        Resources.Register("SoundMapping", new SoundMapping());
    }

    private static SoundManager Started()
    {
        var sound = new SoundManager { soundManagerReadySignal = new SoundManagerReadySignal() };
        sound.Init();
        return sound;
    }

    private void Restart()
    {
        // Stands for a new launch of the game: content is registered again and a new manager takes
        // over, so the mute state it starts with comes from Preferences.
        _host.Restart();
        RegisterContent();
        _sound = Started();
    }

    private static SoundManagerPlayer Player => SoundManager.Player!;

    private static IReadOnlyList<SoundManagerClip> Records(SoundLayer layer) => Player.Records(layer);

    private static AudioSource SourceOf(string clip, SoundLayer layer) =>
        Records(layer).Last(r => r._audioClipPath == "Sounds/" + clip)._audiSource;

    [Fact]
    public void Mute_state_is_saved_per_layer_and_read_again_after_a_restart()
    {
        _sound.MuteSoundLayer(SoundLayer.Music);
        Assert.Equal(1, Preferences.GetInt("soundMute/Music", -1));
        // The default of -1 tells a key that was never written from a stored 0, which shows that
        // muting one layer leaves the other's key alone.
        Assert.Equal(-1, Preferences.GetInt("soundMute/Main", -1));

        Restart();
        Assert.True(_sound.IsLayerMuted(SoundLayer.Music));
        Assert.False(_sound.IsLayerMuted(SoundLayer.Main));

        _sound.MuteAllLayers();
        _sound.UnMuteAllLayers(false);
        Restart();
        Assert.False(_sound.IsLayerMuted(SoundLayer.Music));
        Assert.Equal(0, Preferences.GetInt("soundMute/Main", -1));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(null, false)]
    public void Only_a_stored_1_starts_a_layer_muted(int? stored, bool muted)
    {
        if (stored is { } value)
        {
            Preferences.SetInt("soundMute/Main", value);
        }

        // The manager made by the constructor started before the value was stored, so a new one is
        // needed to read it.
        _sound = Started();

        Assert.Equal(muted, _sound.IsLayerMuted(SoundLayer.Main));
    }

    [Fact]
    public void A_busy_clip_restarts_on_its_own_source_and_different_clips_get_sources_of_their_own()
    {
        _sound.PlaySound(["tap"], SoundLayer.Main, false);
        // A few frames move playback past the start. Only then does the time of zero further down
        // prove that the clip was restarted.
        _host.Step(3);
        var source = SourceOf("tap", SoundLayer.Main);
        var starts = source.StartCount;

        _sound.PlaySound(["tap"], SoundLayer.Main, false);
        _sound.PlaySound(["tick"], SoundLayer.Main, false);

        Assert.Same(source, SourceOf("tap", SoundLayer.Main));
        Assert.Equal(starts + 1, source.StartCount);
        Assert.Equal(0f, source.Time);
        Assert.NotSame(source, SourceOf("tick", SoundLayer.Main));
        Assert.Equal(2, Player.SceneObject.GetComponents<AudioSource>().Count());
        Assert.Same(Player.masterMixer!.FindMatchingGroups("Main")[0], source.OutputAudioMixerGroup);
    }

    [Fact]
    public void Playing_a_busy_clip_again_and_again_reuses_its_record()
    {
        // Forty requests for two clips must leave two records and two sources. Without reuse, both
        // lists would grow with each click.
        for (var i = 0; i < 20; i++)
        {
            _sound.PlaySound(["tap"], SoundLayer.Main, false);
            _sound.PlaySound(["song"], SoundLayer.Main, true);
            _host.Step(1);
        }

        Assert.Equal(2, Records(SoundLayer.Main).Count);
        Assert.Equal(2, Player.SceneObject.GetComponents<AudioSource>().Count());
        Assert.True(_sound.IsClipPlaying("Sounds/tap", SoundLayer.Main));
        Assert.True(_sound.IsClipPlaying("Sounds/song", SoundLayer.Main));
    }

    [Fact]
    public void A_finished_clip_leaves_its_source_free_for_the_next_sound()
    {
        _sound.PlaySound(["tap"], SoundLayer.Main, false);
        // The clips last one second, so after 1.5 seconds the first is over and its record can be
        // taken by the next sound. That is why one record is left.
        _host.StepSeconds(1.5f);

        _sound.PlaySound(["tick"], SoundLayer.Main, false);

        Assert.Single(Records(SoundLayer.Main));
        Assert.True(_sound.IsClipPlaying("Sounds/tick", SoundLayer.Main));
        // PlaySound takes the bare name, but this query compares the full path, so "tick" alone
        // does not match.
        Assert.False(_sound.IsClipPlaying("tick", SoundLayer.Main));
    }

    [Fact]
    public void A_sound_on_a_muted_layer_plays_silently_and_is_heard_once_the_layer_is_unmuted()
    {
        _sound.MuteSoundLayer(SoundLayer.Music);
        _sound.PlaySound(["song"], SoundLayer.Music, true);
        var source = SourceOf("song", SoundLayer.Music);
        Assert.True(source.IsPlaying);
        // Muting lowers the volume and leaves playback running, so unmuting makes the same source
        // audible without starting it again.
        Assert.Equal(0f, source.EffectiveVolume);

        _sound.UnMuteSoundLayer(SoundLayer.Music);

        Assert.Equal(1f, source.EffectiveVolume);
    }

    [Fact]
    public void A_sound_on_a_paused_layer_waits_for_the_unpause()
    {
        _sound.PauseSoundLayer(SoundLayer.Main);
        _sound.PlaySound(["tap"], SoundLayer.Main, false);
        var source = SourceOf("tap", SoundLayer.Main);
        Assert.True(source.IsPaused);

        _sound.UnPauseSoundLayer(SoundLayer.Main);

        Assert.True(source.IsPlaying);
        Assert.False(_sound.IsLayerPaused(SoundLayer.Main));
    }

    [Fact]
    public void A_timed_clip_loops_until_its_end_and_a_second_request_only_moves_the_end()
    {
        _sound.PlayTimedSound(["tap"], SoundLayer.Main, 2f);
        var source = SourceOf("tap", SoundLayer.Main);
        _host.StepSeconds(1.5f);
        var starts = source.StartCount;

        // The first request would end at 2 seconds. This one comes at 1.5 and moves the end to
        // 3.5, so the clip still plays at 3 seconds and has stopped by 4. The unchanged start
        // count shows that it was not restarted.
        _sound.PlayTimedSound(["tap"], SoundLayer.Main, 2f);
        Assert.Equal(starts, source.StartCount);
        Assert.Single(Records(SoundLayer.Main));

        _host.StepSeconds(1.5f);
        Assert.True(source.IsPlaying);
        _host.StepSeconds(1f);
        Assert.False(source.IsPlaying);
        Assert.Empty(Player.TimedClips);
    }

    [Fact]
    public void A_timed_clip_paused_with_its_layer_keeps_its_end_and_stops_after_the_unpause()
    {
        _sound.PlayTimedSound(["tap"], SoundLayer.Main, 1f);
        var source = SourceOf("tap", SoundLayer.Main);
        _host.StepSeconds(0.5f);

        _sound.PauseSoundLayer(SoundLayer.Main);
        // The end, due at 1 second, passes during the pause. The clip stays listed until the layer
        // resumes, and then stops within two frames, so a pause does not lengthen its time.
        _host.StepSeconds(2f);
        Assert.True(source.IsPaused);
        Assert.Single(Player.TimedClips);

        _sound.UnPauseSoundLayer(SoundLayer.Main);
        _host.Step(2);

        Assert.False(source.IsPlaying);
        Assert.Empty(Player.TimedClips);
    }

    [Fact]
    public void StopSound_stops_every_named_clip_on_its_layer_only()
    {
        _sound.PlaySound(["tap"], SoundLayer.Main, true);
        _sound.PlaySound(["tick"], SoundLayer.Main, true);
        _sound.PlaySound(["tap"], SoundLayer.Music, true);

        // "song" was never played on this layer, so a name without a record must be passed over
        // without stopping the rest from being handled.
        _sound.StopSound(["tap", "tick", "song"], SoundLayer.Main);

        Assert.False(_sound.IsClipPlaying("Sounds/tap", SoundLayer.Main));
        Assert.False(_sound.IsClipPlaying("Sounds/tick", SoundLayer.Main));
        Assert.True(_sound.IsClipPlaying("Sounds/tap", SoundLayer.Music));
    }

    [Fact]
    public void Starting_a_layer_plays_again_the_sounds_that_had_ended()
    {
        _sound.PlaySound(["tap"], SoundLayer.Main, false);
        _host.StepSeconds(1.5f);
        Assert.False(_sound.IsClipPlaying("Sounds/tap", SoundLayer.Main));

        // The clip does not loop and is over by now, but its record is still there, and that is
        // what the layer start replays.
        _sound.StartSoundLayer(SoundLayer.Main);

        Assert.True(_sound.IsClipPlaying("Sounds/tap", SoundLayer.Main));
    }

    [Fact]
    public void A_list_of_names_is_drawn_from_and_an_empty_list_plays_nothing()
    {
        var played = new HashSet<string>();
        // If both names are equally likely, forty draws miss one of them about twice in a trillion
        // runs, so the random choice does not make the test unstable.
        for (var i = 0; i < 40; i++)
        {
            _sound.PlaySound(["tap", "tick"], SoundLayer.Main, false);
            played.Add(Records(SoundLayer.Main).Single(r => r._audiSource.IsPlaying)._audioClipPath);
            // Stopping the layer each round leaves one playing record at most, which the Single
            // call above depends on.
            _sound.StopSoundLayer(SoundLayer.Main);
        }

        _sound.PlaySound([], SoundLayer.Music, false);

        Assert.Equal(new HashSet<string> { "Sounds/tap", "Sounds/tick" }, played);
        Assert.Empty(Records(SoundLayer.Music));
    }

    [Fact]
    public void An_existing_player_object_is_adopted()
    {
        // The constructor has already created a player, so the host is restarted to make the
        // object added below the only one when the manager starts.
        _host.Restart();
        RegisterContent();
        var existing = new SceneObject("SoundManagerPlayer").AddComponent<SoundManagerPlayer>();

        Started();

        Assert.Same(existing, SoundManager.Player);
        Assert.Single(SceneObject.FindAll<SoundManagerPlayer>());
    }

    [Fact]
    public void Click_sound_components_play_on_a_click_of_their_button()
    {
        var basic = new SceneObject("basic");
        basic.AddComponent<Button>();
        basic.AddComponent<ButtonClickBasicSound>().sound = Resources.Load<AudioClip>("Sounds/tick");
        var injected = new SceneObject("injected");
        injected.AddComponent<Button>();
        injected.AddComponent<ButtonClickSound>().soundManager = _sound;

        // The basic component plays its own clip through an AudioSource on its own node, while the
        // other goes through the manager and ends up as a record on the main layer.
        basic.GetComponent<Button>()!.OnClick.Invoke();
        injected.GetComponent<Button>()!.OnClick.Invoke();

        Assert.True(basic.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal("tick", basic.GetComponent<AudioSource>()!.Clip!.Name);
        Assert.True(SourceOf("general_button", SoundLayer.Main).IsPlaying);
    }
}
