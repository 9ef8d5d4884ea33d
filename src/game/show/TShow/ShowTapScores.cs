namespace Mirlix.Game.Show.TShow;

/// <summary>The points of a show tap by the ring's horizontal scale, and the label the points earn.</summary>
public static class ShowTapScores
{
    /// <summary>The name of the ring child on every button body.</summary>
    public const string RingName = "Image - Button - BG";

    /// <summary>The clip every score label plays.</summary>
    public const string LabelClip = "Dance_UI_Cool_Effect";

    /// <summary>Points of a single or camera button: the best band lies just above a ring scale of 0.3.</summary>
    public static int Single(float scale) => Band(scale, 60, 70, 80, middleIncludesLow: false);

    /// <summary>Points of one body of a double button.</summary>
    public static int Double(float scale) => Band(scale, 40, 45, 50, middleIncludesLow: true);

    /// <summary>The label of a single or camera button's points.</summary>
    public static ShowTapLabel SingleLabel(int points) => Label(points, 80, 70, 60);

    /// <summary>The label of a double button's points.</summary>
    public static ShowTapLabel DoubleLabel(int points) => Label(points, 50, 45, 40);

    private static int Band(float s, int good, int cool, int perfect, bool middleIncludesLow)
    {
        if (s >= 1.0f)
        {
            return good;
        }

        if (s >= 0.7f)
        {
            return cool;
        }

        if (middleIncludesLow ? s >= 0.3f : s > 0.3f)
        {
            return perfect;
        }

        if (s >= 0.2f)
        {
            return cool;
        }

        return s >= 0f ? good : 0;
    }

    private static ShowTapLabel Label(int points, int perfect, int cool, int good)
    {
        if (points == perfect)
        {
            return ShowTapLabel.Perfect;
        }

        if (points == cool)
        {
            return ShowTapLabel.Cool;
        }

        return points == good ? ShowTapLabel.Good : ShowTapLabel.Miss;
    }
}

/// <summary>The label shown over a tapped button.</summary>
public enum ShowTapLabel
{
    Perfect = 0,
    Cool = 1,
    Good = 2,
    Miss = 3,
}
