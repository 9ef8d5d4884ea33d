namespace Norvane.Engine;

/// <summary>Helpers for the short lists the engine keeps per frame (cameras, canvases, overlays).</summary>
public static class ShortLists
{
    /// <summary>Sorts <paramref name="list"/> in place by insertion, keeping the order of items that compare equal
    /// and allocating nothing; meant for lists of a few dozen items at most.</summary>
    public static void SortStable<T>(List<T> list, Comparison<T> compare)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }
}
