using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Trailcast.EndToEnd.Tests.Video;

/// <summary>
/// An HTTP server on the loopback that serves the files of one folder (keeping connections open for
/// further requests) except one name, whose request it takes and never answers: a stream that
/// plays its first segments and then stalls.
/// </summary>
public sealed class StallingSegmentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly string _folder;
    private readonly string _neverAnswered;
    private readonly List<TcpClient> _clients = [];
    private readonly List<string> _requested = [];

    public StallingSegmentServer(string folder, string neverAnswered)
    {
        _folder = folder;
        _neverAnswered = neverAnswered;
        _listener.Start();
        _ = AcceptAsync();
    }

    /// <summary>The address of a file of the folder.</summary>
    public string UrlOf(string name) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/{name}";

    /// <summary>The names asked for so far, in order.</summary>
    public IReadOnlyList<string> Requested
    {
        get
        {
            lock (_requested)
                return [.. _requested];
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        lock (_clients)
            _clients.ForEach(client => client.Dispose());
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync();
                lock (_clients)
                    _clients.Add(client);
                _ = ServeAsync(client);
            }
        }
        catch (Exception exception) when (exception is ObjectDisposedException or SocketException)
        {
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            using var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
            while (await reader.ReadLineAsync() is { } requestLine)
            {
                while (await reader.ReadLineAsync() is { Length: > 0 })
                {
                }
                var name = Path.GetFileName(requestLine.Split(' ')[1]);
                lock (_requested)
                    _requested.Add(name);
                if (name == _neverAnswered)
                    return; // the connection stays open, silent, until the server is disposed
                var path = Path.Combine(_folder, name);
                var body = File.Exists(path) ? await File.ReadAllBytesAsync(path) : [];
                var status = File.Exists(path) ? "200 OK" : "404 Not Found";
                var head = $"HTTP/1.1 {status}\r\nContent-Length: {body.Length}\r\nConnection: keep-alive\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(body);
            }
        }
        catch (Exception exception) when (exception is IOException or ObjectDisposedException or SocketException)
        {
        }
    }
}
