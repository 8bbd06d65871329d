/*
 * Accepts requests on a loopback port and gives them all the same fixed body after the same delay,
 * whatever they ask. The constructor starts the accept loop in the background, and each answer
 * runs in a task of its own, so a slow one does not hold up the next. Dispose ends both the loop
 * and the answers still waiting.
 */
using System.Net;
using System.Text;
using PowderRun.Engine.Platform;

namespace PowderRun.EndToEnd.Tests;

/// <summary>A game server that misbehaves: it answers every request with garbage, or only after a long wait.</summary>
public sealed class JunkServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<string> _requests = [];
    private readonly List<string> _bearers = [];

    public JunkServer(string body, TimeSpan delay)
    {
        _listener = LoopbackListener.Start(out var address);
        Address = address;
        _ = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
                {
                    // Closing the listener in Dispose makes the pending wait throw, which is how
                    // the loop ends.
                    return;
                }
                // Noted before the delay, so a request whose caller gives up still counts.
                lock (_requests)
                {
                    _requests.Add(context.Request.Url!.PathAndQuery);
                    _bearers.Add(context.Request.Headers["Authorization"] ?? "");
                }
                _ = Task.Run(async () =>
                {
                    try
                    {
                        await Task.Delay(delay, _stop.Token);
                        var bytes = Encoding.UTF8.GetBytes(body);
                        await context.Response.OutputStream.WriteAsync(bytes);
                        context.Response.Close();
                    }
                    catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException)
                    {
                    }
                });
            }
        });
    }

    public Uri Address { get; }

    public IReadOnlyList<string> Requests
    {
        get
        {
            // Hands out a copy, since the loop may add to the list while a test reads it.
            lock (_requests)
                return _requests.ToList();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }
}
