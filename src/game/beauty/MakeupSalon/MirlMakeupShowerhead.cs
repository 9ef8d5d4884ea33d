/*
 * Plays and stops the particle system on its own object, and gathers the points where drops hit
 * another object into one box, which it raises through OnShowerCollision.
 */
using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Game.Beauty.MakeupSalon;

/// <summary>A particle shower on its own object that reports the box its drops hit.</summary>
public class MirlMakeupShowerhead : Component, IParticleCollisionHandler
{
    /// <summary>Set in the scene; nothing reads it.</summary>
    public SceneObject? rootTrans;

    private readonly List<ParticleCollisionEvent> mCollisionEvents = new(16);

    /// <summary>Raised with the area the drops hit.</summary>
    public event Action<Bounds>? OnShowerCollision;

    public bool ShowerIsRunning => GetComponent<ParticleSystem>() is { IsAlive: true } system && system.IsRunning;

    public void ShowerStart() => GetComponent<ParticleSystem>()?.Play();

    public void ShowerEnd() => GetComponent<ParticleSystem>()?.Stop();

    public void HandleParticleCollision(SceneObject other)
    {
        var system = GetComponent<ParticleSystem>();
        if (system is null)
        {
            return;
        }

        // The reused list is grown to the size the system asks for before the events are read, and
        // is not shrunk afterwards.
        var safe = system.GetSafeCollisionEventSize();
        if (mCollisionEvents.Capacity < safe)
        {
            mCollisionEvents.Capacity = safe;
        }

        mCollisionEvents.Clear();
        if (system.GetCollisionEvents(other, mCollisionEvents) == 0)
        {
            return;
        }

        // Starting from the opposite extremes lets the first hit set both corners; the return on
        // zero events keeps these values out of the box.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var e in mCollisionEvents)
        {
            min = Vector3.Min(min, e.Intersection);
            max = Vector3.Max(max, e.Intersection);
        }

        // Passes the midpoint and half the span: hits at x = 1 and x = 3 give 2 and 1.
        OnShowerCollision?.Invoke(new Bounds((min + max) / 2f, Vector3.Abs(min - max) / 2f));
    }
}
