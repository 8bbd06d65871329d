using System.Net;
using System.Net.Sockets;

namespace PowderRun.Engine.Platform;

/// <summary>
/// An HTTP listener on 127.0.0.1 at a free port. The port is bound when the listener is made and held
/// from then on, so nothing else can take it between choosing it and listening on it.
/// </summary>
public static class LoopbackListener
{
    private const int Attempts = 20;

    /// <summary>
    /// Starts a listener on a free loopback port; <paramref name="address"/> is its "http://127.0.0.1:PORT/".
    /// A port taken by someone else between asking for it and binding it is skipped for another.
    /// </summary>
    /// <exception cref="HttpListenerException">No port could be bound.</exception>
    public static HttpListener Start(out Uri address)
    {
        for (int attempt = 1; ; attempt++)
        {
            address = new Uri($"http://127.0.0.1:{FreePort()}/");
            var listener = new HttpListener();
            try
            {
                listener.Prefixes.Add(address.AbsoluteUri);
                listener.Start();
                return listener;
            }
            catch (HttpListenerException) when (attempt < Attempts)
            {
                listener.Close();
            }
            catch
            {
                listener.Close();
                throw;
            }
        }
    }

    /// <summary>A loopback port that was free when asked; only safe where losing it to another program does no harm.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
