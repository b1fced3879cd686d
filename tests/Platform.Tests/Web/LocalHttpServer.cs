/*
 * Serves canned HTTP answers over real sockets for the web request tests. The constructor starts
 * listening and launches AcceptLoopAsync, which hands each connection to its own ServeAsync task;
 * that task reads the request head, picks an answer by path and closes the connection. The shared
 * stop token ends pending accepts, reads, writes and the hanging route when Dispose cancels it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Platform.Tests.Web;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with fixed routes, so requests can be tested without the
/// network: every answer closes its connection; "/hang" reads the request and never answers.
/// </summary>
internal sealed class LocalHttpServer : IDisposable
{
    public const int BigBodyBytes = 3 << 19; // 1.5 MB

    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    /// <summary>
    /// Serving tasks run in parallel and tests read from another thread, hence the interlocked
    /// increment and volatile read.
    /// </summary>
    private int requestCount;

    public LocalHttpServer()
    {
        // Port 0 lets the system choose a free port, so servers in parallel tests don't clash. The
        // real number is known only after Start.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(AcceptLoopAsync);
    }

    public int Port { get; }

    public int RequestCount => Volatile.Read(ref requestCount);

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Dispose()
    {
        // Cancelling first releases the pending accept and any hanging request. The wait is
        // bounded so that a stuck loop can't block the test run, and the token source goes last
        // because the loop uses it.
        stop.Cancel();
        listener.Stop();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }

        stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                // Cancellation and a stopped listener both surface here as exceptions and end the
                // loop.
                return;
            }

            // Not awaited, so a client on the hanging route doesn't keep others from being
            // accepted.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var path = await ReadRequestPathAsync(stream);
            // Counts requests once their head has been read, whatever the path, so a test can
            // check that nothing arrived.
            Interlocked.Increment(ref requestCount);
            switch (path)
            {
                case "/hello":
                    await RespondAsync(stream, "200 OK", "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("hello, 世界"));
                    break;
                case "/json":
                    await RespondAsync(stream, "200 OK", "application/json", Encoding.UTF8.GetBytes("{\"datetime\":\"2024-05-06T07:08:09.123+08:00\"}"));
                    break;
                case "/missing":
                    await RespondAsync(stream, "404 Not Found", "text/plain", Encoding.UTF8.GetBytes("no such page"));
                    break;
                case "/broken":
                    await RespondAsync(stream, "500 Internal Server Error", "text/plain", Encoding.UTF8.GetBytes("oops"));
                    break;
                case "/big":
                    await RespondAsync(stream, "200 OK", "text/plain", new byte[BigBodyBytes]);
                    break;
                case "/big-unsized":
                    // Without a Content-Length the client can't know the size in advance; it
                    // learns where the body ends only from the connection closing.
                    await RespondAsync(stream, "200 OK", "text/plain", new byte[BigBodyBytes], sized: false);
                    break;
                case "/hang":
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    break;
                default:
                    await RespondAsync(stream, "400 Bad Request", "text/plain", []);
                    break;
            }
        }
        catch (Exception)
        {
            // The client went away or the server is stopping.
        }
    }

    private async Task<string> ReadRequestPathAsync(NetworkStream stream)
    {
        var received = new StringBuilder();
        var buffer = new byte[1024];
        // The head may arrive in several reads, so bytes are gathered until the blank line that
        // ends the headers. A client that closes early leaves whatever came so far.
        while (!received.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await stream.ReadAsync(buffer, stop.Token);
            if (read == 0)
            {
                break;
            }

            received.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        // "GET /hello HTTP/1.1" gives "/hello". With no second word the path is empty, which falls
        // through to the 400 answer.
        var requestLine = received.ToString().Split("\r\n")[0].Split(' ');
        return requestLine.Length > 1 ? requestLine[1] : "";
    }

    private async Task RespondAsync(NetworkStream stream, string status, string contentType, byte[] body, bool sized = true)
    {
        // The length counts bytes, not characters: "hello, 世界" has 9 characters but 13 bytes in
        // UTF-8.
        var head = $"HTTP/1.1 {status}\r\nContent-Type: {contentType}\r\n{(sized ? $"Content-Length: {body.Length}\r\n" : "")}Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
        await stream.WriteAsync(body, stop.Token);
        await stream.FlushAsync(stop.Token);
    }
}
