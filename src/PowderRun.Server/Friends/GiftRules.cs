using System.Globalization;
using Microsoft.EntityFrameworkCore;
using PowderRun.Server.Storage;

namespace PowderRun.Server.Friends;

/// <summary>
/// Who may give whom a gift: only friends, whose accounts exist, and at most <see cref="DailyCap"/>
/// gifts a sender a day. Each gift made is news for the friend who gets it.
/// </summary>
public sealed class GiftRules(FriendGraph graph, FriendsDb db, NewsHub news)
{
    /// <summary>Most gifts (tries and extras) one player sends in a day.</summary>
    public const int DailyCap = 500;

    /// <summary>True when every one of <paramref name="to"/> is a friend of <paramref name="from"/>.</summary>
    public async Task<bool> AllFriendsAsync(string from, IReadOnlyList<string> to)
    {
        if (!TryId(from, out var sender))
        {
            return false;
        }
        var ids = new List<long>(to.Count);
        foreach (var text in to)
        {
            if (!TryId(text, out var id))
            {
                return false;
            }
            ids.Add(id);
        }
        return (await graph.NotFriendsAsync(sender, ids)).Count == 0;
    }

    /// <summary>Tells each friend of the gift made for them.</summary>
    public async Task AnnounceAsync(string from, IReadOnlyList<SentGift> gifts)
    {
        if (gifts.Count == 0 || !TryId(from, out var sender)
            || await db.Accounts.AsNoTracking().Where(a => a.Id == sender).Select(a => a.FirstName).FirstOrDefaultAsync() is not { } name)
        {
            return;
        }
        foreach (var gift in gifts)
        {
            if (TryId(gift.To, out var to))
            {
                await news.PublishAsync(to, NewsEvents.Gift, NewsEvents.GiftSent(sender, name, gift.Id));
            }
        }
    }

    private static bool TryId(string text, out long id) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id);
}
