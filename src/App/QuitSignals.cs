using System.Runtime.InteropServices;

namespace Menagerie.App;

/// <summary>
/// Ctrl+C, SIGTERM and a closed terminal end the run the way closing the window does: the frame loop sees the request,
/// the game saves in its quit handler and the process exits with status 0.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = new();
    volatile string? _raised;

    /// <summary>The name of the signal received ("SIGTERM"), or null.</summary>
    public string? Raised => _raised;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    // The default would end the process at once, before the save; the frame loop ends it instead.
                    ctx.Cancel = true;
                    _raised = ctx.Signal.ToString();
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
