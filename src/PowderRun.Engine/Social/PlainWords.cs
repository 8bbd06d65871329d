using System.Net.Sockets;
using System.Security.Authentication;

namespace PowderRun.Engine.Social;

/// <summary>Why the network could not be reached, in the player's words, with the reason underneath.</summary>
public static class PlainWords
{
    public const string NotTrusted = "The server's certificate is not trusted";
    public const string NotReached = "The server cannot be reached";
    public const string NoAnswer = "The server did not answer in time";

    public static string For(Exception e)
    {
        // the useful reason sits inside: "see inner exception" tells a player nothing
        var inner = Innermost(e);
        if (Find<AuthenticationException>(e) is { } tls)
            return $"{NotTrusted}: {Reason(tls)}";
        if (e is TaskCanceledException or TimeoutException || inner is TimeoutException)
            return NoAnswer + ".";
        if (Find<SocketException>(e) is { } socket)
            return $"{NotReached}: {socket.Message}";
        return $"{NotReached}: {inner.Message}";
    }

    private static string Reason(AuthenticationException tls) =>
        tls.InnerException is { } deeper ? $"{tls.Message} ({Innermost(deeper).Message})" : tls.Message;

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException is { } inner)
            e = inner;
        return e;
    }

    private static T? Find<T>(Exception? e) where T : Exception
    {
        for (; e is not null; e = e.InnerException)
        {
            if (e is T found)
                return found;
        }
        return null;
    }
}
