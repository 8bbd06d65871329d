namespace PowderRun.Engine.Platform;

/// <summary>HTTP GET requests that run in the background and are polled by the game.</summary>
public interface IHttp
{
    /// <summary>Starts a GET; never throws (a bad address comes back as a failed request).</summary>
    HttpRequest Get(string url);
}
