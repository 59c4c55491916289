using System.Globalization;
using Trenchfire.Engine;
using Trenchfire.Battle;
using Trenchfire.Engine.Ui;
using Trenchfire.Looks;
using Trenchfire.Ui;

namespace Trenchfire.Frontend;

/// <summary>The player's accessibility preferences: the colour-blind-safe sides and the UI scale, kept in the stored
/// settings and taken up as each scene is built (the scale at once, too, when changed on the settings screen).</summary>
public static class Accessibility
{
    /// <summary>The stored UI scale in per cent; absent reads as 100.</summary>
    public const string ScaleKey = "uiScale";
    public const int MinPercent = 80, MaxPercent = 150, StepPercent = 10;

    public static int ScalePercent(StoredSettings s)
    {
        var p = s.GetInt(ScaleKey);
        return p == 0 ? 100 : Math.Clamp(p, MinPercent, MaxPercent);
    }

    public static void Apply(World w)
    {
        w.Ui.Scale = ScalePercent(w.Settings) / 100f;
    }

    public static void SetScale(World w, int percent)
    {
        percent = Math.Clamp(percent, MinPercent, MaxPercent);
        w.Settings.SetInt(ScaleKey, percent);
        w.Ui.Scale = percent / 100f;
        w.Log.Info(string.Create(CultureInfo.InvariantCulture, $"UI scale {percent} %."));
    }

    public static void SetColourBlind(World w, bool on)
    {
        w.Settings.SetInt(SideColours.SettingKey, on ? 1 : 0);
        w.Log.Info(on ? "Side colours: colour-blind safe (blue and orange, crests on enemy helmets)." : "Side colours: standard.");
    }
}

/// <summary>The settings screen's accessibility rows: the side colours' toggle and the UI scale's steps.</summary>
public sealed class AccessibilityPanel : Behaviour
{
    public Button sides = null!, smaller = null!, larger = null!, shake = null!;
    public Text sidesCaption = null!, scaleValue = null!, shakeCaption = null!;
    public Image oursSwatch = null!, theirsSwatch = null!;
    /// <summary>What grows the screen with the scale; it keeps the pressed step under the pointer.</summary>
    public UiScalePanel? fit;

    public const string StandardSides = "Standard";
    public const string SafeSides = "Colour-blind safe";
    public const string ShakeOn = "Screen shake: on";
    public const string ShakeOff = "Screen shake: off";

    private int _shownPercent = -1;
    private bool? _shownSafe, _shownStill;

    public void ToggleSides() => Accessibility.SetColourBlind(World, !SideColours.Of(World).ColourBlind);
    // Read by the battle's camera at each blast: a change holds from the next one.
    public void ToggleShake() => World.Settings.SetInt(BattleCamera.ReducedMotionKey, Still ? 0 : 1);
    private bool Still => World.Settings.GetInt(BattleCamera.ReducedMotionKey) == 1;
    public void Smaller() => Step(smaller, -Accessibility.StepPercent);
    public void Larger() => Step(larger, Accessibility.StepPercent);

    // The screen rescales at once, about the control just pressed, so that a second press at the same spot is a
    // second step, and the other step stays where the pointer last saw it.
    private void Step(Button pressed, int by)
    {
        fit?.Hold(pressed, smaller, larger);
        Accessibility.SetScale(World, Accessibility.ScalePercent(World.Settings) + by);
    }

    protected override void Update()
    {
        var percent = Accessibility.ScalePercent(World.Settings);
        if (percent != _shownPercent)
        {
            _shownPercent = percent;
            scaleValue.Content = percent.ToString(CultureInfo.InvariantCulture) + " %";
            smaller.Interactable = percent > Accessibility.MinPercent;
            larger.Interactable = percent < Accessibility.MaxPercent;
        }
        var sides = SideColours.Of(World);
        if (sides.ColourBlind != _shownSafe)
        {
            _shownSafe = sides.ColourBlind;
            sidesCaption.Content = sides.ColourBlind ? SafeSides : StandardSides;
            oursSwatch.Color = sides.Ours;
            theirsSwatch.Color = sides.Theirs;
        }
        if (Still != _shownStill)
        {
            _shownStill = Still;
            shakeCaption.Content = Still ? ShakeOff : ShakeOn;
        }
    }
}
