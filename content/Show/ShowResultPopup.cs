using System.Numerics;
using Mirlix.Content.Game;
using Mirlix.Content.UI;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Levels;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Sound;
using Mirlix.Game.Show.TShow;
using Norvane.Engine;

namespace Mirlix.Content.Show;

/// <summary>
/// The result popup on the show's finish object: a score card that slides in from the left with the four activity
/// scores, the dress-code rows, the total, five stars and a title; a judge's bubble that slides away; and the
/// designer's comment that slides in from the right with the button back to the map.
/// </summary>
internal static class ShowResultPopup
{
    private static readonly Color Card = Color.FromBytes(255, 248, 252);
    private static readonly Color Gold = Color.FromBytes(255, 200, 64);

    public static void Build(SceneObject finish)
    {
        var view = finish.AddComponent<GameTShowFinalPopupsView>();
        var popup = UiKit.Node(finish, "ScorePopup", new Vector2(-1000f, -10f), new Vector2(440f, 600f));
        UiKit.Picture(popup, GameSprites.Card(Card, Color.FromBytes(248, 226, 240), UiKit.Accent, 32, 5f), Color.White);
        view.mPopup = popup;
        ShowText.Key(UiKit.Label(popup, "Title", "Show results", 36, new Vector2(0f, 258f), new Vector2(400f, 50f), UiKit.AccentDeep, style: FontStyle.Bold), "txt_tshow_results");

        view.mSPAScore = Line(popup, "Spa", "txt_tshow_spa", 196f);
        view.mMakeupScore = Line(popup, "Makeup", "txt_tshow_makeup", 154f);
        view.mTShowScore = Line(popup, "Catwalk", "txt_tshow_catwalk", 112f);
        view.mDressUpScore = Line(popup, "Outfit", "txt_tshow_outfit", 70f);

        view.shang_Obj = Row(popup, "Row_Tops", "Tops", "txt_tshow_tops", 30f);
        view.xia_Obj = Row(popup, "Row_Bottoms", "Bottoms", "txt_tshow_bottoms", -6f);
        view.xie_Obj = Row(popup, "Row_Shoes", "Shoes", "txt_tshow_shoes", -42f);
        view.dress_Obj = Row(popup, "Row_Dress", "Dress", "txt_tshow_dress", -78f);
        view.mErrorSign = ShowArt.Cross();

        var totalBand = UiKit.Node(popup, "TotalBand", new Vector2(0f, -130f), new Vector2(390f, 56f));
        UiKit.Picture(totalBand, UiShapes.RoundedRect(22), Color.FromBytes(252, 226, 240));
        ShowText.Key(UiKit.Label(totalBand, "Caption", "Total", 30, new Vector2(-110f, 0f), new Vector2(160f, 50f), UiKit.Ink, TextAnchor.MiddleLeft, FontStyle.Bold), "txt_tshow_total");
        view.mTotalScore = UiKit.Label(totalBand, "Value", "0", 36, new Vector2(80f, 0f), new Vector2(200f, 50f), UiKit.AccentDeep, TextAnchor.MiddleRight, FontStyle.Bold);

        var stars = new SceneObject?[5];
        for (var i = 0; i < 5; i++)
        {
            var empty = UiKit.Node(popup, "StarSlot" + (i + 1), new Vector2(-150f + 75f * i, -200f), new Vector2(66f, 66f));
            UiKit.Picture(empty, ShowArt.Star(Color.FromBytes(220, 200, 216)), Color.White.WithAlpha(0.5f));
            var star = UiKit.Node(popup, "Star" + (i + 1), new Vector2(-150f + 75f * i, -200f), new Vector2(66f, 66f));
            UiKit.Picture(star, ShowArt.Star(Gold), Color.White);
            stars[i] = star;
        }

        view.mStars = stars;
        var titles = new[] { ("Superstar!", "txt_tshow_title_5"), ("Fabulous!", "txt_tshow_title_4"), ("Great walk!", "txt_tshow_title_3"), ("Keep practising!", "txt_tshow_title_low") };
        view.totalTitle = titles.Select((t, i) =>
        {
            var title = ShowText.Key(UiKit.Label(popup, "Title" + i, t.Item1, 34, new Vector2(0f, -256f), new Vector2(400f, 48f), UiKit.AccentDeep, style: FontStyle.Bold), t.Item2);
            title.SceneObject.SetActive(false);
            return (SceneObject?)title.SceneObject;
        }).ToArray();

        // The judges' bubble waits on the right of the model, clear of her and of the score card, and slides out to
        // the left at the end (to x -512 in its holder, off the screen).
        var talkHolder = UiKit.Node(finish, "JudgeTalkHolder", new Vector2(-700f, 200f), new Vector2(10f, 10f));
        var talk = UiKit.Node(talkHolder, "JudgeTalk", new Vector2(1040f, 0f), new Vector2(300f, 90f));
        UiKit.Picture(talk, GameSprites.Card(Color.White, Color.FromBytes(240, 232, 255), UiKit.Lilac, 30, 4f), Color.White);
        ShowText.Key(UiKit.Label(talk, "Text", "The judges are scoring…", 22, Vector2.Zero, new Vector2(280f, 80f), UiKit.Ink), "txt_tshow_judges_scoring");
        view.mTalk = talk;
        PopsUp(talk);

        var people = UiKit.Node(finish, "DesignerTalk", new Vector2(1000f, -40f), new Vector2(420f, 300f));
        UiKit.Picture(people, GameSprites.Card(Color.White, Color.FromBytes(255, 236, 246), UiKit.Accent, 34, 5f), Color.White);
        ShowText.Key(UiKit.Label(people, "Name", "Designer", 26, new Vector2(0f, 110f), new Vector2(380f, 40f), UiKit.AccentDeep, style: FontStyle.Bold), "txt_tshow_designer");
        var comment = UiKit.Label(people, "Comment", "", 28, new Vector2(0f, 30f), new Vector2(380f, 110f), UiKit.Ink);
        comment.SceneObject.AddComponent<TShowDesignerEvaluateView>();
        var ok = ShowText.Key(UiKit.Button(people, "OkButton", "Back to the map", new Vector2(0f, -90f), new Vector2(300f, 70f), UiKit.Accent, 28), "txt_tshow_back_map");
        var id = ok.SceneObject.AddComponent<GameCommonIdButtonView>();
        id.selfButtonId = GameButtonID.TShow_Finish_OK;
        var leave = ok.SceneObject.AddComponent<GameLoadLevelModelView>();
        leave.bulidSceneId = GameSceneId.Map;
        ok.OnClick.AddPersistentListener(leave, v => v.LoadLevel());
        view.mPeopleTalk = people;
        view.mOKBtnObj = ok.SceneObject;
        Cheers(finish, ok.SceneObject);
    }

