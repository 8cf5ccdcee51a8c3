/*
 * Runs the warm-up probe for `--warmup` (1200 frames unless given), otherwise BenchmarkDotNet's
 * switcher.
 */
using BenchmarkDotNet.Running;
using Silverback.Bench;

if (args.Length > 0 && args[0] == "--warmup")
{
    WarmUpProbe.Run(args.Length > 1 && int.TryParse(args[1], out int frames) ? frames : 1200);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
