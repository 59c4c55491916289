/*
 * Picks a tool by the first argument, runs it and returns; anything unmatched goes on to
 * BenchmarkDotNet with its arguments untouched. A mode given too few arguments fails its length
 * test and ends up there too.
 */
using System.Globalization;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Trenchfire.Bench;

if (args.Length >= 3 && args[0] == "soak")
{
    BattleFigures.Soak(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture), args.Contains("physics"));
    return;
}
if (args.Length > 0 && args[0] == "fuzz-data")
{
    FuzzData.Run(args[1..]);
    return;
}
if (args.Length >= 2 && args[0] == "kill-saves")
{
    // The exit code is 0 when every check held and 1 otherwise, so a script can act on it.
    Environment.ExitCode = KillSaves.Run(int.Parse(args[1], CultureInfo.InvariantCulture));
    return;
}
if (args.Length >= 3 && args[0] == "queue-flood")
{
    Environment.ExitCode = QueueFlood.Run(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture));
    return;
}
// The child side of kill-saves, started by KillSaves itself. Work loops without end, so the
// process runs until it is killed.
if (args.Length >= 2 && args[0] == "save-worker")
{
    KillSaves.Work(args[1]);
    return;
}
if (args.Length > 0 && args[0] == "icon")
{
    Environment.ExitCode = AppIcon.Run(args[1..]);
    return;
}
if (args.Length > 0 && args[0] == "draw") { Environment.ExitCode = DrawBench.Run(args[1..]); return; }
if (args.Length > 0 && args[0] == "balance")
{
    Environment.ExitCode = Balance.Run(args[1..]);
    return;
}
if (args.Length >= 5 && args[0] == "balance-worker")
{
    Balance.Work(args[1..]);
    return;
}
// Quick sets the exit code itself, and only when its checks disagree.
if (args.Length > 0 && args[0] == "quick")
{
    Quick.Run(args[1..]);
    return;
}
// In-process: BenchmarkDotNet's generated project expects the project file to bear the assembly's name.
var config = ManualConfig.Create(DefaultConfig.Instance).AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance));
BenchmarkSwitcher.FromAssembly(typeof(PhysicsBench).Assembly).Run(args, config);
