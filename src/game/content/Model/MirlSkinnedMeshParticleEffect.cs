/*
 * Simulates sparkles that follow a skinned mesh and hands them to a particle system for display.
 * Each frame may first emit a burst while the emission time lasts, then updates the live
 * particles. Both steps bake the mesh in its current pose, which also moves this object to the
 * mesh centre, and they place particles relative to that centre. When no particle is live, the
 * object destroys itself or, if looped, counts down to a new emission period.
 */
using System.Numerics;
using Mirlix.Foundation;
using Mirlix.Game.Content.Data;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content.Model;

/// <summary>
/// Sparkles on a newly worn piece: particles born on random vertices of the deforming mesh, glued to their vertex,
/// grown and faded along a curve, emitted in bursts. Removes itself when the last particle died, unless it loops.
/// The particle system on the same object only shows the particles computed here.
/// </summary>
public class MirlSkinnedMeshParticleEffect : GameView
{
    [Inject]
    public SoundManager soundManager = null!;

    public bool isLooped;
    public float loopIntervalMin = 7f;
    public float loopIntervalMax = 14f;
    /// <summary>
    /// Counts down only while no particle is live, so the pause between loops starts after the last
    /// one has died.
    /// </summary>
    public float mLoopInterval;
    public float emitDurationMin = 2f;
    public float emitDurationMax = 3f;
    public float mEmitDuration;
    public float emitIntervalMin;
    public float emitIntervalMax = 1f;
    public float mEmitInterval;
    public float emitCountRatioMin = 0.01f;
    public float emitCountRatioMax = 0.025f;
    public float particleLifetimeMin = 2f;
    public float particleLifetimeMax = 5f;
    public float particleSizeMin = 0.1f;
    public float particleSizeMax = 0.6f;
    public AnimationCurve? particleSizeCurveOverLifetime;

    /// <summary>
    /// The three lists are parallel: index i is the same particle in each, so they must grow and be
    /// cleared together. A remaining lifetime of zero or less marks a slot as free for reuse.
    /// </summary>
    public readonly List<Particle> mParticles = new();
    public readonly List<float> mParticleSizes = new();
    public readonly List<int> mParticleVerticeIndexes = new();
    public SkinnedMeshRenderer? mSkinnedRenderer;

