using PowderRun.Engine.Platform;
using PowderRun.Engine.Social;
using PowderRun.State;

namespace PowderRun.Social;

/// <summary>The friends network's refresh token, kept enciphered in the saved game's store so a later start signs in on its own.</summary>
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
