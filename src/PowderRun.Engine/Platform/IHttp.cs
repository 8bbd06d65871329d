namespace PowderRun.Engine.Platform;

/// <summary>HTTP GET requests that run in the background and are polled by the game.</summary>
public interface IHttp
{
    /// <summary>Starts a GET; never throws (a bad address comes back as a failed request).</summary>
    HttpRequest Get(string url);

    /// <summary>
    /// Starts a GET that carries <c>Authorization: Bearer <paramref name="bearerToken"/></c> (a plain GET when
    /// the token is empty). The token is a secret: implementations never log it.
    /// </summary>
    HttpRequest Get(string url, string bearerToken);

    /// <summary>
    /// Starts a POST of <paramref name="body"/> as <c>text/plain</c> UTF-8, with the bearer token when it is not
    /// empty; never throws. A refusal comes back as a failed request whose error carries the answer's first line.
    /// </summary>
    HttpRequest PostText(string url, string body, string bearerToken);
}