    /// <summary>
    /// Written by each bake and subtracted from vertex positions, so a bake must come before any
    /// placing.
    /// </summary>
    private Vector3 _centre;

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        mLoopInterval = Range(loopIntervalMin, loopIntervalMax);
        // The renderer is looked up once, so the effect must already be attached to it by the
        // first frame.
        mSkinnedRenderer = GetComponentInParent<SkinnedMeshRenderer>();
        mEmitDuration = Range(emitDurationMin, emitDurationMax);
        // Zero makes the first update emit at once; otherwise it would find no live particle and a
        // non-looped effect would destroy itself.
        mEmitInterval = 0;
        mParticles.Clear();
        mParticleSizes.Clear();
        mParticleVerticeIndexes.Clear();
    }

    protected override void OnRegister()
    {
        base.OnRegister();
        soundManager.PlaySound(CustomSoundMapping.Map.CommonDressEffect, SoundLayer.Main, false);
    }

    /// <summary>How many particles an emission places on a mesh of the given vertex count.</summary>
    public int EmitCount(int vertexCount)
    {
        // At the default ratios 1000 vertices give roughly 10 to 25 particles, while 40 vertices
        // give at most one, and a result cut down to 0 is raised to 1.
        var count = (int)Range(emitCountRatioMin * vertexCount, emitCountRatioMax * vertexCount);
        // The inner maximum keeps the upper limit from falling below 1, which would make the clamp
        // throw for a count of zero.
        return Math.Clamp(count, 1, Math.Max(1, vertexCount));
    }

    public void EmitParticles()
    {
        var baked = Bake();
        if (baked is null)
        {
            return;
        }

        try
        {
            var vertexCount = baked.VertexCount;
            if (vertexCount == 0)
            {
                return;
            }

            var vertices = baked.Vertices;
            var toPlace = EmitCount(vertexCount);
            // Dead slots are refilled first, so the lists grow only when too few are free.
            for (var i = 0; i < mParticles.Count && toPlace > 0; i++)
            {
                if (mParticles[i].RemainingLifetime <= 0)
                {
                    Place(i, vertices);
                    toPlace--;
                }
            }

            for (; toPlace > 0; toPlace--)
            {
                // Place writes by index, so all three lists need an entry for the new slot
                // beforehand.
                mParticles.Add(default);
                mParticleSizes.Add(0);
                mParticleVerticeIndexes.Add(0);
                Place(mParticles.Count - 1, vertices);
            }
        }
        finally
        {
            // Releases the temporary mesh on every way out, including the early return for an
            // empty mesh.
            DestroyNow(baked);
        }
    }

    /// <summary>Moves, grows and fades the live particles; true when any was live.</summary>
    public bool UpdateParticles(float deltaTime)
    {
        Mesh? baked = null;
        var anyLive = false;
        for (var i = 0; i < mParticles.Count; i++)
        {
            var particle = mParticles[i];
            if (particle.RemainingLifetime <= 0)
            {
                continue;
            }

            // The mesh is baked at most once per call, and not at all when every particle is dead.
            if (!anyLive)
            {
                baked = Bake();
                anyLive = true;
            }

            // If the mesh now has fewer vertices than when the particle was born, the particle
            // keeps its last position instead of reading past the end.
            if (baked is not null && mParticleVerticeIndexes[i] < baked.VertexCount)
            {
                particle.Position = baked.Vertices[mParticleVerticeIndexes[i]] - _centre;
            }

            // With a start lifetime of 4 and 3 remaining, t is 0.25. Without a curve h is then
            // 0.75, so a particle of full size 0.4 is drawn at 0.3 with alpha 191.
            var t = (particle.StartLifetime - particle.RemainingLifetime) / particle.StartLifetime;
            var h = particleSizeCurveOverLifetime?.Evaluate(t) ?? 1f - t;
            particle.Size = h * mParticleSizes[i];
            particle.Color = new Color32(255, 255, 255, (byte)Math.Clamp(MathF.Round(h * 255f), 0, 255));
            // Time is taken off after the look is computed, so a particle that expires in this
            // call still counts as live, and the effect ends on a later frame.
            particle.RemainingLifetime -= deltaTime;
            mParticles[i] = particle;
        }

        if (baked is not null)
        {
            DestroyNow(baked);
        }

        if (anyLive && GetComponent<ParticleSystem>() is { } system)
        {
            system.SetParticles(mParticles.ToArray(), mParticles.Count);
        }

        return anyLive;
    }

    protected override void HandleUpdate()
    {
        base.HandleUpdate();
        // Without a living renderer nothing runs, not even the self-removal below.
        if (mSkinnedRenderer is null || !Alive(mSkinnedRenderer))
        {
            return;
        }

        var dt = Time.DeltaTime;
        mEmitDuration -= dt;
        // Emission comes before the update so that a new burst counts as live in the same frame.
        // By default bursts are at most about a second apart and particles live at least two,
        // which bridges the gaps between bursts.
        if (mEmitDuration > 0)
        {
            mEmitInterval -= dt;
            if (mEmitInterval <= 0)
            {
                EmitParticles();
                mEmitInterval = Range(emitIntervalMin, emitIntervalMax);
            }
        }

        if (UpdateParticles(dt))
        {
            return;
        }

        if (!isLooped)
        {
            Destroy(SceneObject);
            return;
        }

        mLoopInterval -= dt;
        // Only the timers restart; the lists stay, and their dead slots serve the next bursts.
        if (mLoopInterval <= 0)
        {
            mLoopInterval = Range(loopIntervalMin, loopIntervalMax);
            mEmitDuration = Range(emitDurationMin, emitDurationMax);
        }
    }

    private void Place(int slot, Vector3[] vertices)
    {
        // Vertices are drawn independently, so two particles may share one. The array must not be
        // empty, which the caller checks.
        var vertex = RandomSource.Shared.Next(0, vertices.Length);
        var life = Range(particleLifetimeMin, particleLifetimeMax);
        mParticles[slot] = new Particle
        {
            Position = vertices[vertex] - _centre,
            StartLifetime = life,
            RemainingLifetime = life,
            Size = 0,
            Rotation = Range(-180f, 180f),
            Color = new Color32(255, 255, 255, 255),
        };
        mParticleSizes[slot] = Range(particleSizeMin, particleSizeMax);
        mParticleVerticeIndexes[slot] = vertex;
    }

    /// <summary>The mesh in its current pose; the effect sits at its centre.</summary>
    private Mesh? Bake()
    {
        if (mSkinnedRenderer is null)
        {
            return null;
        }

        var baked = new Mesh();
        mSkinnedRenderer.BakeMesh(baked);
        _centre = baked.Bounds.Center;
        var scale = SceneObject.LossyScale;
        // Dividing by the world scale offsets the scaling: a centre at 0.5 under a scale of 2
        // gives 0.25.
        SceneObject.LocalPosition = new Vector3(Div(_centre.X, scale.X), Div(_centre.Y, scale.Y), Div(_centre.Z, scale.Z));
        return baked;
    }

    /// <summary>
    /// A scale of nearly zero returns the value undivided, which keeps infinite or undefined
    /// numbers out of the position.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    private static float Range(float min, float max) => min + (float)RandomSource.Shared.NextDouble() * (max - min);
}
