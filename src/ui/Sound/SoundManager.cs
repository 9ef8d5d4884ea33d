using Mirlix.Foundation.Objects;
using Mirlix.Foundation.Preferences;
using Mirlix.UI.Lists;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.UI.Sound;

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
