/*
 * Registers every sound of the show as a factory that computes its samples from formulas. Register
 * pairs a clip name with one of five recipes, and Clip wraps that recipe so that SharedArt is
 * asked for the result under a key of its own. Each recipe hands AudioClip.Synthesize a function
 * from the time in seconds to one sample. Random numbers are drawn only while a recipe prepares
 * its tables, from fixed seeds, so a rebuilt clip sounds the same.
 */
using Norvane.Engine;

namespace Mirlix.Content.Show;

/// <summary>The show's clips "Sounds/&lt;id&gt;", synthesised: applause, cheers, the camera shutter, the taps, the
/// misses, the stars and the catwalk's music loop.</summary>
internal static class ShowSounds
{
    public static void Register()
    {
        Clip("5.01", () => Applause("5.01", 2.2f, 0.16f));
        Clip("5.02", () => Sweep("5.02", 440f, 1320f, 1.6f));
        Clip("5.03", () => Sweep("5.03", 900f, 300f, 0.3f));
        Clip("5.04", () => Pop("5.04", 1046.5f, 1568f));
        Clip("5.05", () => Sweep("5.05", 330f, 150f, 0.35f));
        Clip("5.06", () => Pop("5.06", 1568f, 2093f));
        Clip("5.08", () => Applause("5.08", 2.6f, 0.22f));
        Clip("5.09", Shutter);
        Clip("5.10", () => Applause("5.10", 1.2f, 0.12f));
        Clip("mirl_vestra_show", Music);
    }

    /// <summary>
    /// The prefix in the SharedArt key keeps clip names such as "5.01" apart from other users'
    /// keys. The name must be the same string the recipe gives its clip.
    /// </summary>
    private static void Clip(string name, Func<AudioClip> make) => Resources.Register("Sounds/" + name, () => SharedArt.GetWhileHeld("ShowSounds|" + name, make));

    /// <summary>Many quick claps: noise bursts at random moments under a swelling and fading envelope.</summary>
    private static AudioClip Applause(string name, float length, float volume)
    {
        // The seed is the sum of the name's character codes: "5.01" gives 53 + 46 + 48 + 49 = 196.
        // The order of characters does not count, so "5.10" gives 196 too and differs through its
        // length and volume.
        var random = new Random(name.Sum(c => c));
        var claps = Enumerable.Range(0, (int)(length * 60)).Select(_ => (float)random.NextDouble() * length).Order().ToArray();
        var noise = Enumerable.Range(0, 4096).Select(_ => (float)random.NextDouble() * 2f - 1f).ToArray();
        return AudioClip.Synthesize(name, length, t =>
        {
            var swell = MathF.Min(1f, t / 0.3f) * MathF.Min(1f, (length - t) / 0.8f);
            var sum = 0f;
            // Only claps of the last 0.03 s are summed, as older ones have decayed to exp(-5.4),
            // under half a percent. The search relies on the sorted array; when the time is not in
            // it, the complement of the result is the index of the next later clap.
            var from = Array.BinarySearch(claps, t - 0.03f);
            for (var i = from < 0 ? ~from : from; i < claps.Length && claps[i] <= t; i++)
            {
                var age = t - claps[i];
                sum += MathF.Exp(-age * 180f);
            }

            return volume * swell * sum * noise[(int)(t * 44100f) % noise.Length];
        });
    }

    private static AudioClip Sweep(string name, float from, float to, float length) =>
        AudioClip.Synthesize(name, length, t =>
        {
            var k = t / length;
            // The phase is the integral of a frequency that moves linearly from one pitch to the
            // other, hence the division by two. Without it, "5.02" would end at 2200 Hz instead of
            // 1320.
            var phase = 2f * MathF.PI * (from * t + (to - from) * t * k / 2f);
            var envelope = MathF.Min(1f, t / 0.01f) * (1f - k);
            return 0.2f * envelope * MathF.Sin(phase);
        });

    /// <summary>A bright two-note pop.</summary>
    private static AudioClip Pop(string name, float first, float second) =>
        AudioClip.Synthesize(name, 0.3f, t =>
        {
            var hz = t < 0.07f ? first : second;
            // The local time starts again at 0.07 s, so the second note is struck at full level,
            // when the first has decayed to about 28 percent.
            var local = t < 0.07f ? t : t - 0.07f;
            return 0.22f * MathF.Exp(-local * 18f) * MathF.Sin(2f * MathF.PI * hz * t);
        });

    /// <summary>A camera shutter: two short clicks of noise.</summary>
    private static AudioClip Shutter()
    {
        var random = new Random(509);
        var noise = Enumerable.Range(0, 2048).Select(_ => (float)random.NextDouble() * 2f - 1f).ToArray();
        return AudioClip.Synthesize("5.09", 0.25f, t =>
        {
            // The second click starts at 0.09 s; the condition keeps its exponential from growing
            // huge before then.
            var click = MathF.Exp(-t * 120f) + (t > 0.09f ? MathF.Exp(-(t - 0.09f) * 90f) : 0f);
            return 0.35f * click * noise[(int)(t * 44100f) % noise.Length];
        });
    }

    /// <summary>Eight seconds of a runway beat: a four-on-the-floor kick, off-beat hats and a bass line.</summary>
    private static AudioClip Music()
    {
        const float length = 8f;
        const float beat = 0.5f;
        float[] bass = [55f, 55f, 65.4f, 73.4f];
        var random = new Random(11);
        var noise = Enumerable.Range(0, 4096).Select(_ => (float)random.NextDouble() * 2f - 1f).ToArray();
        return AudioClip.Synthesize("mirl_vestra_show", length, t =>
        {
            var inBeat = t % beat;
            var kick = MathF.Exp(-inBeat * 18f) * MathF.Sin(2f * MathF.PI * (50f + 90f * MathF.Exp(-inBeat * 30f)) * inBeat);
            // This is zero halfway through each beat: at 0.25 s, (0.25 + 0.25) % 0.5 = 0, which
            // puts the hat between two kicks.
            var off = (t + beat / 2f) % beat;
            var hat = MathF.Exp(-off * 60f) * noise[(int)(t * 44100f) % noise.Length];
            var note = bass[(int)(t / 2f) % bass.Length];
            var bassLine = 0.5f * MathF.Sin(2f * MathF.PI * note * t) * (0.6f + 0.4f * MathF.Exp(-inBeat * 6f));
            var chord = (int)(t / 2f) % 2 == 0 ? 440f : 392f;
            var pad = 0.12f * (MathF.Sin(2f * MathF.PI * chord * t) + MathF.Sin(2f * MathF.PI * chord * 1.25f * t));
            // A 20 ms fade at both ends brings the level to zero where the loop joins. The 8 s
            // also hold 16 whole beats and one full round of the four bass notes.
            var edge = MathF.Min(1f, MathF.Min(t, length - t) / 0.02f);
            return 0.16f * edge * (kick * 1.4f + hat * 0.25f + bassLine + pad);
        });
    }
}
