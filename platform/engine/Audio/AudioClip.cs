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
