using System.Globalization;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Economy;

/// <summary>The card that rises over an army-bar button while the pointer rests on it: what the kind is for, and its
/// price, health, damage, fire rate and range at the level the shop has brought it to (for the strike button, its
/// gems, cooldown and guns).</summary>
public sealed class UnitInfoCard : Behaviour
{
    public const float Width = 400, Height = 150;
    /// <summary>Seconds the pointer rests on a button before its card shows, so sweeping across the bar stays quiet.</summary>
    public const float Delay = 0.25f;

    public Text title = null!, role = null!;
    /// <summary>Beside the title of a kind not yet bought: where to get it and for how much.</summary>
    public Text locked = null!;
    /// <summary>Price, health, damage, fire rate, range: one value under each caption.</summary>
    public Text[] values = [];
    public Text[] captions = [];

    public static readonly string[] UnitCaptions = ["Price", "Health", "Damage", "Fire rate", "Range"];
    private static readonly string[] StrikeCaptions = ["Gems", "Cooldown", "Damage", "Fire rate", "Pass"];

    private readonly List<(unit button, UnitKind kind)> _cards = new();
    private unit? _shown;
    private object? _resting;
    private float _restTime;
    private bool _dismissed;
    private int _shownLevel = int.MinValue;
    private Button? _strikeButton;
    private AirStrikeDef? _strike;
    private bool _strikeShown;

    /// <summary>Registers a button of the bar with the kind it buys.</summary>
    public void Add(unit button, UnitKind kind) => _cards.Add((button, kind));

    /// <summary>Registers the strike button with the strike it calls.</summary>
    public void AddStrike(Button button, AirStrikeDef def)
    {
        _strikeButton = button;
        _strike = def;
    }

    /// <summary>Runs on an object that stays active; the card itself is shown and hidden under it.</summary>
    public void Watch(float dt)
    {
        unit? hovered = null;
        UnitKind? kind = null;
        foreach (var (b, k) in _cards)
            if (b.button is { Hovered: true }) { hovered = b; kind = k; break; }
        object? resting = hovered is not null ? hovered : _strikeButton is { Hovered: true } ? _strikeButton : null;
        if (resting != _resting) { _resting = resting; _restTime = 0; _dismissed = false; }
        else _restTime += dt;
        // A press means the player knows the kind: the card makes way for the bar's own word on it until the pointer moves on.
        if (resting is not null && World.Input.MousePressed) _dismissed = true;

        var show = resting is not null && _restTime >= Delay && !_dismissed;
        if (!show)
        {
            if (GameObject.ActiveSelf) GameObject.SetActive(false);
            _shown = null;
            _strikeShown = false;
            return;
        }
        if (hovered is not null && (_shown != hovered || _shownLevel != hovered.level)) Fill(hovered, kind!);
        else if (hovered is null && !_strikeShown) FillStrike();
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    private void FillStrike()
    {
        _shown = null;
        _strikeShown = true;
        var d = _strike!;
        title.Content = "Air strike";
        locked.Content = "";
        role.Content = d.Role;
        SetCaptions(StrikeCaptions);
        values[0].Content = Whole(d.GemPrice);
        values[1].Content = Seconds(d.CooldownTime);
        values[2].Content = Whole(d.Damage);
        values[3].Content = d.FireRate.ToString("0.#", CultureInfo.InvariantCulture) + "/min";
        values[4].Content = Seconds(d.FlightTime);
        Place(CentreX(_strikeButton!.GameObject));
    }

    private void SetCaptions(string[] texts)
    {
        for (var i = 0; i < captions.Length; i++) captions[i].Content = texts[i];
    }

    private void Place(float at)
    {
        // Over its button, kept inside the bar's width so the card never leaves the screen.
        var room = MathF.Max(0, barHalfWidth - Width / 2);
        rect.Place(new(0.5f, 1), new(Math.Clamp(at, -room, room), bottom - Height / 2), new(Width, Height));
    }

    /// <summary>Where a button of the bar stands from the bar's middle, in reference pixels.</summary>
    private static float CentreX(GameObject button) =>
        button.GetComponent<RectTransform>() is { } r ? (r.OffsetMin.X + r.OffsetMax.X) / 2 : 0;

    private static string Seconds(float s) => s.ToString("0.#", CultureInfo.InvariantCulture) + " s";

    private void Fill(unit b, UnitKind kind)
    {
        _shown = b;
        _strikeShown = false;
        SetCaptions(UnitCaptions);
        _shownLevel = b.level;
        var d = kind.Definition;
        title.Content = b.level > 0 ? $"{kind.Title}  ·  level {b.level}" : kind.Title;
        role.Content = kind.Role;
        locked.Content = b.purchased ? "" : unit.LockedLine(b.shopPrice);
        values[0].Content = Whole(d.price);
        values[1].Content = Whole(Units.AtLevel(d.health, b.level));
        values[2].Content = Whole(Units.AtLevel(d.damage, b.level));
        values[3].Content = Whole(Units.AtLevel(d.fireRate, b.level)) + "/min";
        values[4].Content = kind.Template.Range.ToString("0.#", CultureInfo.InvariantCulture);
        Place(CentreX(b.GameObject));
    }

    private static string Whole(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Set by the builder: half the bar's width and the card's lower edge, in reference pixels from the
    /// screen's bottom middle.</summary>
    public float barHalfWidth, bottom;
    public RectTransform rect = null!;
}

/// <summary>Keeps watching the pointer while the card it drives is hidden.</summary>
public sealed class UnitInfoWatch : Behaviour
{
    public UnitInfoCard card = null!;
    protected override void Update() => card.Watch(World.Time.FrameTime);
}
