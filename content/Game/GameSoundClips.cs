/*
 * Registers the game's sound clips, each computed from a formula instead of loaded from a
 * recording. Register pairs every id with a maker, and Clip wraps that maker in the shared cache
 * under "Sounds/". The makers pass AudioClip.Synthesize a function that turns a time in seconds
 * into one sample, so loudness, fades and pitch are all decided per sample.
 */
using System.Globalization;
using Norvane.Engine;

namespace Mirlix.Content.Game;

/// <summary>The game content's clips "Sounds/&lt;id&gt;", synthesised: the category click, the sparkle shimmer, the
/// models' little pose sounds and the rooms' music loop.</summary>
internal static class GameSoundClips
{
    public static void Register()
    {
        // "1.01" and "1.03" come with the shell's clips.
        Clip("1.02", () => Blip("1.02", 620f, 930f, 0.1f));
        Clip("sound_mesh_particle_effect", Shimmer);
        // Gives "2.01" to "2.08" with pitches from 370 to 650 Hz. D2 supplies the leading zero
        // that is part of the id.
        for (var i = 1; i <= 8; i++)
        {
            // Id and pitch are declared inside the loop so each lambda keeps its own values;
            // capturing i itself would give them all its final value.
            var id = "2." + i.ToString("D2", CultureInfo.InvariantCulture);
            var pitch = 330f + 40f * i;
            Clip(id, () => Hum(id, pitch, 0.35f));
        }

        // Gives "2.21" to "2.30", from 285 to 510 Hz and slightly shorter than the first group.
        for (var i = 21; i <= 30; i++)
        {
            var id = "2." + i.ToString(CultureInfo.InvariantCulture);
            var pitch = 260f + 25f * (i - 20);
            Clip(id, () => Hum(id, pitch, 0.3f));
        }

        Clip("mirl_vestra_rooms", RoomMusic);
    }

    /// <summary>A soft rising click.</summary>
    private static AudioClip Blip(string name, float from, float to, float length) =>
        AudioClip.Synthesize(name, length, t =>
        {
            var hz = from + (to - from) * t / length;
            // A 4 ms ramp avoids a click at the start. The decay then scales with the length: at
            // 0.1 s it has fallen to about 4 %.
            var envelope = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t / (length * 0.3f));
            return 0.35f * envelope * MathF.Sin(2f * MathF.PI * hz * t);
        });

    /// <summary>A little vowel-like hum that rises and falls, for a model's pose.</summary>
    private static AudioClip Hum(string name, float pitch, float length) =>
        AudioClip.Synthesize(name, length, t =>
        {
            var glide = pitch * (1f + 0.25f * MathF.Sin(MathF.PI * t / length));
            // Half a sine wave, zero at both ends, so the hum swells and dies away without a
            // click.
            var envelope = MathF.Sin(MathF.PI * t / length);
            var w = 2f * MathF.PI * glide * t;
            // Two weaker overtones colour the tone. The weights sum to 1.65, so the peak stays
            // below 0.3.
            return 0.18f * envelope * (MathF.Sin(w) + 0.45f * MathF.Sin(2f * w) + 0.2f * MathF.Sin(3f * w));
        });

    /// <summary>A glassy shimmer of quick high notes.</summary>
    private static AudioClip Shimmer() =>
        AudioClip.Synthesize("sound_mesh_particle_effect", 0.9f, t =>
        {
            float[] notes = [1568f, 2093f, 2637f, 3136f, 2349f, 2794f];
            var index = (int)(t / 0.12f) % notes.Length;
            var local = t - index * 0.12f;
            // Besides each note's own decay, the last 0.2 s fade linearly to silence at 0.9 s.
            var envelope = MathF.Exp(-6f * local) * MathF.Min(1f, (0.9f - t) / 0.2f);
            return 0.12f * envelope * MathF.Sin(2f * MathF.PI * notes[index] * t);
        });

    /// <summary>Eight seconds of a light waltz on soft keys, seamless when looped.</summary>
    private static AudioClip RoomMusic()
    {
        float[] melody = [523.3f, 659.3f, 784f, 880f, 784f, 659.3f, 698.5f, 880f, 1046.5f, 987.8f, 880f, 784f];
        float[] bass = [130.8f, 174.6f, 196f, 130.8f];
        const float length = 8f;
        return AudioClip.Synthesize("mirl_vestra_rooms", length, t =>
        {
            // Twelve notes over 8 s last 0.667 s each, so changing the melody's length changes the
            // tempo, not the duration.
            var step = length / melody.Length;
            var index = (int)(t / step) % melody.Length;
            var local = t - index * step;
            var key = MathF.Min(1f, local / 0.015f) * MathF.Exp(-2.5f * local);
            var w = 2f * MathF.PI * melody[index] * t;
            var lead = 0.13f * key * (MathF.Sin(w) + 0.25f * MathF.Sin(2f * w));
            // A bass note holds for 2 s, which is three melody notes, so the four of them fill the
            // loop exactly.
            var chord = bass[(int)(t / 2f) % bass.Length];
            var beat = t % (step / 1f);
            var pulse = MathF.Exp(-5f * beat);
            var low = 0.07f * pulse * MathF.Sin(2f * MathF.PI * chord * t);
            // Fades the first and last 50 ms to zero, so the loop's end meets its start without a
            // jump.
            var edge = MathF.Min(1f, MathF.Min(t, length - t) / 0.05f);
            return (lead + low) * edge;
        });
    }

    /// <summary>
    /// The cache key carries a class prefix, which keeps these clips apart from other shared art
    /// with the same name.
    /// </summary>
    private static void Clip(string name, Func<AudioClip> make) => Resources.Register("Sounds/" + name, () => SharedArt.GetWhileHeld("GameSoundClips|" + name, make));
}
