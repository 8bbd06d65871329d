using PowderRun.Protocol;
using PowderRun.Server.Protocol;

namespace PowderRun.Server.Friends;

/// <summary>
/// The game protocol's guard, an endpoint filter on the protocol's routes. With the token check on,
/// a game request is answered only with the access token of the player it names (ID=) as a bearer
/// header: 401 without one, 403 with another player's; a request that names no player needs a token
/// too, and the caller is kept for the endpoint. Only then is the player's request budget charged, so
/// a request without a valid token never touches it. A refused request changes nothing.
/// </summary>
public static class ProtocolGuard
{
    /// <summary>Puts the guard (and the player's budget, when there is one) on the protocol's routes.</summary>
    public static RouteGroupBuilder Guard(this RouteGroupBuilder group, ServerOptions options, RequestLimits? limits)
    {
        if (!options.OpenProtocol)
        {
            group.AddEndpointFilter((invocation, next) => CheckTokenAsync(invocation, next, limits));
        }
        else if (limits is not null)
        {
            group.AddEndpointFilter((invocation, next) => ChargeNamedPlayerAsync(invocation, next, limits));
        }
        return group;
    }

    private static async ValueTask<object?> CheckTokenAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next,
        RequestLimits? limits)
    {
        var context = invocation.HttpContext;
        var caller = await context.RequestServices.GetRequiredService<AccessTokenCheck>().CheckAsync(context);
        if (caller.Answered)
        {
            return null;
        }
        if (caller.Account is not { } account)
        {
            if (limits?.TakeRefused(context) is { } refusedWait)
            {
                return new Refusal(refusedWait);
            }
            return Refuse(StatusCodes.Status401Unauthorized, "sign in first: this request needs the player's access token");
        }
        var player = caller.Token!.PlayerId;
        if (limits?.TakeForPlayer(player) is { } wait)
        {
            return new Refusal(wait);
        }
        var query = QueryText.Of(context.Request);
        if (query.Has(ProtocolKeys.Id) && (query.Find(ProtocolKeys.Id, out var id) != 1 || !id.Span.SequenceEqual(player)))
        {
            return Refuse(StatusCodes.Status403Forbidden, "this access token is another player's");
        }
        context.Features.Set(new ProtocolCaller(account.Id));
        return await next(invocation);
    }

    // with the protocol open the named id is all there is: many addresses may not flood one player's records
    private static ValueTask<object?> ChargeNamedPlayerAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next,
        RequestLimits limits)
    {
        var context = invocation.HttpContext;
        var named = QueryText.Of(context.Request).Find(ProtocolKeys.Id, out var id) == 1 && id.Length is > 0 and <= 20
            && QueryReader.IsDigits(id.Span);
        // a value no id can be is left to the query check (it gets 400)
        return named && limits.TakeForPlayer(id.Span.ToString()) is { } wait
            ? ValueTask.FromResult<object?>(new Refusal(wait))
            : next(invocation);
    }

    private static IResult Refuse(int status, string message) => new Refusal(0, status, message);

    // a refusal written as the guard always wrote it: one line of text, and a challenge with 401
    private sealed record Refusal(int Wait, int Status = StatusCodes.Status429TooManyRequests, string Message = "") : IResult
    {
        public Task ExecuteAsync(HttpContext context)
        {
            if (Status == StatusCodes.Status429TooManyRequests)
            {
                return RequestLimits.RefuseAsync(context, Wait);
            }
            context.Response.StatusCode = Status;
            if (Status == StatusCodes.Status401Unauthorized)
            {
                context.Response.Headers.WWWAuthenticate = "Bearer";
            }
            context.Response.ContentType = "text/plain; charset=utf-8";
            return context.Response.WriteAsync(Message);
        }
    }
}
