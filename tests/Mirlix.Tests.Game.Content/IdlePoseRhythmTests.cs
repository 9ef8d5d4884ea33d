/*
 * Checks when a resting model asks for a pose, by stepping IdlePoseRhythm with a state, a time and
 * fixed random draws.
 */
using Mirlix.Game.Content.Model;
using Xunit;

namespace Mirlix.Tests.Game.Content;

public class IdlePoseRhythmTests
{
    /// <summary>A generator whose draws are all the same value.</summary>
    private sealed class FixedRandom(double value) : Random
    {
        public override double NextDouble() => value;
    }

    [Theory]
    [InlineData(0.1, true, 2)]
    [InlineData(0.5, true, null)]
    [InlineData(0.1, false, null)]
    public void At_rest_after_the_pause_she_asks_for_her_pose_four_times_in_ten(double draw, bool mayPose, int? expected)
    {
        var rhythm = new IdlePoseRhythm(1f, 2) { RestState = 7 };

        Assert.Null(rhythm.Step(7, 0f, new FixedRandom(draw), mayPose));
        Assert.Equal(expected, rhythm.Step(7, 0.5f, new FixedRandom(draw), mayPose));
        // The next pick is the current time plus the pause plus a drawn share: with a draw of 0.1,
        // 0.5 + 1 + 0.2 = 1.7.
        Assert.Equal(0.5f + 1f + (float)draw * 2f, rhythm.NextPick);
    }

    [Fact]
    public void Leaving_the_rest_state_asks_once_for_the_way_back_and_the_first_pause_after_it_asks_for_nothing()
    {
        var rhythm = new IdlePoseRhythm(1f, 2) { RestState = 7 };
        var random = new FixedRandom(0.1);

        // Away from rest state 7 the first step gives -1 and the second nothing.
        Assert.Equal(-1, rhythm.Step(3, 5f, random));
        Assert.Null(rhythm.Step(3, 6f, random));
        Assert.Null(rhythm.Step(7, 7f, random));
        Assert.False(rhythm.Changed);
        Assert.Equal(2, rhythm.Step(7, 10f, random));
    }
}
