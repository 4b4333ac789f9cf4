using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Menagerie.Tests.Data;

/// <summary>A small sheet server on 127.0.0.1: each path answers with a status and a body.</summary>
public sealed class SheetServer : IDisposable
{
    readonly HttpListener _listener = new();
    readonly Dictionary<string, (int Status, string Body)> _pages = new();
    readonly Task _loop;

    public string BaseAddress { get; }
    public List<string> Requests { get; } = new();

    public SheetServer()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseAddress = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseAddress);
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    public string Page(string path, string body, int status = 200)
    {
        lock (_pages) _pages["/" + path] = (status, body);
        return BaseAddress + path;
    }

    async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            var path = ctx.Request.Url!.AbsolutePath;
            (int Status, string Body) page;
            lock (_pages)
            {
                Requests.Add(path);
                page = _pages.TryGetValue(path, out var p) ? p : (404, "not here");
            }
            var bytes = Encoding.UTF8.GetBytes(page.Body);
            ctx.Response.StatusCode = page.Status;
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        try { _loop.Wait(2000); } catch (AggregateException) { }
    }
}
