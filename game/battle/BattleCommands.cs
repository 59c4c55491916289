using System.Globalization;
using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Replays;

namespace Trenchfire.Battle;

/// <summary>The one way the player changes a battle. Every control and key sends a command here; each is carried out
/// at the end of the tick it was given in (at once when given between ticks) and recorded with that tick, so a
/// battle is its seed, its set-up and this list. Playing a replay, the recorded commands are carried out at their
/// ticks instead, and the player's own presses only steer the viewing (speed, pause).</summary>
public sealed class BattleCommands : Behaviour
{
    public Manager manager = null!;
    public GlobalUnitQueue queue = null!;
    public air_strike strike = null!;
    public BattleSpeed? speed;
    public typeWriter? briefing;
    public ArmyOrder? order;
    /// <summary>What the battle is played from: its seed, the records it found, and the replay it plays, if any.</summary>
    public BattleSession session = null!;
    /// <summary>Fingerprint of the data the battle is played from.</summary>
    public string content = "";
    /// <summary>The viewing controls of a replay; none in a fought battle.</summary>
    public ReplayViewer? viewer;

    /// <summary>The commands carried out so far, in order, with their ticks.</summary>
    public readonly List<PlayerAction> recorded = new();

    private readonly List<(Command command, float arg)> _waiting = new();
    private long _origin;
    private int _next;

    public Replay? playing => session?.playing;

    /// <summary>How the match ended, once it has: who won, on which tick, and the field's fingerprint then.</summary>
    public ReplayResult? result { get; private set; }
    public bool finished => result is not null;

    /// <summary>Ticks this scene has run.</summary>
    public int MatchTick => (int)(World.Time.TickCount - _origin);

    protected override void Awake()
    {
        _origin = World.Time.TickCount;
        World.TickEnded += OnTickEnded;
    }

    protected override void OnDestroy()
    {
        World.TickEnded -= OnTickEnded;
        if (session is not null) World.Game().Replays.End(session);
    }

    /// <summary>Sends <paramref name="command"/>: bound to the battle's controls and keys.</summary>
    public void Issue(Command command, float arg = 0)
    {
        if (playing is not null)
        {
            viewer?.Steer(command);
            return;
        }
        // Before the scene's first tick, or inside a tick, it waits for the tick's end; between ticks it is that end.
        if (World.Time.InTick || MatchTick == 0) _waiting.Add((command, arg));
        else Execute(new PlayerAction(MatchTick - 1, command, arg));
    }

    private void OnTickEnded()
    {
        var tick = MatchTick - 1;
        if (playing is { } replay)
        {
            var actions = replay.actions;
            while (_next < actions.Count && actions[_next].tick <= tick) Execute(actions[_next++]);
            return;
        }
        if (_waiting.Count == 0) return;
        for (var i = 0; i < _waiting.Count; i++) Execute(new PlayerAction(tick, _waiting[i].command, _waiting[i].arg));
        _waiting.Clear();
    }

    private void Execute(PlayerAction a)
    {
        if (playing is null) recorded.Add(a);
        try
        {
            switch (a.command)
            {
                case Command.Start: briefing?.start(); break;
                case Command.Buy: Card(a.arg)?.buy(); break;
                case Command.Cancel: Card(a.arg)?.cancel(); break;
                case Command.Strike: strike.strike(false); break;
                case Command.Speed:
                    // The speed changes how fast the battle is shown, never what happens in it; a replay is watched
                    // at the viewer's speed.
                    if (playing is null) speed?.cycle();
                    break;
                case Command.Order: order?.toggle(); break;
                case Command.HoldLine: order?.SetHoldLine(a.arg); break;
                case Command.Pause:
                    if (playing is null) manager.pause();
                    else if (!Manager.gameEnded) Manager.paused = !Manager.paused;
                    break;
            }
        }
        catch (Exception e) { World.ReportFault(this, "command " + ReplayFile.Name(a.command), e); }
    }

    private unit? Card(float arg)
    {
        var i = (int)arg;
        return i >= 0 && i < queue.unitButtons.Count ? queue.unitButtons[i] : null;
    }

    /// <summary>Called as the match ends: keeps the fought battle as a replay, or checks a replay against its record.</summary>
    public void Finish(bool won, int stars)
    {
        if (finished || session is null) return;
        var end = new ReplayResult(won ? "friendly" : "enemy", MatchTick, stars, MatchFingerprint.Of(World, manager, MatchTick));
        result = end;
        if (playing is { } replay)
        {
            if (end == replay.result) World.Log.Info("The replay reached the recorded end.");
            else
            {
                World.Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"The replay went differently from the recorded battle: {end.winner} on tick {end.ticks} against {replay.result.winner} on tick {replay.result.ticks}."));
                viewer?.WentDifferently();
            }
            return;
        }
        World.Game().Replays.Recorded(new Replay(World.Scenes.BuildIndex, World.Scenes.Name, session.profile,
            session.seed, content, Scenes.GameScenes.Version, DateTime.UtcNow, session.saves, recorded.ToArray(), end));
    }
}
