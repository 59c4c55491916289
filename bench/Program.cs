using BenchmarkDotNet.Running;
using Trenchfire.Bench;

if (args.Length > 0 && args[0] == "quick")
{
    Quick.Run();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(PhysicsBench).Assembly).Run(args);
