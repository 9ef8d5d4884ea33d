using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Norvane.Engine;

namespace Mirlix.Publishing.Sdk;

/// <summary>
/// Base of a persistent one-instance component: the first request finds the component in the loaded scenes or
/// makes an object for it, named after the type, kept across scene loads. Once an instance was destroyed the
/// application counts as quitting and the instance answers none.
/// </summary>
public abstract class WexaSingleton<T> : Component where T : Component, new()
{
    private static readonly object s_lock = new();
    private static T? s_instance;
    private static bool s_applicationIsQuitting;

    static WexaSingleton() => EngineStatics.Register(() => (s_instance, s_applicationIsQuitting) = (null, false));

    public static bool applicationIsQuitting => s_applicationIsQuitting;

    public static T? Instance
    {
        get
        {
            if (s_applicationIsQuitting)
            {
                return null;
            }

            lock (s_lock)
            {
                if (s_instance is null || !s_instance.IsAlive)
                {
                    var found = SceneObject.FindAll<T>(true);
                    if (found.Count > 1)
                    {
                        EngineLog.Error("[WexaSingleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                    }

                    s_instance = found.FirstOrDefault();
                    if (s_instance is null)
                    {
                        var name = typeof(T).FullName ?? typeof(T).Name;
                        var node = new SceneObject(name[(name.LastIndexOf('.') + 1)..]);
                        s_instance = node.AddComponent<T>();
                        EngineObject.KeepAcrossLoads(node);
                    }
                }

                return s_instance;
            }
        }
    }

    protected override void HandleCreated()
    {
        if (s_instance is not null && s_instance.IsAlive && !ReferenceEquals(s_instance, this))
        {
            EngineObject.DestroyNow(SceneObject);
            s_applicationIsQuitting = false;
            return;
        }

        s_instance = (T)(Component)this;
        EngineObject.KeepAcrossLoads(SceneObject);
    }

    protected override void HandleDestroyed() => MarkQuitting();

    /// <summary>The destruction step without destroying the object: the instance answers none from now on.</summary>
    protected static void MarkQuitting() => s_applicationIsQuitting = true;
}