    /// <summary>The audience cheers as the result opens, and the back key leads to the map as its button does.</summary>
    private static void Cheers(SceneObject finish, SceneObject okButton)
    {
        finish.AddComponent<GameSoundView>().soundName = CustomSoundMapping.Map.TShowCheer[0];
        okButton.AddComponent<GameBackButtonHandleView>();
    }

    /// <summary>A speech bubble that grows from nothing when the result opens.</summary>
    private static void PopsUp(SceneObject bubble)
    {
        var pop = bubble.AddComponent<GameTShowTalkPopupsView>();
        (pop.isScale, pop.startScale, pop.endScale, pop.scaleTime, pop.scaleType) = (true, Vector3.Zero, Vector3.One, 0.4f, TweenType.EaseOutBack);
        bubble.LocalScale = pop.startScale;
    }

    private static Text Line(SceneObject popup, string caption, string key, float y)
    {
        ShowText.Key(UiKit.Label(popup, caption + "Caption", caption, 28, new Vector2(-90f, y), new Vector2(200f, 40f), UiKit.InkSoft, TextAnchor.MiddleLeft), key);
        return UiKit.Label(popup, caption + "Value", "0", 30, new Vector2(100f, y), new Vector2(160f, 40f), UiKit.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
    }

    /// <summary>A dress-code row: its check mark "duihao" and the styles it matched.</summary>
    private static SceneObject Row(SceneObject popup, string name, string caption, string key, float y)
    {
        var row = UiKit.Node(popup, name, new Vector2(0f, y), new Vector2(390f, 32f));
        var mark = UiKit.Node(row, "duihao", new Vector2(-176f, 0f), new Vector2(28f, 28f));
        UiKit.Picture(mark, ShowArt.Check(), Color.White);
        // The first text of the row is the one the check fills in.
        UiKit.Label(row, "Styles", "", 22, new Vector2(80f, 0f), new Vector2(240f, 30f), UiKit.AccentDeep, TextAnchor.MiddleRight, FontStyle.Bold);
        ShowText.Key(UiKit.Label(row, "Caption", caption, 22, new Vector2(-100f, 0f), new Vector2(110f, 30f), UiKit.InkSoft, TextAnchor.MiddleLeft), key);
        row.SetActive(false);
        return row;
    }
}
