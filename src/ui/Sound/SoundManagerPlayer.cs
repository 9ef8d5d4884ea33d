using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI.Lists;
using Norvane.Engine;

namespace Mirlix.UI.Sound;

/// <summary>
/// The persistent player of the sound manager: the audio sources of both layers and their records, routed to the
/// layer groups ("Music", "Main") of the mixer "NVMasterMixer". Sources are made on demand and reused: a free record
/// (its source neither playing nor paused) is taken first, and a clip that is still busy is restarted on its own
/// source rather than layered. Timed clips are stopped on the first frame their end has passed; a paused one waits
/// (with its end time unchanged) until its layer is resumed.
/// </summary>
public sealed class SoundManagerPlayer : Component
{
    public const string MixerName = "NVMasterMixer";

    private readonly Dictionary<SoundLayer, List<SoundManagerClip>> _layers = new();
    private readonly Dictionary<string, SoundManagerClip> _continuosLooping = new(StringComparer.Ordinal);

    public AudioMixer? masterMixer;

    /// <summary>The records of a layer, in the order they were made.</summary>
    public IReadOnlyList<SoundManagerClip> Records(SoundLayer layer) => LayerList(layer);

    /// <summary>The timed clips running, by path.</summary>
    public IReadOnlyDictionary<string, SoundManagerClip> TimedClips => _continuosLooping;

    protected override void HandleCreated()
    {
        foreach (var layer in SoundManager.Layers)
        {
            _layers[layer] = new List<SoundManagerClip>();
        }

        _continuosLooping.Clear();
        masterMixer = GameApplication.LoadFrameworkResource<AudioMixer>(MixerName)
                      ?? Norvane.Engine.Resources.Load<AudioMixer>(MixerName);
    }

    protected override void HandleUpdate()
    {
        if (_continuosLooping.Count == 0)
        {
            return;
        }

        var now = Time.GameTime;
        var ended = new List<string>();
        foreach (var (path, record) in _continuosLooping)
        {
            if (record._isPaused)
            {
                continue;
            }

            if (record._playUntil < now || !record._audiSource.IsPlaying)
            {
                record._audiSource.Stop();
                ended.Add(path);
            }
        }

        foreach (var path in ended)
        {
            _continuosLooping.Remove(path);
        }
    }

    public SoundManagerClip PlaySound(string clipName, SoundLayer layer, bool isLooping)
    {
        var record = FindFreeAudioSource(layer, clipName);
        record._audioClipPath = clipName;
        record.LoadSoundClip();
        record._audiSource.Loop = isLooping;
        record._audiSource.Play();
        return record;
    }

    public SoundManagerClip PlayTimedSound(string clipName, SoundLayer layer, float timeToPlay)
    {
        if (_continuosLooping.TryGetValue(clipName, out var running))
        {
            running._playUntil = Time.GameTime + timeToPlay;
            return running;
        }

        var record = FindFreeAudioSource(layer, clipName);
        record._audioClipPath = clipName;
        record._playUntil = Time.GameTime + timeToPlay;
        record._audiSource.Loop = true;
        record.LoadSoundClip();
        record._audiSource.Play();
        _continuosLooping[clipName] = record;
        return record;
    }

    public bool IsPlaying(string clipName, SoundLayer layer) =>
        LayerList(layer).Any(r => r._audiSource.Clip is not null && r._audioClipPath == clipName && r._audiSource.IsPlaying);

    public void StopAllSoundsOnLayer(SoundLayer layer)
    {
        foreach (var record in LayerList(layer))
        {
            record._audiSource.Stop();
        }
    }

    public void StopSound(string clipName, SoundLayer layer)
    {
        foreach (var record in LayerList(layer))
        {
            if (record._audioClipPath == clipName)
            {
                record._audiSource.Stop();
            }
        }
    }

    public void MuteLayer(SoundLayer layer)
    {
        foreach (var record in LayerList(layer))
        {
            record.MuteClip();
        }
    }

    public void UnmuteLayer(SoundLayer layer)
    {
        foreach (var record in LayerList(layer))
        {
            record.UnmuteClip();
        }
    }

    public void StartAllSoundsOnLayer(SoundLayer layer)
    {
        foreach (var record in LayerList(layer))
        {
            PlaySource(record._audiSource);
        }
    }

    public void PauseSoundsOnLayer(SoundLayer layer)
    {
        foreach (var record in LayerList(layer))
        {
            if (record._audiSource.IsPlaying)
            {
                record.PauseClip();
            }
        }
    }

    public void UnPauseSoundsOnLayer(SoundLayer layer)
    {
        foreach (var record in LayerList(layer))
        {
            if (record._isPaused)
            {
                record.UnPauseClip();
            }
        }
    }

    /// <summary>The mixer group of the layer: the first group of the mixer named like it ("Main", "Music").</summary>
    public AudioMixerGroup? SetAudioGroup(SoundLayer layer)
    {
        var name = layer == SoundLayer.Main ? "Main" : "Music";
        var group = masterMixer?.FindMatchingGroups(name).FirstOrDefault();
        EngineLog.Log("SetAudioGroup to: " + (group?.Name ?? "none"));
        return group;
    }

    /// <summary>A free record of the layer; else the last record of the same clip (so a busy clip restarts on its
    /// own source, and its record is reused rather than doubled); else a new record on a new source.</summary>
    public SoundManagerClip FindFreeAudioSource(SoundLayer layer, string clipName)
    {
        var list = LayerList(layer);
        SoundManagerClip? sameClip = null;
        foreach (var record in list)
        {
            if (record._audioClipPath == clipName)
            {
                sameClip = record;
            }

            if (!record._audiSource.IsPlaying && !record._isPaused)
            {
                return record;
            }
        }

        if (sameClip is not null)
        {
            sameClip._isPaused = false;
            return sameClip;
        }

        var source = SceneObject.AddComponent<AudioSource>();
        source.OutputAudioMixerGroup = SetAudioGroup(layer);
        source.PlayOnCreate = false;
        var made = new SoundManagerClip(source);
        list.Add(made);
        return made;
    }

    /// <summary>Plays a source: a paused one resumes where it was, any other starts from the beginning.</summary>
    public static void PlaySource(AudioSource source)
    {
        if (source.IsPaused)
        {
            source.UnPause();
        }
        else
        {
            source.Play();
        }
    }

    private List<SoundManagerClip> LayerList(SoundLayer layer)
    {
        if (!_layers.TryGetValue(layer, out var list))
        {
            list = new List<SoundManagerClip>();
            _layers[layer] = list;
        }

        return list;
    }
}
