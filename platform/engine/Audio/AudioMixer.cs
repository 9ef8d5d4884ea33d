namespace Norvane.Engine;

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
