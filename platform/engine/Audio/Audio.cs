namespace Norvane.Engine;

/// <summary>
/// A sound: PCM samples in memory (interleaved by channel, -1..1) at a sample rate. The game's clips are
/// resources under "Sounds/&lt;id&gt;" (content synthesises them); <see cref="Load"/> finds one.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        }

        if (frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), "a clip needs a positive sample rate");
        }

        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; set; }

    public float[] Samples { get; }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>Samples per channel.</summary>
    public int SampleCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)Frequency;

    /// <summary>The clip resource "Sounds/<paramref name="id"/>", or null.</summary>
    public static AudioClip? Load(string id) => Resources.Load<AudioClip>("Sounds/" + id);

    /// <summary>A mono clip made by a function of time (seconds) that answers a sample.</summary>
    public static AudioClip Synthesize(string name, float seconds, Func<float, float> sample, int frequency = 22050)
    {
        var n = System.Math.Max(1, (int)(seconds * frequency));
        var data = new float[n];
        for (var i = 0; i < n; i++)
        {
            data[i] = System.Math.Clamp(sample(i / (float)frequency), -1f, 1f);
        }

        return new AudioClip(name, data, 1, frequency);
    }

    /// <summary>A soft tone: a sine with a little overtone, a short attack and an exponential fade.</summary>
    public static AudioClip Tone(string name, float hertz, float seconds, float volume = 0.4f, int frequency = 22050) =>
        Synthesize(name, seconds, t =>
        {
            var envelope = MathF.Min(1f, t / 0.01f) * MathF.Exp(-3f * t / seconds);
            var w = 2f * MathF.PI * hertz * t;
            return volume * envelope * (MathF.Sin(w) + 0.25f * MathF.Sin(2f * w));
        }, frequency);
}

/// <summary>A mixer: named groups that sources play through, with a volume and mute per group.</summary>
public sealed class AudioMixer
{
    public AudioMixer(string name)
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(Master);
    }

    private readonly List<AudioMixerGroup> _groups = new();

    public string Name { get; set; }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>A mixer with a group of each name under its master group.</summary>
    public static AudioMixer Create(string name, params string[] groupNames)
    {
        var mixer = new AudioMixer(name);
        foreach (var g in groupNames)
        {
            mixer.AddGroup(g);
        }

        return mixer;
    }

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        var g = new AudioMixerGroup(this, name, parent ?? Master);
        _groups.Add(g);
        return g;
    }

    /// <summary>The groups whose path ("Master/Music") contains <paramref name="subPath"/>, in creation order.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath) =>
        _groups.Where(g => g.Path.Contains(subPath, StringComparison.OrdinalIgnoreCase)).ToArray();
}

public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public float Volume { get; set; } = 1f;

    public bool Mute { get; set; }

    /// <summary>The group's volume times its parents', 0 when any of them is muted.</summary>
    public float EffectiveVolume
    {
        get
        {
            var v = 1f;
            for (var g = this; g is not null; g = g.Parent)
            {
                if (g.Mute)
                {
                    return 0f;
                }

                v *= System.Math.Clamp(g.Volume, 0f, 1f);
            }

            return v;
        }
    }

    public override string ToString() => Name;
}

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
