namespace Trenchfire.Replays;

/// <summary>What the player can tell a battle to do. Every change a player makes to a fought battle is one of these,
/// so that a battle is its seed, its set-up and the list of them.</summary>
public enum Command { Start, Buy, Cancel, Strike, Speed, Pause, Order, HoldLine }

/// <summary>One command as the battle carried it out: at the end of its tick (counted from the scene's first), with
/// its argument (a kind's number, a hold line's place).</summary>
public readonly record struct PlayerAction(int tick, Command command, float arg = 0);
