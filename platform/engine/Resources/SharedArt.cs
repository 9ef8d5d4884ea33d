namespace Norvane.Engine;

/// <summary>
/// Pictures and sounds made from their inputs alone, made once per process and shared by everyone who asks with the
/// same key. Unlike the rest of the process-wide state this is not reset with the engine (<see cref="EngineStatics"/>):
/// the same inputs make the same art, so an engine started again in the same process (a test's new host) finds what
/// an earlier one made instead of drawing it once more. Only art that nobody changes after it was made belongs here:
/// a texture that is painted, a mesh that is morphed or anything made from changing data is made per user. A shared
/// object that was destroyed is made again.
/// </summary>
public static class SharedArt
{
    private static readonly Dictionary<object, object> s_made = new();
    private static readonly Dictionary<object, WeakReference<object>> s_held = new();
    private static readonly object s_lock = new();

    /// <summary>The art made for <paramref name="key"/> (a value with equality: a string, a tuple or a record that
    /// holds every input); made by <paramref name="make"/> the first time, or again after it was destroyed.</summary>
    public static T Get<T>(object key, Func<T> make)
        where T : class
    {
        lock (s_lock)
        {
            if (s_made.TryGetValue(key, out var made) && made is T kept && made is not EngineObject { IsAlive: false })
            {
                return kept;
            }

            // Made under the lock, so that two threads asking at once share one; a maker may ask for other art.
            var fresh = make();
            s_made[key] = fresh;
            return fresh;
        }
    }

    /// <summary>Like <see cref="Get{T}"/>, but the art is held only while someone else holds it: once a scene load
    /// lets the last user go, the collection frees it as it did before it was shared, and the next asker makes it
    /// again. For art too big to keep for the whole run (sounds, large pictures).</summary>
    public static T GetWhileHeld<T>(object key, Func<T> make)
        where T : class
    {
        lock (s_lock)
        {
            if (s_held.TryGetValue(key, out var held) && held.TryGetTarget(out var made) && made is T kept
                && made is not EngineObject { IsAlive: false })
            {
                return kept;
            }

            var fresh = make();
            s_held[key] = new WeakReference<object>(fresh);
            return fresh;
        }
    }
}
