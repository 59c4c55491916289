using Trenchfire.Battle;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Ui;

namespace Trenchfire.Replays;

/// <summary>Watching a replay: the battle plays its recorded commands, and the player's presses only steer the
/// viewing. The speed control sets how fast it plays; pause (the control, Space or Escape) holds the whole battle
/// still, as a video would, where the battle's own pause only held the armies. The banner says what is shown.</summary>
public sealed class ReplayViewer : Behaviour
{
    public Manager manager = null!;
    public BattleSpeed? speed;
    public Text status = null!;
    public Toast? toast;

    private bool _different, _begun;
    private string _shown = "";

    protected override void Awake() => World.HeldFrame += OnHeldFrame;

    protected override void OnDestroy()
    {
        World.HeldFrame -= OnHeldFrame;
        World.Time.Held = false;
    }

    /// <summary>A press of the battle's controls while the replay plays.</summary>
    public void Steer(Command command)
    {
        switch (command)
        {
            case Command.Speed: speed?.cycle(); break;
            case Command.Pause: TogglePause(); break;
            default: toast?.Show("A replay plays as it was fought"); break;
        }
        Redraw();
    }

    public void TogglePause()
    {
        World.Time.Held = !World.Time.Held;
        World.Log.Info(World.Time.Held ? "Replay paused." : "Replay goes on.");
        Redraw();
    }

    /// <summary>The replay's end was not the recorded one: the battle's data or rules have changed since.</summary>
    public void WentDifferently()
    {
        _different = true;
        Redraw();
    }

    protected override void Update() => Redraw();

    // Held, nothing else runs: the keys that let the replay go on are heard here.
    private void OnHeldFrame()
    {
        var input = World.Input;
        if (input.ActionDown(GameAction.Pause) || input.ActionDown(GameAction.Back)) TogglePause();
        else if (input.ActionDown(GameAction.Speed)) Steer(Command.Speed);
    }

    private void Redraw()
    {
        if (!Manager.gameEnded) _begun = true;
        var text = World.Time.Held ? "Paused · Space goes on"
            : _different ? "Ended unlike the recording"
            : !_begun ? "Briefing"
            : Manager.gameEnded ? "Replay over"
            : Manager.paused ? "The battle was paused here"
            : "Playing at " + BattleSpeed.Caption(speed?.speed ?? 1);
        if (text == _shown) return;
        _shown = text;
        status.Content = text;
    }
}
