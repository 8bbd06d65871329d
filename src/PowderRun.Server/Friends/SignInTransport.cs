/*
 * Middleware that answers 400 to plain http requests under the guarded paths unless both ends of
 * the connection are loopback, and hands other requests on untouched. It has to run ahead of the
 * endpoints it guards, since it can only hold back what comes after it.
 */
using System.Net;

namespace PowderRun.Server.Friends;

/// <summary>Passwords and tokens travel over plain http only when the browser or game is on this machine.</summary>
public static class SignInTransport
{
    private static readonly string[] Guarded = ["/connect", "/account"];

    public static Task RequireHttpsOffLoopback(HttpContext context, RequestDelegate next)
    {
        if (!context.Request.IsHttps && IsGuarded(context.Request.Path) && !IsLocal(context.Connection))
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            context.Response.ContentType = "text/plain; charset=utf-8";
            return context.Response.WriteAsync("signing in needs https from another machine: start the server with --cert");
        }
        return next(context);
    }

    private static bool IsGuarded(PathString path)
    {
        foreach (var guarded in Guarded)
        {
            // Whole segments are compared, ignoring case: "/account/create" is guarded,
            // "/accounts" is not.
            if (path.StartsWithSegments(guarded))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// An unknown address at either end counts as remote.
    /// </summary>
    private static bool IsLocal(ConnectionInfo connection) =>
        connection.RemoteIpAddress is { } remote && IPAddress.IsLoopback(remote)
        && connection.LocalIpAddress is { } local && IPAddress.IsLoopback(local);
}
