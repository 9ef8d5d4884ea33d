using Mirlix.Foundation;
using Mirlix.Foundation.Collections;
using Mirlix.Foundation.Objects;
using Mirlix.Kernel;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.UI;

/// <summary>The two sound layers; "all layers" means Music, then Main. The names are part of the saved keys.</summary>
public enum SoundLayer
{
    Music = 0,
    Main = 1,
}

/// <summary>The sound manager has set up its player.</summary>
public class SoundManagerReadySignal : Signal
{
}

/// <summary>
/// The one way the framework and the game make sound. A sound is named by a list of clip names, one of which is
/// picked at random and played from "Sounds/&lt;name&gt;" on a layer, once, looped, or looped for some seconds. Each
/// layer is stopped, muted and paused as a whole; the mute state of each layer is saved in the preferences
/// ("soundMute/Music", "soundMute/Main"), the pause state is not. All state is class-wide: every instance works on
/// the same persistent player object and the same flags.
/// </summary>
public class SoundManager
{
    public const string PlayerObjectName = "SoundManagerPlayer";

    public const string MutePreferencePrefix = "soundMute/";

    private static SoundManagerPlayer? s_player;
    private static Dictionary<SoundLayer, bool> s_channelMute = new();
    private static Dictionary<SoundLayer, bool> s_channelPaused = new();

    static SoundManager() => EngineStatics.Register(() =>
    {
        s_player = null;
        s_channelMute = new Dictionary<SoundLayer, bool>();
        s_channelPaused = new Dictionary<SoundLayer, bool>();
    });

    [Inject]
    public SoundManagerReadySignal soundManagerReadySignal { get; set; } = null!;

    /// <summary>The layers in value order.</summary>
    public static IReadOnlyList<SoundLayer> Layers { get; } = [SoundLayer.Music, SoundLayer.Main];

    /// <summary>The player component, once <see cref="Init"/> has run.</summary>
    public static SoundManagerPlayer? Player => s_player;

    /// <summary>Reads the saved mute flags, finds or makes the persistent player and reports ready.</summary>
    [PostConstruct]
    public void Init()
    {
        s_channelMute = new Dictionary<SoundLayer, bool>();
        s_channelPaused = new Dictionary<SoundLayer, bool>();
        foreach (var layer in Layers)
        {
            s_channelMute[layer] = NVPreferences.GetValue(MutePreferencePrefix + layer, 0) == 1;
            s_channelPaused[layer] = false;
        }

        if (SceneObject.Find(PlayerObjectName) is { } existing)
        {
            s_player = existing.GetComponent<SoundManagerPlayer>() ?? existing.AddComponent<SoundManagerPlayer>();
        }
        else
        {
            var node = new SceneObject(PlayerObjectName);
            s_player = node.AddComponent<SoundManagerPlayer>();
            node.DontDestroyOnLoad();
        }

        soundManagerReadySignal?.Dispatch();
    }

    /// <summary>Plays one random name of the list on the layer. An empty list plays nothing.</summary>
    public void PlaySound(IList<string> soundList, SoundLayer layer, bool isLooping)
    {
        if (s_player is null || soundList is not { Count: > 0 })
        {
            return;
        }

        var record = s_player.PlaySound(SoundMapping.GetSoundClipPathForEventType(soundList), layer, isLooping);
        ApplyLayerState(record, layer);
    }

    /// <summary>Plays one random name of the list looped until <paramref name="timeToPlay"/> seconds from now; a
    /// request for a clip already timed only moves its end.</summary>
    public void PlayTimedSound(IList<string> type, SoundLayer layer, float timeToPlay)
    {
        if (s_player is null || type is not { Count: > 0 })
        {
            return;
        }

        var record = s_player.PlayTimedSound(SoundMapping.GetSoundClipPathForEventType(type), layer, timeToPlay);
        ApplyLayerState(record, layer);
    }

    /// <summary>Stops every clip of every name of the list on the layer.</summary>
    public void StopSound(IList<string> soundList, SoundLayer layer)
    {
        foreach (var name in soundList)
        {
            s_player?.StopSound(SoundMapping.GetSoundClipPathForEventType(name), layer);
        }
    }

    public void StopSoundLayer(SoundLayer layer) => s_player?.StopAllSoundsOnLayer(layer);

    /// <summary>Plays every source of the layer again, also those whose one-shot clips had ended.</summary>
    public void StartSoundLayer(SoundLayer layer) => s_player?.StartAllSoundsOnLayer(layer);

    public void MuteSoundLayer(SoundLayer layer)
    {
        s_player?.MuteLayer(layer);
        s_channelMute[layer] = true;
        SaveMute(layer, true);
    }

    public void UnMuteSoundLayer(SoundLayer layer)
    {
        s_player?.UnmuteLayer(layer);
        s_channelMute[layer] = false;
        SaveMute(layer, false);
    }

    public void MuteAllLayers()
    {
        foreach (var layer in Layers)
        {
            MuteSoundLayer(layer);
        }
    }

    /// <summary>Unmutes both layers; the flag changes nothing.</summary>
    public void UnMuteAllLayers(bool alsoPlayTheSoundsOnLayer = false)
    {
        foreach (var layer in Layers)
        {
            UnMuteSoundLayer(layer);
        }
    }

