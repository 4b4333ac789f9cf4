using System.Diagnostics;

namespace Menagerie.Tests.App;

/// <summary>The built game started as its own process, as a player starts it: its exit code and what it printed.</summary>
public static class AppProcess
{
    public sealed record Result(int ExitCode, string Out, string Err, int Pid)
    {
        public string All => Out + Err;
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Out}\n--- stderr\n{Err}";
    }

    /// <summary>Runs the game with <paramref name="args"/> in <paramref name="workDir"/>; <paramref name="env"/> sets (or, with null, removes) variables.</summary>
    public static Result Run(string workDir, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, int timeoutSeconds = 240)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = workDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Menagerie.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result, p.Id);
    }

    /// <summary>The repository's README.md, found upwards from the test binaries.</summary>
    public static string Readme()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(path) && File.Exists(Path.Combine(dir.FullName, "Menagerie.sln"))) return File.ReadAllText(path);
        }
        throw new FileNotFoundException("README.md not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The first fenced block under a README heading.</summary>
    public static string ReadmeBlock(string heading)
    {
        var text = Readme().Replace("\r\n", "\n");
        var at = text.IndexOf("\n" + heading + "\n", StringComparison.Ordinal);
        Assert.True(at >= 0, $"README has no heading '{heading}'");
        var open = text.IndexOf("\n```", at, StringComparison.Ordinal);
        var start = text.IndexOf('\n', open + 1) + 1;
        var close = text.IndexOf("\n```", start - 1, StringComparison.Ordinal);
        return text[start..(close + 1)];
    }
}
