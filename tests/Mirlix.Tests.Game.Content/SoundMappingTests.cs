/*
 * Checks that the sound mapping falls back to defaults while its resource is missing and is cached
 * once loaded, and that colours convert both ways unchanged.
 */
using Mirlix.Game.Content.Data;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Game.Content;

public class SoundMappingTests
{
    [Fact]
    public void A_missing_mapping_answers_the_defaults_and_the_packaged_one_is_loaded_once_when_it_appears()
    {
        using var host = new TestHost();

        var fallback = CustomSoundMapping.Map;
        Assert.Equal(["1.01"], fallback.CommonButtonClick);
        Assert.Equal(["mirl_vestra_rooms"], fallback.RoomBgMusic);
        Assert.Same(fallback, CustomSoundMapping.Map);
        // Map was read twice by now, yet the missing resource was logged only once.
        Assert.Single(host.Log.Errors);

        var loads = 0;
        var packaged = new CustomSoundMapping { CommonButtonClick = ["9.99"] };
        Resources.Register(CustomSoundMapping.ResourcePath, () =>
        {
            loads++;
            return packaged;
        });

        // The fallback handed out earlier does not stick: this read runs the registered loader,
        // and the next one gets the same object without a second load.
        Assert.Same(packaged, CustomSoundMapping.Map);
        Assert.Same(packaged, CustomSoundMapping.Map);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void A_simple_colour_carries_its_components_both_ways()
    {
        var simple = SimpleColor.GetSimpleColor(new Color(0.25f, 0.5f, 0.75f, 1f));

        // Four different values, so two swapped components would show.
        Assert.Equal((0.25f, 0.5f, 0.75f, 1f), (simple.r, simple.g, simple.b, simple.a));
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1f), simple.ToEngineColor());
    }
}
