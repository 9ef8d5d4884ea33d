using Mirlix.UI.Lists;
using Norvane.Engine;

namespace Mirlix.UI.Sound;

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
