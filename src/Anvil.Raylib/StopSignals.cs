using System.Runtime.InteropServices;

namespace Anvil.Raylib;

/// <summary>
/// Turns the ways a desktop run is asked to stop from outside (Ctrl+C, and SIGTERM from a service
/// manager or a plain <c>kill</c>) into one request the frame loop ends on, so the game then saves and
/// writes what closing its window would. Dispose to give the signals back to the runtime.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly Action stop;
    private readonly PosixSignalRegistration? terminate;

    /// <summary>Calls <paramref name="stop"/> (on another thread) when a stop is asked for, instead of ending the process.</summary>
    public StopSignals(Action stop)
    {
        this.stop = stop;
        Console.CancelKeyPress += OnCancel;
        try
        {
            terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnTerminate);
        }
        catch (PlatformNotSupportedException)
        {
            // Where SIGTERM does not exist there is nothing to catch.
        }
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        stop();
    }

    private void OnTerminate(PosixSignalContext context)
    {
        context.Cancel = true;
        stop();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        terminate?.Dispose();
    }
}
