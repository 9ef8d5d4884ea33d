/*
 * Computes the shell's sounds from formulas instead of loading recordings. Register pairs each
 * name with a function of time in seconds that returns one sample, and Clip puts it behind a
 * "Sounds/" path and a shared cache, so the synthesis waits until a clip is asked for.
 */
using Norvane.Engine;
using Sounds = Mirlix.Game.Shell.ShellSounds;

namespace Mirlix.Content.Shell;

/// <summary>The shell's clips "Sounds/&lt;name&gt;", synthesised: the popup pop, the building chime, the phone's
/// ring and the map's music box loop.</summary>
internal static class ShellSoundClips
{
    public static void Register()
    {
        Clip(Sounds.PopupButton, () => AudioClip.Synthesize(Sounds.PopupButton, 0.12f, t =>
        {
            // The pitch rises faster than hz suggests, since hz is multiplied by t again in the
            // sine: the heard pitch runs from 520 to about 2320 Hz.
            var hz = 520f + 900f * t / 0.12f;
            var envelope = MathF.Min(1f, t / 0.006f) * MathF.Exp(-t / 0.035f);
            return 0.4f * envelope * MathF.Sin(2f * MathF.PI * hz * t);
        }));
        Clip(Sounds.MapBuilding, () => AudioClip.Synthesize(Sounds.MapBuilding, 0.6f, t =>
        {
            var note = t < 0.12f ? 880f : 1318.5f;
            // Restarting local time at 0.12 s brings the envelope back to zero, so the second note
            // gets its own attack and the change of pitch makes no click.
            var local = t < 0.12f ? t : t - 0.12f;
            var envelope = MathF.Min(1f, local / 0.008f) * MathF.Exp(-4f * local);
            var w = 2f * MathF.PI * note * t;
            return 0.3f * envelope * (MathF.Sin(w) + 0.25f * MathF.Sin(3f * w));
        }));
        Clip(Sounds.PhoneRing, () => AudioClip.Synthesize(Sounds.PhoneRing, 1.1f, t =>
        {
            // Two bursts of 0.4 s, from 0 and from 0.55, each followed by 0.15 s of silence.
            var burst = (t % 0.55f) < 0.4f ? 1f : 0f;
            var trill = MathF.Sin(2f * MathF.PI * 18f * t) > 0f ? 1f : 0.6f;
            var w = 2f * MathF.PI * 1175f * t;
            return 0.22f * burst * trill * (MathF.Sin(w) + 0.4f * MathF.Sin(1.5f * w));
        }));
        Clip(new Mirlix.Game.Content.Data.CustomSoundMapping().MapBgMusic[0], MusicBox);
    }

    /// <summary>Eight seconds of a soft music box over a warm pad, seamless when looped.</summary>
    private static AudioClip MusicBox()
    {
        float[] melody = [659.3f, 784f, 880f, 784f, 659.3f, 587.3f, 523.3f, 587.3f, 659.3f, 784f, 1046.5f, 987.8f, 880f, 784f, 659.3f, 587.3f];
        float[] bass = [130.8f, 110f, 174.6f, 196f];
        const float length = 8f;
        return AudioClip.Synthesize("map_music_box", length, t =>
        {
            // Sixteen notes in eight seconds give 0.5 s each: t = 1.3 plays index 2 with local =
            // 0.3. The modulo keeps t = 8 inside the array.
            var step = length / melody.Length;
            var index = (int)(t / step) % melody.Length;
            var local = t - index * step;
            var pluck = MathF.Min(1f, local / 0.01f) * MathF.Exp(-3.5f * local);
            var w = 2f * MathF.PI * melody[index] * t;
            var bell = 0.16f * pluck * (MathF.Sin(w) + 0.3f * MathF.Sin(2f * w) + 0.1f * MathF.Sin(4.2f * w));
            // Each bass note lasts 2 s, four melody notes, so the four fill the loop exactly.
            var chord = bass[(int)(t / 2f) % bass.Length];
            var pad = 0.05f * (MathF.Sin(2f * MathF.PI * chord * t) + 0.5f * MathF.Sin(2f * MathF.PI * chord * 1.5f * t));
            // Fades the first and last 0.05 s to zero, so the end meets the start without a jump.
            var edge = MathF.Min(1f, MathF.Min(t, length - t) / 0.05f);
            return (bell + pad) * edge;
        });
    }

    /// <summary>
    /// The prefix keeps these cache keys apart from other art in SharedArt.
    /// </summary>
    private static void Clip(string name, Func<AudioClip> make) => Resources.Register("Sounds/" + name, () => SharedArt.GetWhileHeld("ShellSoundClips|" + name, make));
}
