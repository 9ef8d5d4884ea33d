/*
 * Checks the campaign service with a hand-made player, without video decoding: conversion of
 * rectangles to percent, showing and hiding by location, and parsing of the properties text. The
 * service looks up the player registered for a location, starts or stops it, and reports to the
 * SDK with that player's video id.
 */
using System.Numerics;
using Mirlix.Publishing.CrossPromo;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Xunit;

namespace Mirlix.Tests.Publishing;

public class NativeCampaignTests : PublishingFixture
{
    public NativeCampaignTests() => SetUp();

    private static WexaNativeCampaign Campaign => (WexaNativeCampaign)WEXAMgr.Instance.GetNativeCampaign()!;

    /// <summary>
    /// On a 1000 by 2000 screen at scale 2, x is 500 / 1000 = 50%, and y is 100 - 75 = 25% because
    /// it is counted from the other edge. The size is scaled first: 400 / 1000 = 40% and 200 / 2000
    /// = 10%.
    /// </summary>
    [Fact]
    public void A_rectangle_is_given_to_the_sdk_in_percent_of_the_screen() =>
        Assert.Equal((50f, 25f, 40f, 10f, -0f), WexaNativeCampaign.ScreenPercent(new Vector2(500f, 1500f), new Vector2(200f, 100f), 2f, new Vector2(1000f, 2000f), 0f));

    [Fact]
    public void A_show_without_a_player_answers_false_and_reports_nothing()
    {
        Assert.False(Campaign.Show("homeScreen"));
        Assert.Contains("WexaNativeCampaign::Show: homeScreen there is no video player for this location in the scene.", Lines);
        Assert.False(Sdk.Log.Has("NativeCampaign.onShown"));
    }

    [Fact]
    public void A_placed_player_plays_and_its_show_and_hide_reach_the_sdk()
    {
        var player = new Player();
        Campaign.AddVideoPlayer("homeScreen", player);

        Assert.True(Campaign.Show("homeScreen"));
        Assert.True(Campaign.Hide("homeScreen"));

        Assert.Equal(["play False", "stop"], player.Calls);
        Assert.True(Sdk.Log.Has("NativeCampaign.onShown(v7, homeScreen)"));
        Assert.True(Sdk.Log.Has("NativeCampaign.onHidden(v7)"));
    }

    [Theory]
    [InlineData("""{"videoId": "v1", "path": "a.mp4"}""", true)]
    [InlineData("not json", false)]
    [InlineData(null, false)]
    public void Video_properties_are_a_json_object_or_none(string? text, bool parsed)
    {
        Sdk.NativeCampaign.Answer("getProperties", text);
        // Text that is not JSON must give null rather than throw, just like a missing answer.
        Assert.Equal(parsed, Campaign.GetVideoProperties("homeScreen") is not null);
    }

    private sealed class Player : INativeCampaignVideoPlayer
    {
        public List<string> Calls { get; } = new();

        public string Name => "player";

        public string? VideoId => "v7";

        public bool Play(bool editorMode)
        {
            Calls.Add("play " + editorMode);
            return true;
        }

        public void Stop() => Calls.Add("stop");
    }
}
