/*
 * Checks two picture animations by stepping a test host through known times: one cycles through a
 * given array of sprites, the other loads a numbered series from resources. Both are set up on an
 * inactive object and start when it is activated, so their fields must be filled before that.
 */
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Game.Content;

public class SpriteAnimationTests
{
    /// <summary>
    /// The name goes on the texture, which is how a test tells the frames apart.
    /// </summary>
    private static UiSprite Frame(string name) => UiSprite.FromTexture(new UiTexture(2, 2, name));

    /// <summary>
    /// Starting at 2 of 5 shows 2, 3, 4 and then wraps to 0, not back to 2. A start equal to the
    /// count has no frame to show, so the image stays empty and the loop below ends at once.
    /// </summary>
    [Theory]
    [InlineData(2, 5, "2,3,4,0,1,2")]
    [InlineData(0, 3, "0,1,2,0,1,2")]
    [InlineData(5, 5, "")]
    public void A_sprite_cycle_starts_at_its_start_frame_and_loops_from_the_first(int start, int count, string shown)
    {
        using var host = new TestHost();
        var frames = Enumerable.Range(0, count).Select(i => Frame(i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        var node = new SceneObject("picture");
        node.SetActive(false);
        var image = node.AddComponent<Image>();
        var animation = node.AddComponent<SpriteAnimation>();
        animation.m_Sprites = frames;
        animation.timeDuration = 0.1f;
        animation.StartFarme = start;
        node.SetActive(true);

        var seen = new List<string>();
        for (var i = 0; i < 6 && image.Sprite is not null; i++)
        {
            seen.Add(image.Sprite.Texture.Name);
            // One step as long as timeDuration, so each pass moves on by one picture.
            host.StepSeconds(0.1f, 0.1f);
        }

        Assert.Equal(shown, string.Join(",", seen));
    }

    [Fact]
    public void A_numbered_series_loads_its_frames_and_plays_them_at_its_rate()
    {
        using var host = new TestHost();
        // Eleven pictures exist but only ten are wanted, so the series must end at maxIndex and
        // not where the resources run out.
        for (var n = 1; n <= 11; n++)
        {
            var name = "Title/star" + n.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);
            var sprite = Frame(name);
            Resources.Register(name, () => sprite);
        }

        var node = new SceneObject("picture");
        var image = node.AddComponent<Image>();
        node.SetActive(false);
        var animation = node.AddComponent<SpriteChangeAnimation>();
        animation.mPrefix = "Title/star";
        // Indices count from 0 and the names from 1: index 0 loads star001 and index 9 loads
        // star010.
        animation.initIndex = 0;
        animation.maxIndex = 9;
        animation.framesPerSecond = 10;
        animation.mSnap = false;
        node.SetActive(true);
        host.Step(1, 0.01f);

        Assert.Equal(10, animation.mList.Count);
        Assert.Equal("Title/star001", animation.mList[0]!.Texture.Name);
        Assert.Equal("Title/star010", animation.mList[^1]!.Texture.Name);
        // At ten frames a second the second picture stands from 0.1 to 0.2 seconds, and the two
        // steps add up to 0.16.
        host.Step(1, 0.15f);
        Assert.Same(animation.mList[1], image.Sprite);
    }
}
