using PowderRun.Engine.Platform;

namespace PowderRun.EndToEnd.Tests;

/// <summary>
/// Stands in for the system browser: the address the game opens is worked through the server's pages by
/// a script on a <see cref="FormBrowser"/>, and the sign-in's answer is delivered to the game's loopback
/// address as the browser would. Runs in the background, as a browser would beside the game.
/// </summary>
public sealed class ScriptedBrowser(Uri server, Func<FormBrowser, Task> signIn) : IUrlOpener
{
    private readonly List<string> _opened = [];
    private readonly List<Task> _running = [];

    public IReadOnlyList<string> Opened => _opened;

    /// <summary>What went wrong in a script, if anything.</summary>
    public Exception? Failure { get; private set; }

    public bool Open(string url)
    {
        lock (_opened)
            _opened.Add(url);
        var run = Task.Run(async () =>
        {
            try
            {
                using var browser = new FormBrowser(server);
                await browser.OpenAsync(url);
                if (browser.LeftTo is null)
                    await signIn(browser);
                if (browser.LeftTo is { } back)
                {
                    using var loopback = new HttpClient();
                    using var _ = await loopback.GetAsync(back);
                }
            }
            catch (Exception e)
            {
                Failure = e;
            }
        });
        lock (_running)
            _running.Add(run);
        return true;
    }

    /// <summary>A script that creates an account on the sign-in page.</summary>
    public static Func<FormBrowser, Task> NewPlayer(string firstName, string userName, string password = "snowfall-42") => async b =>
    {
        string returnUrl = System.Web.HttpUtility.ParseQueryString(b.Current.Address.Query)["returnUrl"] ?? "";
        await b.OpenAsync("account/create?returnUrl=" + Uri.EscapeDataString(returnUrl));
        await b.SubmitAsync("/account/create", new Dictionary<string, string>
        {
            ["first_name"] = firstName, ["username"] = userName, ["password"] = password,
        });
    };

    /// <summary>A script that signs in with an existing account.</summary>
    public static Func<FormBrowser, Task> Player(string userName, string password = "snowfall-42") => b =>
        b.SubmitAsync("/account/signin", new Dictionary<string, string> { ["username"] = userName, ["password"] = password });

    /// <summary>A script that closes the page without signing in.</summary>
    public static Func<FormBrowser, Task> Nobody => _ => Task.CompletedTask;
}
