namespace Mirlix.Game.Show.TShow;

/// <summary>The show result's rules: the dress-code bonus of one outfit row and the stars of a total.</summary>
public static class ShowResult
{
    /// <summary>Points for each of today's styles that a worn item carries.</summary>
    public const int StyleBonus = 800;

    /// <summary>One dress-code row: whether it shows, its text, its bonus and whether it shows the error sign.</summary>
    public readonly record struct RowCheck(bool Shown, string Text, int Bonus, bool ErrorSign);

    /// <summary>The stars, the title index and the analytics name of a total.</summary>
    public readonly record struct Stars(int Count, int TitleIndex, string Name)
    {
        public bool IsWin => Count >= 4;
    }

    /// <summary>Checks the tags of the item worn in a row's category against today's two styles.</summary>
    public static RowCheck CheckRow(IReadOnlyCollection<string> tags, string master, string deputy, string masterName,
        string deputyName)
    {
        if (tags.Count == 0)
        {
            return new RowCheck(false, "", 0, false);
        }

        var count = 0;
        var text = "";
        if (tags.Contains(master))
        {
            text = masterName;
            count++;
        }

        if (tags.Contains(deputy))
        {
            text = count == 0 ? deputyName : text + " & " + deputyName;
            count++;
        }

        return count == 0
            ? new RowCheck(true, masterName, 0, true)
            : new RowCheck(true, text, count * StyleBonus, false);
    }

    public static Stars StarsFor(int total) => total switch
    {
        >= 10000 => new Stars(5, 0, "Stars_5"),
        >= 7000 => new Stars(4, 1, "Stars_4"),
        >= 5000 => new Stars(3, 2, "Stars_3"),
        >= 3000 => new Stars(2, 3, "Stars_2"),
        _ => new Stars(1, 3, "Stars_1"),
    };

    /// <summary>The designer's comment key for a total and a draw (0 or 1 for a good total, 0 to 2 otherwise).</summary>
    public static string CommentKey(int total, int draw) => total >= 7000
        ? (draw == 1 ? "txt_showend_nicework" : "txt_showend_Congratulations")
        : draw switch
        {
            2 => "txt_show_do_better",
            1 => "txt_showend_notbad",
            _ => "txt_showend_nicetry",
        };
}
