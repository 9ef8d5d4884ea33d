/*
 * Checks how a show's total becomes stars, a title, a dress-code bonus and a designer comment, and
 * how the result popup presents it. The first three tests call the static functions of ShowResult
 * directly. The last one puts scores into GameData, builds the popup from bare nodes, lets it
 * count up, and then reads its nodes, the pending phone message and the analytics events.
 */
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Services;
using Mirlix.Game.Show.TShow;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Show.TShow;

public class ShowResultTests : ShellFixture
{
    private readonly RecordingAnalytics _analytics = new();

    /// <summary>
    /// The recorder is put in place before a test body runs, so it hears the events the popup
    /// sends.
    /// </summary>
    public ShowResultTests() => Framework.GetInstance<GamePluginManager>().flurryAnalystics = _analytics;

    /// <summary>
    /// The rows sit on the edges: 7000 gives four stars and 6999 three. The title index runs from
    /// best to worst, and one and two stars share the last title.
    /// </summary>
    [Theory]
    [InlineData(10000, 5, 0)]
    [InlineData(7000, 4, 1)]
    [InlineData(6999, 3, 2)]
    [InlineData(5000, 3, 2)]
    [InlineData(3000, 2, 3)]
    [InlineData(2999, 1, 3)]
    [InlineData(0, 1, 3)]
    public void Stars_and_title_follow_the_total(int total, int stars, int title)
    {
        var result = ShowResult.StarsFor(total);

        // A win starts at four stars, which is the 7000 line.
        Assert.Equal((stars, title, "Stars_" + stars, stars >= 4), (result.Count, result.TitleIndex, result.Name, result.IsWin));
    }

    [Theory]
    [InlineData("Floral,Lace", true, "floral & lace", 1600, false)]
    [InlineData("Lace", true, "lace", 800, false)]
    [InlineData("Floral", true, "floral", 800, false)]
    [InlineData("Sporty", true, "floral", 0, true)]
    [InlineData("", false, "", 0, false)]
    public void A_dress_code_row_adds_800_per_matching_style(string tags, bool shown, string text, int bonus, bool error)
    {
        // Dropping empty entries turns "" into an empty list instead of a list with one blank tag.
        // The empty list is the case in which the row is not shown.
        var list = tags.Split(',', StringSplitOptions.RemoveEmptyEntries);

        // Two matches give 2 x 800 = 1600, and the text names just the styles that matched. With
        // tags but no match the row falls back to the first style, with no bonus and the error
        // flag set.
        Assert.Equal(new ShowResult.RowCheck(shown, text, bonus, error), ShowResult.CheckRow(list, "Floral", "Lace", "floral", "lace"));
    }

    [Theory]
    [InlineData(7000, 0, "txt_showend_Congratulations")]
    [InlineData(7000, 1, "txt_showend_nicework")]
    [InlineData(6999, 0, "txt_showend_nicetry")]
    [InlineData(6999, 1, "txt_showend_notbad")]
    [InlineData(6999, 2, "txt_show_do_better")]
    public void The_designer_comment_fits_the_total(int total, int draw, string key) =>
        Assert.Equal(key, ShowResult.CommentKey(total, draw));

    [Theory]
    [InlineData(7000, 4, true)]
    [InlineData(6999, 3, false)]
    [InlineData(0, 1, false)]
    public void The_result_counts_up_gives_stars_and_reports_the_six_events(int total, int stars, bool win)
    {
        // An undressed model: no dress score and no dress-code rows. Her basic dress is never asked for, since it
        // loads in the background and could arrive after any fixed number of frames.
        var model = Framework.GetInstance<GamePlayerDressController>().CreateMainCharacter(false)!;
        Host.Step(30);
        model.ClearDressupStatusRef();
        var data = Get<GameData>();
        data.curMsg = PhoneMsgType.None;
        // The second half is taken as the remainder, so an odd total still adds up: 6999 splits
        // into 3499 and 3500.
        data.MakeUpScore = total / 2;
        data.SPAScore = 0;
        data.TShowScore = total - (total / 2);
        var popup = Make<GameTShowFinalPopupsView>(view =>
        {
            Text Line(string name) => new SceneObject(name).AddComponent<Text>();
            view.mDressUpScore = Line("dress");
            view.mSPAScore = Line("spa");
            view.mMakeupScore = Line("makeup");
            view.mTShowScore = Line("show");
            view.mTotalScore = Line("total");
            view.mStars = Enumerable.Range(0, 5).Select(i => new SceneObject("star" + i)).ToArray();
            view.totalTitle = Enumerable.Range(0, 4).Select(i => new SceneObject("title" + i)).ToArray();
            view.mOKBtnObj = new SceneObject("ok");
            view.mCloseBtnObj = new SceneObject("close");
            // Titles start hidden, so the active one at the end was switched on by the popup.
            foreach (var title in view.totalTitle)
            {
                title!.SetActive(false);
            }
        });
        Host.Step();
        // After a single frame the total still reads 0 and the OK button is hidden, so the player
        // cannot leave before the count is done.
        Assert.Equal("0", popup.mTotalScore!.Value);
        Assert.False(popup.mOKBtnObj!.ActiveSelf);

        // 200 steps of 0.05 s give the count ten seconds to finish.
        Host.Step(200, 0.05f);

        Assert.True(popup.IsFinished);
        Assert.True(popup.mOKBtnObj.ActiveSelf); // the ways on from the result
        Assert.True(popup.mCloseBtnObj!.ActiveSelf);
        Assert.Equal(total.ToString(), popup.mTotalScore.Value);
        Assert.Equal(stars, popup.mStars.Count(s => s!.ActiveSelf));
        Assert.True(popup.totalTitle[ShowResult.StarsFor(total).TitleIndex]!.ActiveSelf);
        Assert.Equal(win ? PhoneMsgType.WinMain : PhoneMsgType.None, data.curMsg);
        // Events that mention a duration are left out; the rest must match in number, text and
        // order.
        var events = _analytics.Events.Where(e => !e.Contains("duration", StringComparison.Ordinal)).ToList();
        Assert.Equal(
        [
            "Fashion_Show_Scores DressUp=0",
            "Fashion_Show_Scores MakeUp=" + data.MakeUpScore,
            "Fashion_Show_Scores Spa=0",
            "Fashion_Show_Scores Catwalk=" + data.TShowScore,
            win ? "Fashion_Show_Winning_Animation Win=Win" : "Fashion_Show_Lose_Animation Lose=Lose",
            "DressUp_Code_Fashion_Score Stars_" + stars + "=" + data.CurDefaultMasterProperty + " & " + data.CurDefaultDeputyProperty,
        ], events);
    }
}
