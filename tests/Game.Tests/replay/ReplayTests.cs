/*
 * Fights battles through issued commands, replays what was recorded and requires an equal result.
 * Player makes a callback that ReplayKit.Run calls before each frame; the commands it issues, with
 * the session's seed, profile and saves, are what a replay carries. One test sends the recording
 * through its file text into a second world with its own run seed and frame time. The other
 * watches the replay in the same world after a win and checks that the profile and the stored
 * records stay put.
 */
using Trenchfire.Battle;
using Trenchfire.Progress;
using Trenchfire.Replays;
using Trenchfire.Scenes;

namespace Trenchfire.Tests.Replays;

/// <summary>A battle fought through the commands is recorded whole: played back, it ends exactly as it was fought.</summary>
public class ReplayTests
{
    public enum Habit { Cheapest, Rotating, Striker, Pauser, Canceller, Racer, Holder }

    /// <summary>A player deciding every <paramref name="every"/> ticks, with a habit.</summary>
    private static Action<int> Player(ReplayKit r, Habit habit, int every)
    {
        // Both counters are captured by the returned callback and last as long as it does, so each
        // battle needs its own call to Player.
        var next = 0;
        var turn = 0;
        return tick =>
        {
            // A frame may run several ticks, so the tick seen can jump past next. The next
            // decision counts from the tick seen: with every = 20, deciding at tick 22 puts the
            // next at 42 or later. The live commands therefore depend on the frame time, and the
            // recording has to hold their real ticks.
            if (tick < next) return;
            next = tick + every;
            var m = r.manager;
            var c = r.commands;
            // An ended game whose commands are not finished is taken as one still to be started.
            // This decision goes on Start alone and does not count as a turn.
            if (tick > 20 && Manager.gameEnded && !r.commands.finished) { c.Issue(Command.Start); return; }
            var cards = c.queue.unitButtons;
            turn++;
            switch (habit)
            {
                case Habit.Cheapest:
                    var cheapest = cards.Where(u => u.purchased).OrderBy(u => u.price).FirstOrDefault();
                    // Only this habit checks the money; the others issue Buy whatever there is to
                    // spend.
                    if (cheapest is not null && m.money >= cheapest.price) c.Issue(Command.Buy, cheapest.unitID);
                    break;
                case Habit.Rotating or Habit.Racer:
                    c.Issue(Command.Buy, turn % cards.Count);
                    if (habit == Habit.Racer && turn % 40 == 1) c.Issue(Command.Speed);
                    break;
                case Habit.Striker:
                    c.Issue(Command.Buy, turn % 3);
                    if (c.strike.strikeButton.Interactable) c.Issue(Command.Strike);
                    break;
                case Habit.Pauser:
                    c.Issue(Command.Buy, turn % 2);
                    if (turn % 25 == 0) c.Issue(Command.Pause);
                    if (turn % 25 == 2) c.Issue(Command.Pause);
                    break;
                case Habit.Holder:
                    // Digs in, moves the line about, and goes over once the army is big.
                    c.Issue(Command.Buy, turn % 3);
                    if (turn == 3 || turn == 120) c.Issue(Command.Order);
                    // The remainder is taken before the division: turn 10 gives -39, turn 40 gives
                    // -36, turn 70 gives -33, and turn 100 is back at -39.
                    if (turn % 30 == 10) c.Issue(Command.HoldLine, -40 + turn % 90 / 10f);
                    break;
                case Habit.Canceller:
                    c.Issue(Command.Buy, turn % 4);
                    // Takes back the kind asked for three turns earlier: turn 5 buys 1 and cancels
                    // 2, which turn 2 bought.
                    if (turn % 5 == 0) c.Issue(Command.Cancel, (turn + 1) % 4);
                    break;
            }
        };
    }

