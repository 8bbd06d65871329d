/*
 * Signing out drops the tokens in memory under _renewing, then asks the server to revoke the
 * refresh token. SignOut returns at once; its background task fills in the SocialResult. The
 * stored login goes later, when AdvanceFrame hands the queued null to the store. ReachAsync serves
 * the other direction: SignInAsync awaits it before the browser is involved.
 */
using System.Runtime.CompilerServices;
using Duende.IdentityModel.Client;

namespace PowderRun.Engine.Social;

// The sign-in as the player sees it (waiting, cancelled, why it failed) and the sign-out.
public sealed partial class FriendsNetwork
{
    public SignInProgress? SignInWaiting => _signInWaiting;

    /// <summary>
    /// Cancels the token that ReachAsync and LoginAsync run under; with no sign-in open the field
    /// is null and nothing happens.
    /// </summary>
    public void CancelSignIn() => _signInCancel?.Cancel();

    public SocialResult SignOut()
    {
        var result = new SocialResult();
        _ = Task.Run(async () =>
        {
            string? refresh;
            try
            {
                // Waits out a renewal in progress, which could otherwise put its new tokens back
                // after they are cleared here.
                await _renewing.WaitAsync(_closing.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                result.Fail("closed");
                return;
            }
            try
            {
                // forgotten here first: whatever the network says, this game is signed out
                refresh = _refreshToken;
                _refreshToken = null;
                _token = null;
                // A box holding null tells the store to forget the login, while a null _toStore
                // means there is nothing to hand over.
                Volatile.Write(ref _toStore, new StrongBox<string?>(null));
            }
            finally
            {
                _renewing.Release();
            }
            if (refresh is null)
            {
                result.Succeed("");
                return;
            }
            string problem;
            try
            {
                problem = await RevokeAsync(refresh).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Cancellation by Dispose lands here too, so the polled result still finishes.
                problem = PlainWords.For(e);
            }
            if (problem.Length == 0)
            {
                result.Succeed("");
                return;
            }
            _log.Warning("friends network: the login was not revoked: " + problem);
            // The tokens are already gone locally, so this failure concerns only the server's
            // side.
            result.Fail("Signed out here, but the server was not told: " + problem);
        });
        return result;
    }

    // RFC 7009 at the endpoint the discovery document names. Returns an error text, empty on success.
    private async Task<string> RevokeAsync(string refreshToken)
    {
        var discovery = await _graph.GetDiscoveryDocumentAsync(_settings.IssuerBase, _closing.Token).ConfigureAwait(false);
        if (discovery.IsError)
            return discovery.Exception is { } e ? PlainWords.For(e) : discovery.Error ?? "no discovery document";
        if (string.IsNullOrEmpty(discovery.RevocationEndpoint))
            return "the server names no revocation endpoint";
        var revoked = await _graph.RevokeTokenAsync(new TokenRevocationRequest
        {
            Address = discovery.RevocationEndpoint,
            ClientId = _settings.ClientId,
            Token = refreshToken,
            TokenTypeHint = "refresh_token",
        }, _closing.Token).ConfigureAwait(false);
        if (!revoked.IsError)
            return "";
        // With neither an exception nor an error text, a 503 answer gives "HTTP 503".
        return revoked.Exception is { } failure ? PlainWords.For(failure) : revoked.Error ?? $"HTTP {(int)revoked.HttpStatusCode}";
    }

    // Throws, with the reason inside, when the network's discovery document cannot be had.
    private async Task ReachAsync(CancellationToken cancel)
    {
        // IssuerBase is joined without a separator, so it must end in '/'.
        using var response = await _graph.GetAsync(_settings.IssuerBase + ".well-known/openid-configuration", cancel).ConfigureAwait(false);
        // GetAsync does not throw on an error status, so a 404 is turned into an exception here.
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
    }
}
