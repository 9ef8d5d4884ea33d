/*
 * Computes four short sound clips from formulas and registers each under "Sounds/" plus its name.
 * Register passes each name and recipe to Clip, which registers a factory that goes through
 * SharedArt.GetWhileHeld, so samples are computed only when a clip is asked for. Sweep serves both
 * slides with the pitches swapped.
 */
using Mirlix.UI;
using Norvane.Engine;

namespace Mirlix.Content.UI;

/// <summary>The framework's clips "Sounds/&lt;name&gt;", synthesised: a soft click, two slides and a chime.</summary>
internal static class FrameworkSounds
{
    public static void Register()
    {
        Clip("general_button", () => AudioClip.Synthesize("general_button", 0.09f, t =>
        {
            // Rises linearly for 4 ms so the click starts from silence, then decays to about 2% by
            // 0.09 s.
            var envelope = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t / 0.022f);
            return 0.45f * envelope * (MathF.Sin(2f * MathF.PI * 1320f * t) + 0.35f * MathF.Sin(2f * MathF.PI * 660f * t));
        }));
        Clip("menu_slide_in", () => Sweep("menu_slide_in", 420f, 980f));
        Clip("menu_slide_out", () => Sweep("menu_slide_out", 980f, 420f));
        Clip("match_start", () => AudioClip.Synthesize("match_start", 0.7f, t =>
        {
            var note = t < 0.18f ? 784f : 1047f;
            // Time restarts at 0.18 s, so the second note gets its own attack from zero, which
            // hides the jump in pitch.
            var local = t < 0.18f ? t : t - 0.18f;
            var envelope = MathF.Min(1f, local / 0.01f) * MathF.Exp(-3.2f * local);
            var w = 2f * MathF.PI * note * t;
            return 0.32f * envelope * (MathF.Sin(w) + 0.3f * MathF.Sin(2f * w) + 0.12f * MathF.Sin(3f * w));
        }));
    }

    private static void Clip(string name, Func<AudioClip> make) => Resources.Register("Sounds/" + name, () => SharedArt.GetWhileHeld("FrameworkSounds|" + name, make));

    // A soft sweep from one pitch to another, with a gentle fade at both ends.
    private static AudioClip Sweep(string name, float from, float to)
    {
        const float length = 0.22f;
        var phase = 0f;
        var last = 0f;
        return AudioClip.Synthesize(name, length, t =>
        {
            var hz = from + (to - from) * (t / length);
            // Adds up phase step by step because the pitch changes; this needs samples requested
            // in rising time order.
            phase += 2f * MathF.PI * hz * (t - last);
            last = t;
            var envelope = MathF.Sin(MathF.PI * t / length);
            return 0.3f * envelope * envelope * MathF.Sin(phase);
        });
    }
}
