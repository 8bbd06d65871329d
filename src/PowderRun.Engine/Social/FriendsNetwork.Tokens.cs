using System.Runtime.CompilerServices;
using Duende.IdentityModel.OidcClient;
using PowderRun.Engine.Platform;

namespace PowderRun.Engine.Social;

// Sign-in, renewal and the player's id.
public sealed partial class FriendsNetwork
{
    private OidcClient Client(LoopbackBrowser browser, string redirectUri) => new(new OidcClientOptions
    {
        Authority = _settings.IssuerBase,
        ClientId = _settings.ClientId,
        Scope = _settings.Scopes,
        RedirectUri = redirectUri,
        Browser = browser,
        // the player's id comes from the graph, so nothing of the identity token is relied on
        IdentityTokenValidator = new NoValidationIdentityTokenValidator(),
        LoadProfile = false,
        BackchannelHandler = _handler,
        BackchannelTimeout = _settings.RequestTimeout,
    });

    private async Task SignInAsync(SocialResult result, SignInProgress progress, CancellationToken cancel)
    {
        // the client library keeps only a summary of why the network could not be reached; this keeps the reason
        await ReachAsync(cancel).ConfigureAwait(false);
        using var browser = new LoopbackBrowser(_opener, _log, progress);
        // the port is held from here on, so the address sent to the network is still ours when the answer comes
        var client = Client(browser, browser.Listen());
        var login = await client.LoginAsync(new LoginRequest { BrowserTimeout = (int)_settings.SignInTimeout.TotalSeconds }, cancel).ConfigureAwait(false);
        if (cancel.IsCancellationRequested)
        {
            result.Cancel();
            return;
        }
        if (login.IsError)
        {
            // the page closed or left unfinished is the player's cancel, not a failure
            if (login.Error is "UserCancel" or "Timeout")
                result.Cancel();
            else
                result.Fail(string.IsNullOrEmpty(login.ErrorDescription) ? login.Error : $"{login.Error}: {login.ErrorDescription}");
            return;
        }
        await _renewing.WaitAsync(_closing.Token).ConfigureAwait(false);
        try
        {
            string error = await AdoptAsync(login.AccessToken, login.RefreshToken, login.AccessTokenExpiration, userId: null).ConfigureAwait(false);
            if (error.Length > 0)
                result.Fail(error);
            else
                result.Succeed("");
        }
        finally
        {
            _renewing.Release();
        }
    }

    // Called holding _renewing. Returns an error text, empty on success.
    private async Task<string> RenewAsync(string refreshToken, string? userId)
    {
        // a renewal never comes back through the browser: nothing listens at its address
        using var browser = new LoopbackBrowser(_opener, _log);
        var client = Client(browser, $"http://127.0.0.1:{LoopbackListener.FreePort()}/");
        var renewed = await client.RefreshTokenAsync(refreshToken, cancellationToken: _closing.Token).ConfigureAwait(false);
        if (renewed.IsError)
        {
            // a refused token is dead for good; a network failure leaves it for the next try
            if (renewed.Error is "invalid_grant" or "invalid_client" or "unauthorized_client")
            {
                _refreshToken = null;
                _token = null;
                Volatile.Write(ref _toStore, new StrongBox<string?>(null));
            }
            return string.IsNullOrEmpty(renewed.ErrorDescription) ? renewed.Error : $"{renewed.Error}: {renewed.ErrorDescription}";
        }
        return await AdoptAsync(renewed.AccessToken, string.IsNullOrEmpty(renewed.RefreshToken) ? refreshToken : renewed.RefreshToken,
            renewed.AccessTokenExpiration, userId).ConfigureAwait(false);
    }

    // Called holding _renewing: takes the new tokens, learns the player's id, keeps the refresh token.
    private async Task<string> AdoptAsync(string accessToken, string? refreshToken, DateTimeOffset expires, string? userId)
    {
        if (string.IsNullOrEmpty(accessToken))
            return "the network gave no access token";
        userId ??= await PlayerIdAsync(accessToken).ConfigureAwait(false);
        if (userId is null)
            return "the network did not say who signed in";
        _expires = expires == default ? _clock.GetUtcNow().AddHours(1) : expires;
        _token = new SocialAccessToken(userId, _settings.Scopes.Split(' ', StringSplitOptions.RemoveEmptyEntries), accessToken);
        if (!string.IsNullOrEmpty(refreshToken) && refreshToken != _refreshToken)
        {
            _refreshToken = refreshToken;
            Volatile.Write(ref _toStore, new StrongBox<string?>(refreshToken));
        }
        ScheduleRenewal();
        return "";
    }

    private async Task<string?> PlayerIdAsync(string accessToken)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _settings.IssuerBase + "graph/me?fields=id");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", accessToken);
        using var response = await _graph.SendAsync(request, _closing.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            return null;
        var me = SocialJson.TryParseObject(await response.Content.ReadAsStringAsync(_closing.Token).ConfigureAwait(false));
        return me is null ? null : SocialJson.Text(me, "id") is { Length: > 0 } id ? id : null;
    }

    /// <summary>The token to send now, renewed first when it is about to run out.</summary>
    private async Task<SocialAccessToken?> FreshTokenAsync()
    {
        if (_token is null || _clock.GetUtcNow() < _expires - RenewAhead)
            return _token;
        await _renewing.WaitAsync(_closing.Token).ConfigureAwait(false);
        try
        {
            if (_token is not null && _refreshToken is { } refresh && _clock.GetUtcNow() >= _expires - RenewAhead)
            {
                string error = await RenewAsync(refresh, _token.UserId).ConfigureAwait(false);
                if (error.Length > 0)
                    _log.Warning($"friends network: the login was not renewed: {error}");
            }
            return _token;
        }
        finally
        {
            _renewing.Release();
        }
    }

    // Renews in the background shortly before the token runs out, so game-server requests carry a live one.
    private void ScheduleRenewal()
    {
        var wait = _expires - RenewAhead - _clock.GetUtcNow();
        if (wait < TimeSpan.FromSeconds(5))
            wait = TimeSpan.FromSeconds(5);
        var expires = _expires;
        _ = Task.Run(async () =>
        {
            try
            {
                await Task.Delay(wait, _clock, _closing.Token).ConfigureAwait(false);
                if (_expires == expires)
                    await FreshTokenAsync().ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
            catch (Exception e)
            {
                _log.Warning($"friends network: the login was not renewed: {e.Message}");
            }
        });
    }
}
