using BenchmarkDotNet.Running;
using Zimbrelo.Bench.Soak;

// "soak [--minutes N] [--seed N]" runs the long unattended runner session; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "soak") return RunnerSoak.Run(args[1..], Console.Out);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
