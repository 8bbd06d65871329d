using System.Globalization;

namespace PowderRun.Server.Friends;

/// <summary>The player a game request was made by, as its access token proves; set by the protocol's guard.</summary>
public sealed record ProtocolCaller(long Id)
{
    /// <summary>The caller of a checked request, or null when the protocol is open.</summary>
    public static ProtocolCaller? Of(HttpContext context) => context.Features.Get<ProtocolCaller>();

    /// <summary>
    /// Of <paramref name="ids"/>, those the caller may ask about: their friends and themselves, in the
    /// order asked. With the protocol open there is no caller, and every id is kept.
    /// </summary>
    public static async Task<IReadOnlyList<string>> OnlyFriendsAsync(HttpContext context, IReadOnlyList<string> ids)
    {
        if (Of(context) is not { } caller || ids.Count == 0)
        {
            return ids;
        }
        var numbers = new List<long>(ids.Count);
        foreach (var id in ids)
        {
            // an id too large for an account is nobody's friend
            if (long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            {
                numbers.Add(number);
            }
        }
        var strangers = (await context.RequestServices.GetRequiredService<FriendGraph>().NotFriendsAsync(caller.Id, numbers))
            .Where(n => n != caller.Id).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToHashSet(StringComparer.Ordinal);
        return ids.Where(id => !strangers.Contains(id) && long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out _)).ToList();
    }
}
