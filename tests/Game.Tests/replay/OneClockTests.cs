using Trenchfire.Progress;
using Trenchfire.Replays;
using Trenchfire.Scenes;

namespace Trenchfire.Tests.Replays;

/// <summary>A battle is its seed and its tick-stamped commands: the display's frame rate and the battle's speed only
/// change how fast it is shown.</summary>
public class OneClockTests
{
    // Start, a line of riflemen and machine-gunners, one taken back, a pause, two strikes, a held line moved and
    // left; the speed control pressed too, which a battle played back must shrug off.
    private static List<PlayerAction> Script()
    {
        var a = new List<PlayerAction> { new(30, Command.Start) };
        for (var t = 60; t < 9000; t += 110) a.Add(new(t, Command.Buy, t % 440 == 60 ? 1 : 0));
        a.Add(new(205, Command.Cancel, 0));
        a.Add(new(700, Command.Speed));
        a.Add(new(1500, Command.Pause));
        a.Add(new(1600, Command.Pause));
        a.Add(new(2500, Command.Strike));
        a.Add(new(900, Command.Order));
        a.Add(new(1000, Command.HoldLine, -30.5f));
        a.Add(new(2200, Command.Order));
        a.Add(new(5000, Command.Strike));
        a.Sort((x, y) => x.tick.CompareTo(y.tick));
        return a;
    }

    private static ReplayResult Play(float frame, int speed)
    {
        using var r = new ReplayKit(seed: 5, speed: speed);
        var script = new Replay(GameScenes.FirstLevelIndex, "Level1", SaveManager.Current with { gameType = Library.gameType.story }, 1234, GameTestKit.Content.Fingerprint,
            GameScenes.Version, DateTime.UnixEpoch, r.kit.store.Snapshot(), Script(), new ReplayResult("", 0, 0, ""));
        r.Load(GameScenes.FirstLevelIndex, script);
        r.Run(frame, maxTicks: 30_000);
        return r.Outcome();
    }

    [Fact]
    public void One_scripted_match_ends_alike_at_every_frame_time_and_speed()
    {
        var table = new List<(string run, ReplayResult end)>();
        foreach (var frame in new[] { 1 / 30f, 1 / 60f, 1 / 144f })
            foreach (var speed in new[] { 1, 2, 3 })
                table.Add(($"1/{MathF.Round(1 / frame)} s at {speed}×", Play(frame, speed)));

        var first = table[0].end;
        Assert.NotEqual("none", first.winner);
        Assert.All(table, row => Assert.True(row.end == first, $"{row.run}: {row.end} against {first}"));
    }
}
