using System.Globalization;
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
Console.Out.WriteLine(server.Port.ToString(CultureInfo.InvariantCulture));
Console.Out.Flush();

using var quit = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; quit.Cancel(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => quit.Cancel();
try { await Task.Delay(Timeout.Infinite, quit.Token); } catch (OperationCanceledException) { }
await server.DisposeAsync();
return 0;
