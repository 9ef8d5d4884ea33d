/*
 * Checks that ShowGlow shrinks and fades the image under a particle system while the trail plays,
 * and hides it after a stop. Scale and alpha are sampled 0.04 s and 0.44 s after Play and
 * compared, so the exact curve is left open.
 */
using Mirlix.Game.Show.TShow;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Show.TShow;

public sealed class ShowGlowTests : GameFixture
{
    [Fact]
    public void A_trail_shrinks_and_fades_as_it_reaches_the_score_and_hides_once_stopped()
    {
        Start();
        var node = new SceneObject("Trail");
        var system = node.AddComponent<ParticleSystem>();
        var glyph = new SceneObject("Glyph");
        glyph.SetParent(node, keepWorld: false);
        var image = glyph.AddComponent<Image>();
        node.AddComponent<ShowGlow>().size = 1f;
        Host.Step(1, 0.02f);

        system.Play();
        Host.Step(2, 0.02f);
        var early = (Scale: glyph.LocalScale.X, Alpha: image.Color.A);
        Host.Step(20, 0.02f);
        var late = (Scale: glyph.LocalScale.X, Alpha: image.Color.A);

        Assert.True(early.Alpha > 0.9f, "the trail starts bright: " + early.Alpha);
        Assert.True(late.Alpha < 0.4f, "the trail is still bright over the score: " + late.Alpha);
        Assert.True(late.Scale < 0.5f * early.Scale, "the trail did not shrink: " + early.Scale + " -> " + late.Scale);

        // One frame after the stop the image must be disabled, not just left at its last faint
        // alpha.
        system.Stop();
        Host.Step(1, 0.02f);
        Assert.False(image.Enabled);
    }
}
