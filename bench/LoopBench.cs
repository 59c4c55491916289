/*
 * Measures what the engine spends on a frame when the objects do almost nothing. LoopScene builds
 * the world, Setup ticks it past its first frames, and Frame then ticks that same world for every
 * measured call, so state carries over between calls. The nested config adds a column that turns
 * the mean frame time into a cost per object, which lets the two object counts be compared
 * directly.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Trenchfire.Engine;

namespace Trenchfire.Bench;

/// <summary>The bare frame loop: N objects, each with one trivial per-frame component, at 60 frames a second.</summary>
[MemoryDiagnoser]
[Config(typeof(PerObjectConfig))]
public class LoopBench
{
    private World _world = null!;

    [Params(1_000, 10_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = LoopScene.Build(Objects);
        // Two simulated seconds, so that first-frame work stays out of the measurement.
        for (var i = 0; i < 120; i++) _world.Tick(1 / 60f);
    }

    [Benchmark]
    public void Frame() => _world.Tick(1 / 60f);

    private sealed class PerObjectConfig : BenchmarkDotNet.Configs.ManualConfig
    {
        public PerObjectConfig() => AddColumn(new PerObjectColumn());
    }

    /// <summary>Mean frame time divided by the object count.</summary>
    private sealed class PerObjectColumn : IColumn
    {
        public string Id => nameof(PerObjectColumn);
        public string ColumnName => "ns/object";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Mean frame time per object, in nanoseconds";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var report = summary[benchmarkCase];
            // Looks the count up by the property's name; without an integer there, the divisor of
            // 1 leaves the mean undivided.
            var objects = benchmarkCase.Parameters[nameof(Objects)] is int n ? n : 1;
            // Mean is in nanoseconds: 50,000 ns over 10,000 objects shows as 5.00. A case without
            // statistics shows a dash.
            return report?.ResultStatistics is { } s ? (s.Mean / objects).ToString("0.00") : "-";
        }
    }
}

internal static class LoopScene
{
    private sealed class Ticker : Behaviour
    {
        public int frames;
        protected internal override void Update() => frames++;
    }

    /// <summary>
    /// Quick's loop table builds its worlds here as well, so a change to the scene shifts both sets
    /// of figures.
    /// </summary>
    public static World Build(int objects)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        for (var i = 0; i < objects; i++) world.Spawn("o").AddComponent<Ticker>();
        return world;
    }
}
