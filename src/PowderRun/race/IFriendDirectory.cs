using PowderRun.Engine.Rendering;

namespace PowderRun.Race;

/// <summary>What the race needs to know of the player's friends: names and pictures by identifier.</summary>
public interface IFriendDirectory
{
    bool HasFriends { get; }

    /// <summary>The friend's first name, or "Unknown".</summary>
    string FirstName(string id);

    /// <summary>The friend's picture if it has been fetched already.</summary>
    Sprite? CachedPicture(string id);

    /// <summary>Fetches the friend's picture; <paramref name="done"/> gets null when there is none.</summary>
    void LoadPicture(string id, Action<Sprite?> done);
}
