using System.Globalization;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Trenchfire.Bench;

static int Number(string s) => int.Parse(s, CultureInfo.InvariantCulture);

// Each verb: the fewest arguments it needs after its name, and what it runs (its exit code). Anything else goes to
// BenchmarkDotNet.
var verbs = new Dictionary<string, (int least, Func<string[], int> run)>(StringComparer.Ordinal)
{
    ["quick"] = (0, a => { Quick.Run(a); return 0; }),
    ["soak"] = (2, a => { BattleFigures.Soak(Number(a[0]), Number(a[1]), a.Contains("physics")); return 0; }),
    ["draw"] = (0, DrawBench.Run),
    ["fingerprint"] = (2, a => { Console.WriteLine(BattleFigures.Play(Number(a[0]), Number(a[1]), false).ToString("R")); return 0; }),
};

if (args.Length > 0 && verbs.TryGetValue(args[0], out var verb) && args.Length > verb.least)
{
    Environment.ExitCode = verb.run(args[1..]);
    return;
}
// In-process: BenchmarkDotNet's generated project expects the project file to bear the assembly's name.
var config = ManualConfig.Create(DefaultConfig.Instance).AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance));
BenchmarkSwitcher.FromAssembly(typeof(PhysicsBench).Assembly).Run(args, config);
