using Norvane.Engine;
using Raylib_cs;

namespace Norvane.Desktop;

/// <summary>
/// Plays the engine's audio sources on the machine's sound device after every frame: each clip becomes a Raylib
/// sound (its samples as 16-bit PCM), each source a voice of it that follows the source's play, stop, pause,
/// restart and volume (own volume, mute and mixer group). Without a sound device (Xvfb, CI) it says so once in the
/// log and the game carries on silent.
/// </summary>
public sealed class RaylibAudio : IDisposable
{
    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public int StartCount = -1;
        public bool Paused;
        public bool Valid;
    }

    private readonly Dictionary<AudioClip, Sound> _clips = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly HashSet<AudioSource> _live = new();
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioSource> _gone = new();
    private readonly List<AudioClip> _unused = new();
    private readonly bool _ready;
    private int _unloadsSeen;

    public RaylibAudio()
    {
        // Probing a machine without sound hardware makes the sound libraries print errors of their own, so look
        // for a device (or a sound server) first.
        if (HasSoundDevice())
        {
            Raylib.InitAudioDevice();
            _ready = Raylib.IsAudioDeviceReady();
        }

        EngineLog.Log(_ready ? "audio: sound device ready" : "audio: no sound device on this machine; the game runs silent");
    }

    private static bool HasSoundDevice()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return true;
        }

        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) &&
            (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }

        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public bool Ready => _ready;

    /// <summary>Brings the voices in line with the sources.</summary>
    public void Sync()
    {
        if (!_ready)
        {
            return;
        }

        var live = _live;
        live.Clear();
        SceneObject.FindAll(_sources, includeInactive: true);
        foreach (var source in _sources)
        {
            live.Add(source);
            if (!_voices.TryGetValue(source, out var voice))
            {
                voice = new Voice();
                _voices[source] = voice;
            }

            if (voice.Clip != source.Clip)
            {
                Release(voice);
                voice.Clip = source.Clip;
                if (source.Clip is { } clip)
                {
                    voice.Sound = Raylib.LoadSoundAlias(BaseSound(clip));
                    voice.Valid = true;
                }
            }

            if (!voice.Valid)
            {
                continue;
            }

            Raylib.SetSoundVolume(voice.Sound, source.EffectiveVolume);
            if (source.IsPlaying && voice.StartCount != source.StartCount)
            {
                Raylib.PlaySound(voice.Sound);
                voice.StartCount = source.StartCount;
                voice.Paused = false;
            }
            else if (source.IsPaused && !voice.Paused)
            {
                Raylib.PauseSound(voice.Sound);
                voice.Paused = true;
            }
            else if (source.IsPlaying && voice.Paused)
            {
                Raylib.ResumeSound(voice.Sound);
                voice.Paused = false;
            }
            else if (!source.IsPlaying && !source.IsPaused && Raylib.IsSoundPlaying(voice.Sound))
            {
                Raylib.StopSound(voice.Sound);
                voice.StartCount = source.StartCount;
            }
        }

        foreach (var source in _voices.Keys)
        {
            if (!live.Contains(source))
            {
                _gone.Add(source);
            }
        }

        foreach (var gone in _gone)
        {
            Release(_voices[gone]);
            _voices.Remove(gone);
        }

        _gone.Clear();
        live.Clear();
        _sources.Clear();
        if (_unloadsSeen != EngineScenes.UnloadCount)
        {
            _unloadsSeen = EngineScenes.UnloadCount;
            ReleaseUnusedSounds();
        }
    }

    /// <summary>Frees the sounds of clips that no voice plays (after a scene unload: what only the old scene played);
    /// a clip played again later is made into a sound again.</summary>
    private void ReleaseUnusedSounds()
    {
        foreach (var clip in _clips.Keys)
        {
            if (!_voices.Values.Any(v => v.Valid && v.Clip == clip))
            {
                _unused.Add(clip);
            }
        }

        foreach (var clip in _unused)
        {
            Raylib.UnloadSound(_clips[clip]);
            _clips.Remove(clip);
        }

        _unused.Clear();
    }

    public void Dispose()
    {
        if (!_ready)
        {
            return;
        }

        foreach (var v in _voices.Values)
        {
            Release(v);
        }

        _voices.Clear();
        foreach (var s in _clips.Values)
        {
            Raylib.UnloadSound(s);
        }

        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private static void Release(Voice voice)
    {
        if (voice.Valid)
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
            voice.Valid = false;
        }

        voice.Clip = null;
        voice.StartCount = -1;
    }

    private unsafe Sound BaseSound(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        var pcm = new short[clip.Samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)(System.Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        }

        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        _clips[clip] = sound;
        return sound;
    }
}
