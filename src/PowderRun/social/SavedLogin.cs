using PowderRun.Engine.Platform;
using PowderRun.Engine.Social;
using PowderRun.State;

namespace PowderRun.Social;

/// <summary>
/// The saved game's entry where the friends network's refresh token was once kept, enciphered with the
/// saved game's shipped password: read once to move the token to a safer place, then cleared.
/// </summary>
public sealed class SavedLogin(ISettingsStore settings, ILog log) : IRefreshTokenStore
{
    public string? Load() => GlobalVars.OpenSaveStore(settings, log).GetString(SaveKeys.FriendsLogin) is { Length: > 0 } token ? token : null;

    public void Store(string? refreshToken)
    {
        var store = GlobalVars.OpenSaveStore(settings, log);
        if (refreshToken is null)
            store.Inner.DeleteKey(store.StoredName(SaveKeys.FriendsLogin));
        else
            store.SetString(SaveKeys.FriendsLogin, refreshToken);
        store.Save();
    }
}
