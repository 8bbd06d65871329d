namespace PowderRun.Engine.Platform;

/// <summary>
/// Carries requests on to the handler it wraps, and turns a failed connection into one whose message holds
/// the whole reason (<see cref="NetworkFailure.Reason"/>), for the libraries that report only the outer message.
/// </summary>
public sealed class ReasonHandler(HttpMessageHandler inner) : DelegatingHandler(inner)
{
    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        try
        {
            return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }
        catch (HttpRequestException e) when (e.InnerException is not null)
        {
            throw new HttpRequestException(NetworkFailure.Reason(e), e, e.StatusCode);
        }
    }
}
