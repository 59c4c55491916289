using Trenchfire.Battle;

namespace Trenchfire.Bench;

/// <summary>What a faster battle costs a frame: the sandbox battle's 0.02 s frame at 1×, 2× and 3×, the three
/// taking turns on one battle so that they meet the same crowds.</summary>
internal static class SpeedFigures
{
    public static void Run(IReadOnlyList<int>? only = null)
    {
        Console.WriteLine($"Battle speed (the sandbox scene with N real units; one 0.02 s frame at each speed; median and range of {Rounds.Count} rounds)");
        Console.WriteLine("   units  1× ms/frame          2× ms/frame          3× ms/frame          3× over 1×");
        foreach (var n in only ?? [250, 1000, 2000])
        {
            using var b = new SandboxBattle(n);
            var speed = b.world.Objects.FindObjectOfType<BattleSpeed>()!;
            for (var i = 0; i < 1000; i++) b.Step();
            var rounds = new Rounds();
            var sides = new int[BattleSpeed.Fastest];
            for (var k = 1; k <= BattleSpeed.Fastest; k++)
            {
                var s = k;
                // The speed holds from the next frame; set both so a turn's first frame is at its own speed too.
                sides[k - 1] = rounds.Add(b.Step, () => { speed.speed = s; b.world.Time.TimeScale = s; });
            }
            rounds.Run();
            var at = Array.ConvertAll(sides, s => Spread.Of(rounds.Of(s)));
            var ratio = Spread.Ratio(rounds.Of(sides[^1]), rounds.Of(sides[0]));
            Console.WriteLine($"  {n,6}  {at[0].Format("0.000"),-19}  {at[1].Format("0.000"),-19}  {at[2].Format("0.000"),-19}  x{ratio.Format("0.00")}");
        }
        Console.WriteLine();
    }
}
