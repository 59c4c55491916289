using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Frontend;

/// <summary>The settings screen's read-outs: the volumes in per cent, the quality level's name and what it decides,
/// whether anti-aliasing waits for a restart, and the Apply control, live only while there is something to store.</summary>
public sealed class SettingsPanel : Behaviour
{
    public settings volumes = null!;
    public Button apply = null!;
    public Text musicValue = null!, soundValue = null!, levelName = null!, levelDetail = null!, restartNote = null!, hint = null!;

    private float _music = -1, _sound = -1;
    private int _level = -1;
    private bool? _dirty, _restart;
    private double _savedAt = double.NegativeInfinity;

    public const string UnsavedHint = "Press Apply to keep these volumes.";
    public const string SavedHint = "Volumes saved.";
    public const string RestartNote = "Anti-aliasing changes at next start";

    /// <summary>Stores the volumes, as the Apply control does.</summary>
    public void Apply()
    {
        volumes.save();
        _savedAt = World.Time.RealElapsed;
        _dirty = null;
    }

    // Texts change only when what they show does.
    protected override void Update()
    {
        if (volumes.music.Value != _music) musicValue.Content = settings.Percent(_music = volumes.music.Value);
        if (volumes.sound.Value != _sound) soundValue.Content = settings.Percent(_sound = volumes.sound.Value);

        var dirty = _music != World.Settings.GetFloat("music") || _sound != World.Settings.GetFloat("sound");
        // Real seconds: the note is read at the same pace over a battle played faster.
        var recentlySaved = World.Time.RealElapsed - _savedAt < 2.5;
        if (dirty != _dirty || (!dirty && !recentlySaved && hint.Content.Length > 0))
        {
            _dirty = dirty;
            apply.Interactable = dirty;
            hint.Content = dirty ? UnsavedHint : recentlySaved ? SavedHint : "";
        }

        var app = World.App;
        if (app.QualityLevel != _level)
        {
            _level = app.QualityLevel;
            var q = app.Quality;
            levelName.Content = q.Name;
            levelDetail.Content = $"Anti-aliasing {(q.Msaa ? "on" : "off")}  ·  Particles {MathF.Round(q.ParticleScale * 100):0} %";
        }
        var restart = app.WindowMsaa is { } opened && opened != app.Quality.Msaa;
        if (restart != _restart)
        {
            _restart = restart;
            restartNote.Content = restart ? RestartNote : "";
        }
    }
}
