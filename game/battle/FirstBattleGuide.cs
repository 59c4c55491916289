using Trenchfire.Economy;
using Trenchfire.Engine;

namespace Trenchfire.Battle;

/// <summary>Three hints on the first level of a new game, one at a time, each beside its control: buy a unit, the
/// mine pays, call an air strike. A hint goes once the player has done what it says and never comes back.</summary>
public sealed class FirstBattleGuide : Behaviour
{
    /// <summary>Stored setting: the hints already done, one bit each.</summary>
    public const string SettingKey = "firstBattleGuide";

    public enum Hint { Buy = 1, Mine = 2, Strike = 4 }
    public const int AllDone = (int)(Hint.Buy | Hint.Mine | Hint.Strike);

    public Manager manager = null!;
    public air_strike strike = null!;
    /// <summary>The player's mine, found before the first frame; without one the mine's hint is left out.</summary>
    public goldMine? mine;
    public GameObject buyHint = null!, mineHint = null!, strikeHint = null!;

    private int _done;
    private Hint? _current;
    private float _mineTimer, _strikeTimer;

    /// <summary>Whether a battle has the guide: the first story level, with hints still to do. A level already won
    /// (an old game) shows none; the guide sees that once the level record is read.</summary>
    public static bool Wanted(StoredSettings settings, bool firstStoryLevel) =>
        firstStoryLevel && (settings.GetInt(SettingKey) & AllDone) != AllDone;

    public bool IsDone(Hint h) => (_done & (int)h) != 0;

    /// <summary>The hint on screen now, if any.</summary>
    public Hint? Showing => _current;

    protected override void Start()
    {
        _done = World.Settings.GetInt(SettingKey);
        mine ??= PlayersMine();
        Show(null);
        if (manager.completed) Enabled = false;
    }

    protected override void Update()
    {
        // A hint's deed counts only while the hint is up, so none is marked done unseen.
        if (_current is { } now && Happened(now)) Done(now);
        _mineTimer = mine?.timer ?? 0;
        _strikeTimer = strike.timer;

        var fighting = !Manager.gameEnded && !Manager.paused;
        Show(fighting ? Next() : null);
        if ((_done & AllDone) == AllDone) Enabled = false;
    }

    private goldMine? PlayersMine()
    {
        var all = new List<goldMine>();
        World.Objects.FindObjectsOfType(all);
        return all.Find(g => g.type == Library.unitType.friendly);
    }

    private bool Happened(Hint h) => h switch
    {
        Hint.Buy => manager.population > 0,
        // A payout sets the mine's timer back to 0; so does a strike the launcher's.
        Hint.Mine => mine is not null && mine.timer < _mineTimer,
        _ => strike.timer < _strikeTimer,
    };

    private Hint? Next()
    {
        if (!IsDone(Hint.Buy)) return Hint.Buy;
        if (!IsDone(Hint.Mine) && mine is not null) return Hint.Mine;
        // Pointing at a strike the player cannot call yet would only ask for a refused press.
        if (!IsDone(Hint.Strike) && strike.strikeButton.Interactable) return Hint.Strike;
        return null;
    }

    private void Done(Hint h)
    {
        _done |= (int)h;
        World.Settings.SetInt(SettingKey, _done);
        World.Log.Info($"First-battle hint done: {h}.");
    }

    private void Show(Hint? h)
    {
        _current = h;
        Set(buyHint, h == Hint.Buy);
        Set(mineHint, h == Hint.Mine);
        Set(strikeHint, h == Hint.Strike);
    }

    private static void Set(GameObject go, bool on)
    {
        if (go.ActiveSelf != on) go.SetActive(on);
    }
}
