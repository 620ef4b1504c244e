namespace Zimbrelo.Desktop.Cli;

/// <summary>zimbrelo blocks dump FILE | check DIR.</summary>
internal static class BlocksCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("usage: zimbrelo blocks dump FILE | zimbrelo blocks check DIR");
        return 2;
    }
}
