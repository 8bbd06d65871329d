using System.Net;
using System.Text;
using Duende.IdentityModel.OidcClient.Browser;
using PowderRun.Engine.Platform;

namespace PowderRun.Engine.Social;

/// <summary>
/// Sign-in as desktop programs do it: the system browser opens the sign-in page and the answer comes back
/// to a listener on 127.0.0.1 at a free port, which only takes the one request on its own path.
/// </summary>
internal sealed class LoopbackBrowser(IUrlOpener opener, ILog log, SignInProgress? progress = null) : IBrowser, IDisposable
{
    private static readonly byte[] DonePage = Encoding.UTF8.GetBytes(
        "<!doctype html><html><head><meta charset=\"utf-8\"><title>PowderRun</title></head>" +
        "<body style=\"font-family:sans-serif;text-align:center;margin-top:3em\">" +
        "<h1>You are signed in</h1><p>You can close this page and go back to PowderRun.</p></body></html>");

    private HttpListener? _listener;

    /// <summary>
    /// Starts listening and returns the address the provider answers to. The port stays held until the
    /// browser is disposed, so no other program can take it while the player signs in.
    /// </summary>
    public string Listen()
    {
        _listener = LoopbackListener.Start(out var address);
        return address.AbsoluteUri;
    }

    public void Dispose() => _listener?.Close();

    public async Task<BrowserResult> InvokeAsync(BrowserOptions options, CancellationToken cancellationToken = default)
    {
        if (_listener is not { IsListening: true } listener)
            return new BrowserResult { ResultType = BrowserResultType.UnknownError, Error = $"cannot listen for the sign-in answer at {options.EndUrl}" };

        log.Info($"Sign in at: {options.StartUrl}");
        if (progress is not null)
            progress.Address = options.StartUrl;
        if (!opener.Open(options.StartUrl))
        {
            log.Warning("The browser could not be opened: open the address above to sign in.");
            if (progress is not null)
                progress.BrowserFailed = true;
        }

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(options.Timeout > TimeSpan.Zero ? options.Timeout : TimeSpan.FromMinutes(10));
        using var stop = timeout.Token.Register(listener.Stop);
        try
        {
            while (true)
            {
                var context = await listener.GetContextAsync().ConfigureAwait(false);
                var url = context.Request.Url;
                // a stray request (a favicon, another path) is turned away and the wait goes on
                if (url is null || url.AbsolutePath != "/" || string.IsNullOrEmpty(url.Query))
                {
                    context.Response.StatusCode = 404;
                    context.Response.Close();
                    continue;
                }
                // the browser goes on to the server's own "You are signed in" page, in the game's look; the
                // plain page here is for a browser that does not follow
                context.Response.Redirect(new Uri(new Uri(options.StartUrl), "../account/signed-in").AbsoluteUri);
                context.Response.StatusCode = 303;
                context.Response.ContentType = "text/html; charset=utf-8";
                await context.Response.OutputStream.WriteAsync(DonePage, CancellationToken.None).ConfigureAwait(false);
                context.Response.Close();
                return new BrowserResult { ResultType = BrowserResultType.Success, Response = url.Query };
            }
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
        {
            return timeout.IsCancellationRequested && !cancellationToken.IsCancellationRequested
                ? new BrowserResult { ResultType = BrowserResultType.Timeout, Error = "the sign-in page was not finished in time" }
                : new BrowserResult { ResultType = BrowserResultType.UserCancel, Error = "the sign-in was stopped" };
        }
    }}
