namespace Norvane.Engine;

/// <summary>
/// Plays a clip. <see cref="Play"/> starts it from the beginning, <see cref="Stop"/> ends it, <see cref="Pause"/>
/// and <see cref="UnPause"/> hold and resume it; <see cref="IsPlaying"/> is true only while it sounds (not while
/// paused). A clip without <see cref="Loop"/> stops by itself at its end. Playback runs in real time and halts while
/// the application is paused. With <see cref="PlayOnCreate"/> the source plays its clip when it is enabled.
/// Muting keeps it playing silently. The backend (the desktop's sound device, or nothing) follows these states.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;

    public bool Loop;

    public bool Mute;

    public bool PlayOnCreate = true;

    public AudioMixerGroup? OutputAudioMixerGroup;

    private float _volume = 1f;
    private bool _playing;
    private bool _paused;

    public float Volume
    {
        get => _volume;
        set => _volume = System.Math.Clamp(value, 0f, 1f);
    }

    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _playing && _paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }

    /// <summary>Counts the starts (plays and loop restarts); the backend restarts its voice when it changes.</summary>
    public int StartCount { get; private set; }

    /// <summary>The volume heard: own volume times the mixer group's, 0 when muted.</summary>
    public float EffectiveVolume => Mute ? 0f : _volume * (OutputAudioMixerGroup?.EffectiveVolume ?? 1f);

    public void Play()
    {
        if (Clip is null)
        {
            return;
        }

        _playing = true;
        _paused = false;
        Time = 0f;
        StartCount++;
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        Time = 0f;
    }

    public void Pause()
    {
        if (_playing)
        {
            _paused = true;
        }
    }

    public void UnPause() => _paused = false;

    protected internal override void HandleEnabled()
    {
        if (PlayOnCreate && Clip is not null)
        {
            Play();
        }
    }

    protected internal override void HandleDisabled() => Stop();

    protected internal override void HandleUpdate() => Advance(Norvane.Engine.Time.IsPaused ? 0f : Norvane.Engine.Time.UnscaledDeltaTime);

    /// <summary>Moves the playback position on by <paramref name="seconds"/>.</summary>
    internal void Advance(float seconds)
    {
        if (!IsPlaying || Clip is null)
        {
            return;
        }

        Time += seconds;
        var length = Clip.Length;
        if (Time < length)
        {
            return;
        }

        if (Loop && length > 0f)
        {
            Time %= length;
            StartCount++;
        }
        else
        {
            Stop();
        }
    }
}
