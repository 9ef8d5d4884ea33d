/*
 * Checks how an audio source keeps time and works out its loudness, using generated clips on a
 * stepped test host, so nothing waits on a real clock. A test sets up a source, advances frames
 * with host.Step and then reads the playing state, position or effective volume. Nine steps make
 * 0.3 s, so 30 steps are one second, and the clip lengths are chosen against that.
 */
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class AudioTests
{
    /// <summary>
    /// The samples are all zero because the tests look at length and state, not sound.
    /// </summary>
    private static AudioClip Clip(float seconds) => AudioClip.Synthesize("beep", seconds, _ => 0f, 1000);

    [Fact]
    public void A_source_plays_pauses_resumes_stops_and_ends_by_itself()
    {
        using var host = new TestHost();
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Play();
        Assert.False(source.IsPlaying); // no clip yet: nothing to play

        source.Clip = Clip(1f);
        source.Play();
        Assert.True(source.IsPlaying);
        host.Step(9); // 0.3 s
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        var held = source.Time;
        // One second would carry the one-second clip past its end if the pause did not hold the
        // position.
        host.Step(30);
        Assert.Equal(held, source.Time);

        source.UnPause();
        Assert.True(source.IsPlaying);
        // Playback resumes at about 0.3 s, so another second reaches 1.3 s and the source stops by
        // itself, ending neither playing nor paused.
        host.Step(30); // past the end of the one-second clip
        Assert.False(source.IsPlaying);
        Assert.False(source.IsPaused);

        source.Play();
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_looping_source_restarts_at_the_end_and_an_application_pause_holds_it()
    {
        using var host = new TestHost();
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = Clip(0.5f);
        source.Loop = true;
        source.Play();
        var starts = source.StartCount;
        host.Step(30);
        Assert.True(source.IsPlaying);
        // One second covers the 0.5 s clip twice, and StartCount rises at each wrap as well as on
        // Play.
        Assert.Equal(starts + 2, source.StartCount);

        GameLoop.NotifyPause(true);
        var t = source.Time;
        host.Step(10);
        Assert.Equal(t, source.Time);
    }

    [Fact]
    public void Play_on_create_mute_and_mixer_groups_set_what_is_heard()
    {
        using var host = new TestHost();
        var mixer = AudioMixer.Create("NVMasterMixer", "Music", "Main");
        var music = mixer.FindMatchingGroups("Music").Single();
        var o = new SceneObject("s");
        // The object stays inactive while the source is configured, so activation finds the clip
        // and group in place and starts playback without a Play call.
        o.SetActive(false);
        var source = o.AddComponent<AudioSource>();
        source.Clip = Clip(2f);
        source.OutputAudioMixerGroup = music;
        source.Volume = 0.5f;
        o.SetActive(true);
        Assert.True(source.IsPlaying);

        music.Volume = 0.5f;
        // Source volume times group volume: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, source.EffectiveVolume, 4);
        source.Mute = true;
        Assert.Equal(0f, source.EffectiveVolume);
        Assert.True(source.IsPlaying); // muted sources keep playing
        source.Mute = false;
        // Muting the master silences a source that is routed through the Music group.
        mixer.Master.Mute = true;
        Assert.Equal(0f, source.EffectiveVolume);

        var quiet = new SceneObject("q").AddComponent<AudioSource>();
        quiet.PlayOnCreate = false;
        quiet.Clip = Clip(1f);
        // Enabling again with a clip present is a moment when playback could begin; PlayOnCreate =
        // false must prevent it.
        quiet.Enabled = false;
        quiet.Enabled = true;
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void Clips_load_from_the_sounds_folder_of_the_resources()
    {
        using var host = new TestHost();
        var clip = AudioClip.Tone("general_button", 660f, 0.2f);
        Resources.Register("Sounds/general_button", clip);

        // Load takes the bare name, while the registration above carries the Sounds/ prefix.
        Assert.Same(clip, AudioClip.Load("general_button"));
        Assert.Null(AudioClip.Load("missing"));
        Assert.Equal(0.2f, clip.Length, 2);
    }
}
