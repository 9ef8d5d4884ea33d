/*
 * Forms a tree of volume controls linked from child to parent; path and effective volume are
 * computed by walking up those links on each read, so a parent's change shows immediately.
 */
namespace Norvane.Engine;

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

                // Volume is stored as given and limited only here: 2 counts as 1, and 0.5 under a
                // parent at 0.8 gives 0.4.
                v *= System.Math.Clamp(g.Volume, 0f, 1f);
            }

            return v;
        }
    }

    public override string ToString() => Name;
}
