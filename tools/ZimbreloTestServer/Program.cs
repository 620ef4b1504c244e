using System.Globalization;
using System.Runtime.InteropServices;
using Zimbrelo.TestServer;

// ZimbreloTestServer PORT [--config FILE]: serves the game's online services on 127.0.0.1 for tests and
// development. PORT 0 picks a free port; the port actually used is the first line on standard output.
if (args.Length < 1 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
{
    Console.Error.WriteLine("usage: ZimbreloTestServer PORT [--config FILE]   (PORT 0 picks a free one)");
    return 2;
}
string? configPath = null;
for (var i = 1; i < args.Length; i++)
{
    if (args[i] == "--config" && i + 1 < args.Length) configPath = args[++i];
    else
    {
        Console.Error.WriteLine($"unknown argument '{args[i]}'");
        return 2;
    }
}

ServicesTestServer server;
try
{
    server = await ServicesTestServer.StartAsync(port, configPath);
}
catch (Exception e) when (e is IOException or InvalidDataException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
// Ctrl+C, SIGTERM and SIGQUIT end the server cleanly. The web host's own console lifetime also takes these
// signals (and keeps the process alive waiting for a stop nobody awaited), so the handlers here decide.
using var quit = new CancellationTokenSource();
void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    quit.Cancel();
}
using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
using var onQuit = PosixSignalRegistration.Create(PosixSignal.SIGQUIT, Stop);
// The port is announced only once the handlers are in place: whoever starts the server may signal it at once.
Console.Out.WriteLine(server.Port.ToString(CultureInfo.InvariantCulture));
Console.Out.Flush();
try { await Task.Delay(Timeout.Infinite, quit.Token); } catch (OperationCanceledException) { }
try
{
    await server.DisposeAsync();
}
catch (Exception e) when (e is ObjectDisposedException or OperationCanceledException)
{
    // Already stopped by the host's own handling of the signal.
}
Console.Error.WriteLine("ZimbreloTestServer: stopped");
return 0;
