/*
 * Guesses passwords against a running server and follows how the sign-in throttle answers.
 * Failures are counted for the account and for the address: the first test uses up the free
 * failures of one account, the second those of one address. Both then check that the owner can
 * still get in, from a browser used before or from another address. Waits pass by advancing the
 * server's clock, so nothing really sleeps.
 */
using System.Net;
using PowderRun.Server.Friends;
using PowderRun.Server.Tests.Friends;

namespace PowderRun.Server.Tests.Attacks;

/// <summary>A stranger guesses passwords: slowed down more with each guess, without locking the owner out.</summary>
public sealed class PasswordGuessingTests
{
    /// <summary>
    /// The page is opened before each try because the form is submitted from it. Unwrap turns the
    /// nested task into one that ends with the submit.
    /// </summary>
    private static Task<FormBrowser.Page> SignInAsync(FormBrowser browser, string name, string password) =>
        browser.OpenAsync(PageSession.SignInPath).ContinueWith(_ => browser.SubmitAsync(PageSession.SignInPath,
            new Dictionary<string, string> { ["username"] = name, ["password"] = password })).Unwrap();

    public static IEnumerable<object?[]> Guessers =>
        new[] { "one stranger", "strangers at many addresses" }.Select(g => new object?[] { g });

    [Theory, SqliteStore(nameof(Guessers)), PostgresStore(nameof(Guessers))]
    public async Task GuessesAtOneAccountWaitLongerEachTimeButTheOwnersBrowserStillSignsIn(StoreKind store, string guesser)
    {
        await using var server = await NetworkServer.StartAsync(store);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        // With many strangers there are two more than the free failures, so the last one has not
        // guessed at all when its turn comes.
        var strangers = Enumerable.Range(0, guesser == "one stranger" ? 1 : SignInThrottle.FreeAccountFailures + 2)
            .Select(i => new FormBrowser(server.BaseAddress, $"127.0.1.{i + 1}")).ToList();
        try
        {
            for (var i = 0; i < SignInThrottle.FreeAccountFailures; i++)
            {
                // A single stranger makes all the guesses; with many, each address makes one.
                Assert.Equal(HttpStatusCode.Unauthorized, (await SignInAsync(strangers[i % strangers.Count], "ann", "guess " + i)).Status);
            }

            // even the right password waits now, unless it comes from a browser the owner used before
            var held = await SignInAsync(strangers[^1], "ANN", "snowfall-42");
            // The name was typed in capitals, so a change of case does not escape the count. In
            // the case of many strangers this address is new, so the wait belongs to the account.
            Assert.Equal(HttpStatusCode.TooManyRequests, held.Status);
            Assert.Contains("Please wait 1 s", held.Body);
            // Ann's browser signed in when the player was made, which is why it is let through
            // while the account is held.
            var owner = await SignInAsync(ann.Browser, "ann", "snowfall-42");
            Assert.Equal(HttpStatusCode.OK, owner.Status);
            Assert.Equal("/feed", owner.Address.AbsolutePath);

            // each failure past the free ones doubles the wait
            foreach (var expected in new[] { 1, 2, 4, 8 })
            {
                // Advancing 1 s ends the first wait, so the next guess is checked, fails with 401
                // and sets a wait of 2 s. The guess right after it is turned away unchecked and
                // does not lengthen the wait, or advancing 2 s in the next round would not be
                // enough. The last round ends at 16 s.
                server.Clock.Advance(TimeSpan.FromSeconds(expected));
                Assert.Equal(HttpStatusCode.Unauthorized, (await SignInAsync(strangers[0], "ann", "guess again")).Status);
                Assert.Contains($"Please wait {2 * expected} s", (await SignInAsync(strangers[0], "ann", "and again")).Body);
            }
        }
        finally
        {
            strangers.ForEach(s => s.Dispose());
        }
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task GuessesFromOneAddressAtManyAccountsHoldBackThatAddressOnly(StoreKind store)
    {
        await using var server = await NetworkServer.StartAsync(store);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var stranger = new FormBrowser(server.BaseAddress, "127.0.2.1");
        for (var i = 0; i < SignInThrottle.FreeAddressFailures; i++)
        {
            // Each guess names a different account, so no account comes near its own limit and the
            // failures add up for the address alone.
            Assert.Equal(HttpStatusCode.Unauthorized, (await SignInAsync(stranger, "player" + i, "guess")).Status);
        }

        // This name has not been tried before, so what is held back is the address.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await SignInAsync(stranger, "someone-else", "guess")).Status);
        using var elsewhere = new FormBrowser(server.BaseAddress, "127.0.2.2");
        Assert.Equal("/feed", (await SignInAsync(elsewhere, "ann", "snowfall-42")).Address.AbsolutePath);
    }
}
