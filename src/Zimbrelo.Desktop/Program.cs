/*
 * Sends a first argument of exactly "blocks" to BlocksCommand, without that word, and any other
 * command line to CommandLine with GameLauncher.Launch.
 */
using Zimbrelo.Desktop.Cli;

namespace Zimbrelo.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.OutputEncoding = System.Text.Encoding.UTF8;
        if (args.Length > 0 && args[0] == "blocks")
            return BlocksCommand.Run(args[1..], Console.Out, Console.Error);
        return CommandLine.Run(args, GameLauncher.Launch, Console.Out, Console.Error);
    }
}
