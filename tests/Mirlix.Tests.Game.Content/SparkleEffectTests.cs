/*
 * Checks how many particles the sparkle effect emits from a skinned mesh and when it removes
 * itself. Effect builds a piece with a mesh and hangs the sparkle under it; the first host step
 * then makes the effect emit.
 */
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Content;

public class SparkleEffectTests : GameFixture
{
    public SparkleEffectTests() => Start();

    /// <summary>
    /// The sparkle is parented to the piece before the effect component is added, so the mesh is
    /// already above it when the effect comes to life.
    /// </summary>
    private MirlSkinnedMeshParticleEffect Effect(int vertices)
    {
        var positions = Enumerable.Range(0, vertices).Select(i => new Vector3(i * 0.01f, 0, 0)).ToArray();
        var piece = new SceneObject("piece");
        var renderer = piece.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = new Mesh("m") { Vertices = positions, Normals = positions.Select(_ => Vector3.UnitZ).ToArray() };
        var effect = new SceneObject("sparkle");
        effect.AddComponent<ParticleSystem>();
        effect.SetParent(piece, keepWorld: false);
        return effect.AddComponent<MirlSkinnedMeshParticleEffect>();
    }

    [Theory]
    [InlineData(30, 1, 1)]
    [InlineData(10_000, 100, 250)]
    [InlineData(1, 1, 1)]
    public void An_emission_places_a_share_of_the_vertices(int vertices, int min, int max)
    {
        var effect = Effect(vertices);
        Host.Step();

        // Asked twenty times because the count may vary within its range. For 10,000 vertices that
        // is 1 to 2.5 percent; 30 vertices, where 2.5 percent is less than one, must still give
        // one particle.
        for (var i = 0; i < 20; i++)
        {
            Assert.InRange(effect.EmitCount(vertices), min, max);
        }

        Assert.InRange(effect.mParticles.Count, min, max);
    }

    [Fact]
    public void An_unlooped_effect_emits_at_once_and_removes_itself_after_its_burst_and_particles_died()
    {
        var effect = Effect(100);
        Host.Step();
        Assert.NotEmpty(effect.mParticles);
        Assert.All(effect.mParticles, p => Assert.InRange(p.StartLifetime, 2f, 5f));

        // At 3.2 seconds it must still be there; at 8.7 seconds even a particle with the longest
        // lifetime of 5 seconds has died.
        Host.StepSeconds(3.2f);
        Assert.True(effect.IsAlive);
        Host.StepSeconds(5.5f);
        Assert.False(effect.IsAlive);
    }
}
