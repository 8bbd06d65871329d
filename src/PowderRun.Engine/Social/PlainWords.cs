using PowderRun.Engine.Platform;

namespace PowderRun.Engine.Social;

/// <summary>Why the network could not be reached, in the player's words, with the reason underneath.</summary>
public static class PlainWords
{
    public const string NotTrusted = "The server's certificate is not trusted";
    public const string NotReached = "The server cannot be reached";
    public const string NoAnswer = "The server did not answer in time";

    public static string For(Exception e)
    {
        if (NetworkFailure.IsCertificateProblem(e))
            return $"{NotTrusted}: {NetworkFailure.Reason(e)}";
        if (e is TaskCanceledException or TimeoutException || Innermost(e) is TimeoutException)
            return NoAnswer + ".";
        // the useful reason sits inside ("Connection refused"): the outer message tells a player nothing
        return $"{NotReached}: {Innermost(e).Message}";
    }

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException is { } inner)
            e = inner;
        return e;
    }
}
