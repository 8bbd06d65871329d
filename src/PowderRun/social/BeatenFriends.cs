using System.Text;

namespace PowderRun.Social;

/// <summary>Who the player overtook on a slope since the play dialog, and how their names are joined.</summary>
public static class BeatenFriends
{
    /// <summary>
    /// The names, in stored order, of the friends whose rank is exactly one below the player's new rank; none
    /// unless the player moved up from <paramref name="lastRank"/>.
    /// </summary>
    public static List<string> Collect(int myRank, int lastRank, IReadOnlyList<int> ranks, IReadOnlyList<string> names)
    {
        var beaten = new List<string>();
        if (myRank >= lastRank)
            return beaten;
        for (int i = 0; i < ranks.Count && i < names.Count; i++)
        {
            if (ranks[i] == myRank + 1)
                beaten.Add(names[i]);
        }
        return beaten;
    }

    /// <summary>
    /// One name alone; two as "A and B"; three or more each followed by ", " but the last, with " and " after
    /// the next-to-last's comma ("A, B,  and C").
    /// </summary>
    public static string Join(IReadOnlyList<string> names)
    {
        switch (names.Count)
        {
            case 0:
                return "";
            case 1:
                return names[0];
            case 2:
                return names[0] + " and " + names[1];
        }
        var text = new StringBuilder();
        for (int i = 0; i < names.Count; i++)
        {
            text.Append(names[i]);
            if (i != names.Count - 1)
                text.Append(", ");
            if (i == names.Count - 2)
                text.Append(" and ");
        }
        return text.ToString();
    }
}
