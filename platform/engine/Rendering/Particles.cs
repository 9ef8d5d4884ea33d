using System.Numerics;

namespace Norvane.Engine;

/// <summary>One particle: where it is, how it moves, how long it lives and how it looks.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;
    public float RemainingLifetime;

    /// <summary>Side of the particle's square in world units.</summary>
    public float Size;

    /// <summary>Turn about the view direction, in degrees.</summary>
    public float Rotation;

    public Color32 Color;
}

public enum ParticleSimulationSpace
{
    /// <summary>Positions are relative to the particle system's object and move with it.</summary>
    Local,

    /// <summary>Positions are world positions; particles stay where they were emitted.</summary>
    World,
}

public enum ParticleShape
{
    Point,
    Sphere,
    Cone,
    Box,
}

/// <summary>A number of particles emitted at once, at a time of each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>A particle hitting a collider.</summary>
public readonly record struct ParticleCollisionEvent(Vector3 Intersection, Vector3 Normal, Vector3 Velocity, Collider Collider);

/// <summary>Called on the components of a particle system's object, and of the object it hit, when a particle
/// of a system with <see cref="ParticleSystem.SendCollisionMessages"/> hits a collider.</summary>
public interface IParticleCollisionHandler
{
    void HandleParticleCollision(SceneObject other);
}