    public static TheoryData<int, Library.difficulty, Habit, float, int> Matches()
    {
        var rows = new TheoryData<int, Library.difficulty, Habit, float, int>();
        var habits = Enum.GetValues<Habit>();
        var frames = new[] { 1 / 30f, 1 / 60f, 1 / 144f, 0.05f };
        var difficulties = Enum.GetValues<Library.difficulty>();
        // The lists have different lengths, so stepping through them together mixes their values;
        // row 8 pairs the ninth level with Rotating at 1/30 s and speed 3. Difficulty and speed
        // both go by i % 3 and so change in step.
        for (var i = 0; i < 20; i++)
            rows.Add(GameScenes.FirstLevelIndex + i % 10, difficulties[i % 3], habits[i % habits.Length], frames[i % frames.Length], 1 + i % 3);
        return rows;
    }

    [Theory, MemberData(nameof(Matches))]
    public void A_recorded_match_replays_to_its_exact_end(int scene, Library.difficulty difficulty, Habit habit, float frame, int speed)
    {
        const int Cap = 9000;
        Replay recorded;
        ReplayResult fought;
        using (var live = new ReplayKit(seed: scene * 7 + speed, difficulty: difficulty, speed: speed))
        {
            live.Load(scene);
            live.Run(frame, Cap, Player(live, habit, every: 13 + scene));
            fought = live.Outcome();
            // Read before the using block ends, while the live world still exists.
            recorded = live.world.Game().Replays.Last
                // A match stopped short has no recorded end; its commands so far are the replay.
                ?? new Replay(scene, "", live.commands.session.profile, live.commands.session.seed, GameTestKit.Content.Fingerprint,
                    GameScenes.Version, DateTime.UnixEpoch, live.commands.session.saves, live.commands.recorded.ToArray(), fought);
        }
        // A replay with hardly any commands could match without proving much.
        Assert.True(recorded.actions.Count > 10, $"only {recorded.actions.Count} commands");
        Assert.Equal(fought, recorded.result);

        // Played back on another machine's habits: another frame time, another speed, another run seed.
        using var again = new ReplayKit(seed: 99, speed: 4 - speed);
        again.Load(scene, ReplayFile.Parse(ReplayFile.Write(recorded)));
        // The cap has to be the same as in the live run: a match stopped short is compared by the
        // field at that tick. Run steps single ticks near the cap, so both stop on it exactly.
        again.Run(frame == 1 / 60f ? 1 / 144f : 1 / 60f, Cap);
        Assert.Equal(fought, again.Outcome());
    }

    [Fact]
    public void A_replay_watched_right_after_its_battle_ends_alike_and_leaves_the_profile_and_records_as_they_were()
    {
        // No profile on disk: the run plays on the one in memory, which the win then pays into.
        using var r = new ReplayKit();
        File.Delete(r.kit.store.PathOf(SaveManager.StatsRoot));
        r.Load(GameScenes.FirstLevelIndex);
        r.Run(1 / 60f, 20_000, Player(r, Habit.Rotating, every: 20));
        var fought = r.Outcome();
        Assert.Equal("friendly", fought.winner);
        // The profile and records are copied only after this stretch, so whatever the win changes
        // meanwhile belongs to the state that must then hold.
        r.kit.Run(6);
        var profile = SaveManager.Current;
        var records = r.kit.store.Snapshot();

        r.manager.watchReplay();
        r.world.Step();
        // The manager is looked up afresh on each use, so this is the one of the battle now
        // loaded, not the one that was asked for the replay.
        Assert.True(r.manager.replaying);
        r.Run(1 / 60f, 20_000);
        Assert.Equal(fought, r.Outcome());
        r.kit.Run(6);
        Assert.True(r.manager.winMenu!.ActiveSelf);

        r.manager.backToMenu();
        r.world.Step();
        // Compared after the return to the menu, so a change made on leaving the replay would be
        // caught too.
        Assert.Equal(profile, SaveManager.Current);
        Assert.Equal(records, r.kit.store.Snapshot());
    }
}
