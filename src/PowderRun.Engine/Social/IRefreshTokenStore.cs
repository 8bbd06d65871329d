namespace PowderRun.Engine.Social;

/// <summary>Where a sign-in's refresh token is kept between runs (enciphered by the game's saved-game store).</summary>
public interface IRefreshTokenStore
{
    /// <summary>The kept token, or null; called on the main thread.</summary>
    string? Load();

    /// <summary>Keeps <paramref name="refreshToken"/> (null forgets it); called on the main thread, during a frame.</summary>
    void Store(string? refreshToken);
}
