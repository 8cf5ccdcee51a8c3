/*
 * Serves canned HTTP answers to tests over a loopback socket. The constructor starts AcceptLoop in
 * the background, which hands each connection to its own Serve task; Serve reads one request head,
 * records its target, looks up the path and writes one answer before closing. The test thread and
 * these tasks share the routes, targets and clients, hence the concurrent collections. Add a route
 * before requesting it, since an unknown path is answered with a 500.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Silverback.Tests.Shared;

/// <summary>How the local test server answers one request.</summary>
public enum ServerBehaviour
{
    /// <summary>200 with the configured body.</summary>
    Ok,
    /// <summary>Accepts the connection and never answers.</summary>
    NeverAnswer,
    /// <summary>500 with a short body.</summary>
    ServerError,
    /// <summary>200 that streams about 50 MB without a declared length.</summary>
    Huge,
    /// <summary>302 to a file address.</summary>
    RedirectToFile,
}

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 for tests: records every request target (path and query) in order and
/// answers each path as configured. Closes its connections when disposed.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, (ServerBehaviour Behaviour, byte[] Body, string ContentType)> _routes = new();
    private readonly ConcurrentQueue<string> _targets = new();
    /// <summary>
    /// Kept so that Dispose can close connections still open, such as one whose client never
    /// finished its request head.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> _clients = new();

    public LocalHttpServer()
    {
        // Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
        // The real number is known only after Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    /// <summary>Request targets received so far ("/collect?v=1&amp;..."), oldest first.</summary>
    public IReadOnlyList<string> Targets => _targets.ToArray();

    /// <summary>
    /// Routing a path again replaces its answer. The body is used by Ok and ServerError only, and
    /// ServerError sends it as text/plain whatever contentType says.
    /// </summary>
    public void Route(string path, ServerBehaviour behaviour, string body = "", string contentType = "application/json") =>
        _routes[path] = (behaviour, Encoding.UTF8.GetBytes(body), contentType);

    public void Route(string path, byte[] body, string contentType) => _routes[path] = (ServerBehaviour.Ok, body, contentType);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener surfaces here as an exception, which is the
            // normal way out of the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _clients.Add(client);
            // Not awaited, so a connection that is never answered does not hold up the next one.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            NetworkStream stream = client.GetStream();
            string? target = await ReadRequestTarget(stream);
            if (target is null) return;
            // Recorded before the answer is written, so a test that has received a response will
            // find its target in Targets.
            _targets.Enqueue(target);
            // "/collect?v=1" is recorded whole but matched as "/collect".
            string path = target.Split('?')[0];
            if (!_routes.TryGetValue(path, out var route)) route = (ServerBehaviour.ServerError, Encoding.UTF8.GetBytes("no route"), "text/plain");
            switch (route.Behaviour)
            {
                case ServerBehaviour.NeverAnswer:
                    // Ends only through cancellation, which throws to the catch below; the finally
                    // then closes the connection.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    break;
                case ServerBehaviour.ServerError:
                    await WriteHead(stream, "500 Internal Server Error", "text/plain", route.Body.Length);
                    await stream.WriteAsync(route.Body, _stop.Token);
                    break;
                case ServerBehaviour.RedirectToFile:
                    await WriteRaw(stream, "HTTP/1.1 302 Found\r\nLocation: file:///etc/passwd\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                    break;
                case ServerBehaviour.Huge:
                    // With no Content-Length, the client learns where the body ends only from the
                    // connection closing.
                    await WriteRaw(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n");
                    byte[] chunk = new byte[64 * 1024];
                    Array.Fill(chunk, (byte)'[');
                    // 800 chunks of 65,536 bytes make 52,428,800. A client that hangs up earlier
                    // makes a write throw, which ends the stream.
                    for (int sent = 0; sent < 50 * 1024 * 1024 && !_stop.IsCancellationRequested; sent += chunk.Length)
                        await stream.WriteAsync(chunk, _stop.Token);
                    break;
                default:
                    await WriteHead(stream, "200 OK", route.ContentType, route.Body.Length);
                    await stream.WriteAsync(route.Body, _stop.Token);
                    break;
            }
            await stream.FlushAsync(_stop.Token);
        }
        catch (Exception)
        {
            // The client went away or the server is stopping: nothing to report in a test server.
        }
        finally
        {
            client.Dispose();
        }
    }

    private static async Task<string?> ReadRequestTarget(NetworkStream stream)
    {
        var head = new StringBuilder();
        byte[] one = new byte[1];
        // Reads byte by byte up to the blank line, so a request body is left unread. The cap of
        // 16,384 characters bounds a head that never ends; its first line is still parsed.
        while (head.Length < 16 * 1024)
        {
            int read = await stream.ReadAsync(one);
            // The client closed before completing its head, so no target is recorded and no answer
            // sent.
            if (read == 0) return null;
            head.Append((char)one[0]);
            if (head.Length >= 4 && head.ToString(head.Length - 4, 4) == "\r\n\r\n") break;
        }
        string firstLine = head.ToString().Split("\r\n")[0];
        string[] parts = firstLine.Split(' ');
        // "GET /a?b=1 HTTP/1.1" splits into three parts and yields "/a?b=1".
        return parts.Length >= 2 ? parts[1] : null;
    }

    private Task WriteHead(NetworkStream stream, string status, string contentType, int length) =>
        WriteRaw(stream, $"HTTP/1.1 {status}\r\nContent-Type: {contentType}\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n");

    private async Task WriteRaw(NetworkStream stream, string text) => await stream.WriteAsync(Encoding.ASCII.GetBytes(text), _stop.Token);

    public void Dispose()
    {
        // Cancelling ends the accept loop, the waits and the writes. Head reads take no token, so
        // closing the clients is what ends those.
        _stop.Cancel();
        _listener.Stop();
        foreach (TcpClient client in _clients) client.Dispose();
    }
}
