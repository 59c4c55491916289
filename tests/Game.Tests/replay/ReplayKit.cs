using Trenchfire.Battle;
using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Progress;
using Trenchfire.Replays;
using Trenchfire.Scenes;

namespace Trenchfire.Tests.Replays;

/// <summary>A story battle of the shipped game on a played profile: every kind bought in the shop at a level,
/// gems for strikes, a difficulty; run frame by frame at a chosen frame time.</summary>
public sealed class ReplayKit : IDisposable
{
    public readonly GameTestKit kit;

    public ReplayKit(int seed = 1, Library.difficulty difficulty = Library.difficulty.Private, int shopLevel = 1, int gems = 60, int speed = 1)
    {
        kit = new GameTestKit(seed);
        kit.store.OpenWriter(SaveManager.StatsRoot)
            .Write("money", 500).Write("gem", gems).Write("saved", true).Write("difficulty", difficulty).Commit();
        foreach (var e in GameTestKit.Content.Shop.Entries) kit.ShopRecord(e.Name, true, shopLevel);
        kit.world.Settings.SetInt(BattleSpeed.SettingKey, speed);
    }

    public World world => kit.world;
    /// <summary>The battle scene's manager, whichever battle is loaded now (a replay watched from a result screen).</summary>
    public Manager manager => world.Objects.FindWithTag("manager")!.GetComponent<Manager>()!;
    public BattleCommands commands => manager.commands!;

    /// <summary>Loads the battle at <paramref name="buildIndex"/>; with <paramref name="replay"/>, to play it.</summary>
    public void Load(int buildIndex, Replay? replay = null)
    {
        if (world.Scenes.SceneCount == 0) GameScenes.Setup(world, GameTestKit.Content);
        ProcessState.Reset();
        // As the level select leaves it; a replay sets its own.
        SaveManager.gameType = Library.gameType.story;
        world.Game().Replays.Pending = replay;
        world.Scenes.LoadSceneNow(buildIndex);
    }

    /// <summary>Frames of <paramref name="frame"/> real seconds until the match is over or <paramref name="maxTicks"/>
    /// have run; <paramref name="beforeFrame"/> sees the match's tick before each frame (a player deciding).</summary>
    public void Run(float frame, int maxTicks, Action<int>? beforeFrame = null)
    {
        while (!commands.finished && commands.MatchTick < maxTicks)
        {
            beforeFrame?.Invoke(commands.MatchTick);
            // The last frames run a tick each, so a match stopped short stops on exactly that tick.
            if (maxTicks - commands.MatchTick > 64) world.Tick(frame);
            else world.Step();
        }
    }

    /// <summary>The end the match reached, or the field at the tick it was stopped on.</summary>
    public ReplayResult Outcome() => commands.result
        ?? new ReplayResult("none", commands.MatchTick, 0, MatchFingerprint.Of(world, manager, commands.MatchTick));

    public void Dispose() => kit.Dispose();
}
