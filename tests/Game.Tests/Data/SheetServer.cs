/*
 * Runs an HTTP listener on a loopback port so that tests can fetch tables over real requests and
 * see which paths were asked for. Tests put answers in with Page or ServeAll at any time after
 * construction, and a background loop looks each request up in the same dictionary, one request
 * after another. That dictionary is also the lock object for both sides, since the test thread
 * writes while the loop reads. Dispose stops the listener, which is what ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Menagerie.Tests.Data;

/// <summary>A small sheet server on 127.0.0.1: each path answers with a status and a body.</summary>
public sealed class SheetServer : IDisposable
{
    readonly HttpListener _listener = new();
    readonly Dictionary<string, (int Status, string Body, string? Location)> _pages = new();
    readonly Task _loop;

    public string BaseAddress { get; }
    public List<string> Requests { get; } = new();

    public SheetServer()
    {
        // An HttpListener prefix needs a concrete port, so binding to port 0 lets the system pick
        // a free one; the probe has to be stopped before the listener can take that port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseAddress = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseAddress);
        _listener.Start();
        // Comes after Start because the loop runs only while the listener is listening and would
        // otherwise return at once.
        _loop = Task.Run(Serve);
    }

    public string Page(string path, string body, int status = 200, string? location = null)
    {
        // The key carries the leading slash that AbsolutePath has, and the path must already be
        // escaped. A second call for the same path replaces the answer.
        lock (_pages) _pages["/" + path] = (status, body, location);
        return BaseAddress + path;
    }

    /// <summary>
    /// Serves every shipped table and layout (read with <paramref name="read"/>, by path under the resources), the
    /// files in <paramref name="replaced"/> with other texts, and points the game's fourteen addresses at them.
    /// </summary>
    public void ServeAll(Menagerie.Game.GameManager gm, Func<string, string> read, Dictionary<string, string>? replaced = null)
    {
        // Only the file name becomes the path, so names must differ across folders. Escaping turns
        // "QZ_DB - QUEST.csv" into "QZ_DB%20-%20QUEST.csv", the form in which AbsolutePath reports
        // it. Replacements are keyed by the whole relative path instead.
        string Serve(string file) => Page(Uri.EscapeDataString(Path.GetFileName(file)), replaced != null && replaced.TryGetValue(file, out var t) ? t : read(file));
        var d = gm.csvDatas;
        d.URL_MAIN_STAGE = Serve("0.StageData/QZ_DB_STAGE - MAIN_STAGE.csv");
        d.URL_CANYON_STAGE = Serve("0.StageData/QZ_DB_STAGE - CANYON_STAGE.csv");
        d.URL_JUNGLE_STAGE = Serve("0.StageData/QZ_DB_STAGE - JUNGLE_STAGE.csv");
        d.URL_SAFARI_STAGE = Serve("0.StageData/QZ_DB_STAGE - SAFARI_STAGE.csv");
        d.URL_EPIC_STAGE = Serve("0.StageData/QZ_DB_STAGE - EPIC_STAGE.csv");
        d.URL_ANIMAL_UNIT = Serve("2.UnitData/QZ_DB - ANIMAL_UNIT.csv");
        d.URL_HUMAN_UNIT = Serve("2.UnitData/QZ_DB - HUMAN_UNIT.csv");
        d.URL_EPIC_UNIT = Serve("2.UnitData/QZ_DB - EPIC_UNIT.csv");
        d.URL_QUEST = Serve("3.QuestData/QZ_DB - QUEST.csv");
        var e = gm.editDatas;
        e.Main_URL = Serve("1.GridData/QZ_DB_GRID - MAIN_GRID.csv");
        e.Canony_URL = Serve("1.GridData/QZ_DB_GRID - CANYON_GRID.csv");
        e.Jungle_URL = Serve("1.GridData/QZ_DB_GRID - JUNGLE_GRID.csv");
        e.Safari_URL = Serve("1.GridData/QZ_DB_GRID - SAFARI_GRID.csv");
        e.Epic_URL = Serve("1.GridData/QZ_DB_GRID - EPIC_GRID.csv");
    }

    async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending wait throw, and that is the loop's normal
            // way out.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            var path = ctx.Request.Url!.AbsolutePath;
            (int Status, string Body, string? Location) page;
            lock (_pages)
            {
                // Recorded before the lookup, so paths answered with 404 are listed too.
                Requests.Add(path);
                page = _pages.TryGetValue(path, out var p) ? p : (404, "not here", null);
            }
            var bytes = Encoding.UTF8.GetBytes(page.Body);
            ctx.Response.StatusCode = page.Status;
            if (page.Location != null) ctx.Response.RedirectLocation = page.Location;
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        // Waits two seconds at most, and a loop that ended in an exception does not fail the test
        // being torn down.
        try { _loop.Wait(2000); } catch (AggregateException) { }
    }
}
