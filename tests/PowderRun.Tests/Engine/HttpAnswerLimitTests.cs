/*
 * Checks that HttpClientHttp caps the size of an answer and keeps its error text short and
 * printable. A loopback listener accepts one connection, sends the raw head and body bytes of the
 * test row, and closes. The test polls the request until it is done, then compares its error and
 * bytes.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using PowderRun.Engine.Platform;

namespace PowderRun.Tests.Engine;

public sealed class HttpAnswerLimitTests
{
    private const int Cap = 64 * 1024;

    /// <summary>
    /// The first row announces far more than it sends, so the refusal must come from the stated
    /// length. The second gives no length and must be counted while it is read. The third is
    /// exactly at the cap and passes.
    /// </summary>
    public static IEnumerable<object[]> Answers =>
    [
        // head of the answer, bytes of body sent after it, what the request must end with
        ["HTTP/1.1 200 OK\r\nContent-Length: 1500000000\r\n\r\n", 4096, "answer too large"],
        ["HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n", 3 * Cap, "answer too large"],
        ["HTTP/1.1 200 OK\r\nContent-Length: 65536\r\n\r\n", Cap, null!],
        ["HTTP/1.1 503 " + new string('A', 5000) + "\u0007\u001b[2J\r\nContent-Length: 0\r\n\r\n", 0, "HTTP 503 AAAA"],
    ];

    [Theory, MemberData(nameof(Answers))]
    public async Task ABigAnswerIsRefusedAndAGarbageStatusLineIsCut(string head, int bodyBytes, string? failure)
    {
        // Port 0 lets the system pick a free port, read back below from LocalEndpoint.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var serve = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var request = new byte[4096];
            _ = await stream.ReadAsync(request);
            await stream.WriteAsync(Encoding.Latin1.GetBytes(head));
            var block = new byte[8192];
            try
            {
                for (int sent = 0; sent < bodyBytes; sent += block.Length)
                    await stream.WriteAsync(block.AsMemory(0, Math.Min(block.Length, bodyBytes - sent)));
            }
            catch (IOException)
            {
                // the game stopped reading: that is the point
            }
        });
        using var http = new HttpClientHttp(TimeSpan.FromSeconds(10), maxAnswerBytes: Cap);

        var answer = http.Get($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/big");

        Assert.True(SpinWait.SpinUntil(() => answer.IsDone, TimeSpan.FromSeconds(10)));
        if (failure is null)
        {
            Assert.Null(answer.Error);
            Assert.Equal(Cap, answer.Bytes.Length);
        }
        else
        {
            Assert.StartsWith(failure, answer.Error);
            // The 5000 letters must be cut and the control characters gone: at most 170
            // characters, printable ASCII or an ellipsis.
            Assert.Matches(@"^[\x20-\x7e…]{1,170}$", answer.Error!);
            Assert.Empty(answer.Bytes);
        }
        // Awaiting the server task brings out any exception it ended with.
        await serve.WaitAsync(TimeSpan.FromSeconds(10));
    }
}
