using System.Diagnostics;

namespace Trenchfire.Bench;

/// <summary>Sides measured in turn, round after round, each timed with the same stopwatch loop: a drift in the
/// machine's speed falls on every side alike. Each side is first warmed up, which also sets how many steps it runs
/// a round; the order of the sides turns from round to round.</summary>
internal sealed class Rounds
{
    public const int Count = 9;

    private readonly List<Side> _sides = new();

    private sealed class Side
    {
        public required Action enter, step;
        public Func<double>? reading;
        public int steps;
        public readonly double[] ms = new double[Count], read = new double[Count];
    }

    /// <summary>Adds a side; <paramref name="enter"/> runs, untimed, before each of its turns. A side with a
    /// <paramref name="reading"/> (a running total) also keeps what it grew by per step in each turn.</summary>
    public int Add(Action step, Action? enter = null, Func<double>? reading = null)
    {
        _sides.Add(new Side { step = step, enter = enter ?? (() => { }), reading = reading });
        return _sides.Count - 1;
    }

    /// <summary>Warms every side up (at least <paramref name="warmMs"/> and three steps, long enough for the JIT's
    /// optimised code), then runs the rounds, each side about <paramref name="roundMs"/> a turn.</summary>
    public void Run(double warmMs = 400, double roundMs = 100)
    {
        foreach (var s in _sides)
        {
            s.enter();
            var sw = Stopwatch.StartNew();
            var n = 0;
            while (n < 3 || sw.Elapsed.TotalMilliseconds < warmMs) { s.step(); n++; }
            s.steps = Math.Max(1, (int)(roundMs / (sw.Elapsed.TotalMilliseconds / n)));
        }
        for (var r = 0; r < Count; r++)
        for (var i = 0; i < _sides.Count; i++)
        {
            var s = _sides[(i + r) % _sides.Count];
            s.enter();
            var before = s.reading?.Invoke() ?? 0;
            var sw = Stopwatch.StartNew();
            for (var k = 0; k < s.steps; k++) s.step();
            s.ms[r] = sw.Elapsed.TotalMilliseconds / s.steps;
            s.read[r] = ((s.reading?.Invoke() ?? 0) - before) / s.steps;
        }
    }

    /// <summary>Milliseconds per step of one side, round by round.</summary>
    public double[] Of(int side) => _sides[side].ms;

    /// <summary>What one side's reading grew by per step, round by round.</summary>
    public double[] ReadingOf(int side) => _sides[side].read;

    /// <summary>Steps a turn of one side.</summary>
    public int StepsOf(int side) => _sides[side].steps;
}

/// <summary>A median with the least and greatest of the rounds.</summary>
internal readonly record struct Spread(double median, double min, double max)
{
    public static Spread Of(IReadOnlyList<double> values)
    {
        var v = values.ToArray();
        Array.Sort(v);
        var m = v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
        return new Spread(m, v[0], v[^1]);
    }

    /// <summary>Each round's <paramref name="a"/> over its <paramref name="b"/>.</summary>
    public static Spread Ratio(double[] a, double[] b) => Of(a.Select((x, i) => x / b[i]).ToArray());

    public string Format(string number) => $"{median.ToString(number)} ({min.ToString(number)}-{max.ToString(number)})";
}
