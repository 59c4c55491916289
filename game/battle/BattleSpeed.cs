using System.Globalization;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Battle;

/// <summary>How fast a battle runs: 1×, 2× or 3× game time while the match is fought, cycled by its HUD control
/// or the F key and kept as a preference for the next battle. The briefing, the result screens and their offer run
/// at real time.</summary>
public sealed class BattleSpeed : Behaviour
{
    public const string SettingKey = "battleSpeed";
    public const int Fastest = 3;

    /// <summary>The chosen speed, 1 to <see cref="Fastest"/>.</summary>
    public int speed = 1;
    /// <summary>The HUD control's caption; none in a scene without the control.</summary>
    public Text? label;

    private int _shown;

    /// <summary>The stored speed; a preference never set, or one out of range, is 1×.</summary>
    public static int Stored(StoredSettings settings)
    {
        var v = settings.GetInt(SettingKey);
        return v is >= 1 and <= Fastest ? v : 1;
    }

    public static string Caption(int speed) => speed.ToString(CultureInfo.InvariantCulture) + "×";

    protected override void Start()
    {
        speed = Stored(World.Settings);
        Redraw();
    }

    // Decided after the frame's work, so the end of a match is at real time from the very next frame.
    protected override void LateUpdate() => World.Time.TimeScale = Manager.gameEnded ? 1 : speed;

    // The next scene starts at real time, whatever this battle ran at.
    protected override void OnDestroy() => World.Time.TimeScale = 1;

    /// <summary>The next speed, stored at once: what the HUD control and the F key ask for.</summary>
    public void cycle()
    {
        speed = speed % Fastest + 1;
        World.Settings.SetInt(SettingKey, speed);
        Redraw();
        World.Log.Info("Battle speed " + Caption(speed) + ".");
    }

    private void Redraw()
    {
        if (label is null || _shown == speed) return;
        _shown = speed;
        label.Content = Caption(speed);
    }
}