    public void PauseSoundLayer(SoundLayer layer)
    {
        s_channelPaused[layer] = true;
        s_player?.PauseSoundsOnLayer(layer);
    }

    public void UnPauseSoundLayer(SoundLayer layer)
    {
        s_channelPaused[layer] = false;
        s_player?.UnPauseSoundsOnLayer(layer);
    }

    public void PauseAllLayers()
    {
        foreach (var layer in Layers)
        {
            PauseSoundLayer(layer);
        }
    }

    public void UnPauseAllLayers()
    {
        foreach (var layer in Layers)
        {
            UnPauseSoundLayer(layer);
        }
    }

    public bool IsLayerMuted(SoundLayer layer) => s_channelMute.TryGetValue(layer, out var muted) && muted;

    public bool IsLayerPaused(SoundLayer layer) => s_channelPaused.TryGetValue(layer, out var paused) && paused;

    /// <summary>Whether a clip with exactly that path ("Sounds/&lt;name&gt;") is playing on the layer.</summary>
    public bool IsClipPlaying(string clipName, SoundLayer layer) => s_player?.IsPlaying(clipName, layer) ?? false;

    // A sound requested on a muted layer runs silently; one requested on a paused layer waits for the unpause.
    private void ApplyLayerState(SoundManagerClip record, SoundLayer layer)
    {
        if (IsLayerMuted(layer))
        {
            record.MuteClip();
        }

        if (IsLayerPaused(layer))
        {
            record.PauseClip();
        }
    }

    private static void SaveMute(SoundLayer layer, bool muted)
    {
        NVPreferences.SetValue(MutePreferencePrefix + layer, muted ? 1 : 0);
        NVPreferences.Save();
    }
}

/// <summary>One audio source of the player tied to the clip last started on it for one layer.</summary>
public sealed class SoundManagerClip
{
    public SoundManagerClip(AudioSource source) => _audiSource = source;

    public string _audioClipPath = "";

    public readonly AudioSource _audiSource;

    public bool _isPaused;

    /// <summary>For a timed clip, the game time until which it loops.</summary>
    public float _playUntil;

    /// <summary>The source's clip becomes the packaged clip at the record's path (none when there is no such clip).</summary>
    public void LoadSoundClip() => _audiSource.Clip = Norvane.Engine.Resources.Load<AudioClip>(_audioClipPath);

    public void PauseClip()
    {
        _isPaused = true;
        _audiSource.Pause();
    }

    public void UnPauseClip()
    {
        _isPaused = false;
        SoundManagerPlayer.PlaySource(_audiSource);
    }

    public void MuteClip() => _audiSource.Mute = true;

    public void UnmuteClip() => _audiSource.Mute = false;
}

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

    /// <summary>A free record of the layer, or a new one: on the source of the last record of the same clip when
    /// there is one (so a busy clip restarts there), else on a new source.</summary>
    public SoundManagerClip FindFreeAudioSource(SoundLayer layer, string clipName)
    {
        var list = LayerList(layer);
        AudioSource? sameClip = null;
        foreach (var record in list)
        {
            if (record._audioClipPath == clipName)
            {
                sameClip = record._audiSource;
            }

            if (!record._audiSource.IsPlaying && !record._isPaused)
            {
                return record;
            }
        }

        var source = sameClip ?? SceneObject.AddComponent<AudioSource>();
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

/// <summary>
/// The framework's sound table, a data asset of the packaged resources: lists of clip names per framework event.
/// Only <see cref="GeneralButtonClick"/> is played by the framework's buttons.
/// </summary>
public class SoundMapping
{
    public const string ResourceName = "SoundMapping";
    public const string CustomResourceName = "CustomSoundMapping";

    private static SoundMapping? s_map;

    static SoundMapping() => EngineStatics.Register(() => s_map = null);

    public List<string> GeneralButtonClick = new() { "general_button" };
    public List<string> MenuSlideIn = new() { "menu_slide_in" };
    public List<string> MenuSlideOut = new() { "menu_slide_out" };
    public List<string> MatchStart = new() { "match_start" };
    public List<string> MatchEndList = new() { "match_start" };

    /// <summary>The table: "CustomSoundMapping" when that resource is such a table, else "SoundMapping"; none when
    /// neither is, and then asked again on the next read.</summary>
    public static SoundMapping? Map
    {
        get
        {
            s_map ??= Norvane.Engine.Resources.Load(CustomResourceName) as SoundMapping
                      ?? Norvane.Engine.Resources.Load(ResourceName) as SoundMapping;
            return s_map;
        }
    }

    /// <summary>The click sound of the framework's buttons; the default name when no table is packaged.</summary>
    public static IList<string> GeneralButtonClickList => Map?.GeneralButtonClick ?? new List<string> { "general_button" };

    /// <summary>"Sounds/" and one name of the list, drawn uniformly.</summary>
    public static string GetSoundClipPathForEventType(IList<string> soundList) => "Sounds/" + soundList.GetRandomItem();

    public static string GetSoundClipPathForEventType(string soundName) => "Sounds/" + soundName;
}
