using System.Runtime.InteropServices;

namespace Hoistcraft.Engine.Platform;

/// <summary>
/// Ctrl+C, a polite kill and a closed terminal (SIGINT, SIGTERM, SIGHUP) become a quit request,
/// so a run stops at the end of its frame with quit hooks, session end and the final save, as if
/// the window had been closed.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private volatile string? received;

    public QuitSignals(Action? onSignal = null)
    {
        registrations = new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP }
            .Select(s => PosixSignalRegistration.Create(s, context =>
            {
                // Cancelled: the frame loop ends the run itself instead of the runtime ending the process.
                context.Cancel = true;
                received ??= Name(context.Signal);
                onSignal?.Invoke();
            }))
            .ToArray();
    }

    /// <summary>The first signal received ("SIGTERM"), or null.</summary>
    public string? Received => received;

    private static string Name(PosixSignal s) => s switch
    {
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGHUP => "SIGHUP",
        _ => s.ToString(),
    };

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
