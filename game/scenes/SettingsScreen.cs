using System.Numerics;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Frontend;
using Trenchfire.Looks;
using Trenchfire.Ui;

namespace Trenchfire.Scenes;

/// <summary>Builds the settings screen: music and sound volumes heard at once and stored by Apply, the graphics
/// quality selector, and the side colours and UI scale, stored as they are changed; its Controls button opens the keys and buttons. One panel, its sections named
/// down its left edge so that it is wide rather than tall: a 16:9 window then has room for it to grow with the UI
/// scale (to about 137 %).</summary>
public static class SettingsScreen
{
    /// <summary>Highest level the selector offers; the engine's levels run from 0 to at least this.</summary>
    public const int QualityBars = 5;

    public const string ControlsButtonName = "ControlsButton";

    /// <summary>The panel's size at scale 1, in reference pixels.</summary>
    public static readonly Vector2 PanelSize = new(920, 440);

    // The way back in the top-left corner, and the band it keeps free above the panel.
    private static readonly Vector2 BackAt = new(106, 42), BackSize = new(176, 54);
    private const float BackTop = 15, BandGap = 10;

    // Where the sections' names stand, and where their rows begin.
    private const float NamesX = 136, NamesWidth = 200, RowsX = 256;

    /// <summary>The screen in a child of <paramref name="canvas"/> that fills it, with its own menu music unless the
    /// scene's <paramref name="music"/> is given (its slider is then heard on that); and, given <paramref name="back"/>,
    /// a way back in the top-left corner. Keep it active while the menu is up, moving it off-screen rather than hiding
    /// it: its first start gives the stored volumes their first values.</summary>
    public static GameObject Build(World w, GameObject canvas, GameContent content, Action? back = null, AudioSource? music = null) =>
        Build(w, canvas, PreviewShot(content.Units, content.Looks), back, menuMusic: true, music);

    /// <summary>The same screen; without <paramref name="menuMusic"/> or <paramref name="music"/> its music slider sets
    /// a silent source of its own until <see cref="settings.musicSource"/> is pointed at the music playing (a battle's, say).</summary>
    public static GameObject Build(World w, GameObject canvas, AudioClip preview, Action? back, bool menuMusic, AudioSource? music = null)
    {
        // The screen shows, and its rows step from, what is stored: take it up whatever scene holds the screen.
        Accessibility.Apply(w);
        var root = canvas.AddFill("Settings");
        var panel = root.AddNode("Panel", new(0.5f, 0.5f), Vector2.Zero, PanelSize);
        UiKit.Panel(panel);
        var header = panel.AddNode("Header", new(0, 0), new(PanelSize.X / 2, 35), new(PanelSize.X - 36, 42));
        UiKit.Panel(header, UiKit.OliveDark, blocksClicks: false, radius: 10);
        UiKit.Label(panel, "Title", "Settings", 32, new(0, 0), new(PanelSize.X / 2, 35), new(600, 42), TextAlign.Center, bold: true, color: UiKit.Brass);
        // The keys and buttons have a screen of their own, opened from the header's right end.
        var controls = ControlsScreen.Build(w);
        UiKit.Button(panel, ControlsButtonName, "Controls", new(1, 0), new(-100, 35), new(150, 36), controls.Open, UiKit.Olive, 22);

        var musicSource = music ?? root.AddComponent<AudioSource>();
        if (music is null && menuMusic)
        {
            musicSource.Clip = SoundBank.menuTheme;
            musicSource.Loop = true;
            // Starts at the stored volume, so nothing is heard louder than it for a frame.
            musicSource.Volume = w.Settings.GetFloat("music");
            root.AddComponent<PlayWhileShown>().source = musicSource;
        }
        var effects = root.AddComponent<AudioSource>();

        var volumes = root.AddComponent<settings>();
        volumes.musicSource = musicSource;
        volumes.soundEffectSource = effects;
        SectionName(panel, "VolumeHeader", "Volume", 94);
        volumes.music = VolumeRow(panel, "Music", "music", "Music", 94, out var musicValue);
        volumes.sound = VolumeRow(panel, "Sound", "sound", "Sound effects", 138, out var soundValue);
        volumes.sound.Released += () => effects.PlayOneShot(preview);

        var ui = root.AddComponent<SettingsPanel>();
        ui.volumes = volumes;
        ui.musicValue = musicValue;
        ui.soundValue = soundValue;
        ui.hint = UiKit.Label(panel, "Hint", "", 18, new(0, 0), new(RowsX + 222, 180), new(444, 24), TextAlign.Left, color: UiKit.Cream.WithAlpha((byte)190));
        ui.apply = UiKit.Button(panel, "Apply", "Apply", new(1, 0), new(-121, 180), new(170, 44), ui.Apply, fontSize: 26);

        // The UI scale's steps in the middle of the panel, which grows about its middle: they move least as it does.
        Rule(panel, "AccessRule", 216);
        SectionName(panel, "AccessHeader", "Accessibility", 250);
        var access = root.AddComponent<AccessibilityPanel>();
        AccessRows(panel, access, sidesY: 300, scaleY: 250);

        Rule(panel, "Rule", 336);
        SectionName(panel, "QualityHeader", "Graphics quality", 380);
        QualityRow(panel, ui, 380);
        ui.restartNote = UiKit.Label(panel, "RestartNote", "", 16, new(0, 0), new(762, 416), new(276, 22), TextAlign.Left, color: UiKit.Gold);

        if (back is not null)
        {
            // Built after the panel, so that it lies over it; it grows about the corner it stands in.
            var way = UiKit.Button(root, "BackButton", "Back", new(0, 0), BackAt, BackSize, back, UiKit.OliveDark, 26);
            UiScaleFollower.Attach(way.GameObject, Vector2.Zero, UiScalePanel.MaxGrowth);
        }
        var fit = root.AddComponent<UiScalePanel>();
        fit.panel = panel.GetComponent<RectTransform>()!;
        fit.size = PanelSize;
        fit.bandFixed = BackTop + BandGap;
        fit.bandGrowing = BackSize.Y;
        access.fit = fit;
        fit.Follow();
        return root;
    }

    private static void Rule(GameObject panel, string name, float y)
    {
        var rule = panel.AddNode(name, new(0, 0), new(PanelSize.X / 2, y), new(PanelSize.X - 72, 2)).AddComponent<Image>();
        rule.Color = UiKit.Brass.WithAlpha((byte)110);
    }

    // The UI scale's steps on one row; side colours on another, with a swatch of each side and what the choice is.
    private static void AccessRows(GameObject panel, AccessibilityPanel a, float sidesY, float scaleY)
    {
        UiKit.Label(panel, "SidesLabel", "Side colours", 24, new(0, 0), new(RowsX + 75, sidesY), new(150, 36), TextAlign.Left);
        a.sides = UiKit.Button(panel, "SidesButton", "", new(0, 0), new(536, sidesY), new(240, 44), a.ToggleSides, fontSize: 20);
        a.sidesCaption = UiKit.Label(a.sides.GameObject, "Label", "", 20, TextAlign.Center, bold: true);
        a.oursSwatch = Swatch(panel, "OursSwatch", new(688, sidesY), dash: false);
        a.theirsSwatch = Swatch(panel, "TheirsSwatch", new(726, sidesY), dash: true);
        UiKit.Label(panel, "SidesNote", "next battle", 16, new(0, 0), new(806, sidesY), new(104, 24), TextAlign.Left, color: UiKit.Cream.WithAlpha((byte)170));

        UiKit.Label(panel, "ScaleLabel", "UI scale", 24, new(0, 0), new(RowsX + 75, scaleY), new(150, 36), TextAlign.Left);
        a.smaller = UiKit.Button(panel, "ScaleDown", "-", new(0, 0), new(444, scaleY), new(56, 48), a.Smaller, fontSize: 34);
        a.scaleValue = UiKit.Label(panel, "ScaleValue", "", 24, new(0, 0), new(536, scaleY), new(110, 36), TextAlign.Center, bold: true);
        a.larger = UiKit.Button(panel, "ScaleUp", "+", new(0, 0), new(628, scaleY), new(56, 48), a.Larger, fontSize: 34);

        // Beside the scale's steps, far enough off that the row's held place is not in its way.
        a.shake = UiKit.Button(panel, "ShakeButton", "", new(0, 0), new(784, scaleY), new(200, 44), a.ToggleShake, fontSize: 18);
        a.shakeCaption = UiKit.Label(a.shake.GameObject, "Label", "", 18, TextAlign.Center, bold: true);
    }

    // Ours a solid block, theirs striped: the sides differ in shape as well as colour.
    private static Image Swatch(GameObject panel, string name, System.Numerics.Vector2 at, bool dash)
    {
        var box = panel.AddNode(name, new(0, 0), at, new(30, 30));
        var img = box.AddComponent<Image>();
        img.Shape = ImageShape.Rounded;
        img.Radius = 6;
        img.Outline = UiKit.Cream;
        if (dash)
            for (var i = 0; i < 3; i++)
                box.AddNode("Stripe" + i, new(0.5f, 0), new(0, 6 + i * 9), new(22, 3)).AddComponent<Image>().Color = new Color(20, 20, 20, 200);
        return img;
    }

    private static void SectionName(GameObject panel, string name, string text, float y) =>
        UiKit.Label(panel, name, text, 24, new(0, 0), new(NamesX, y), new(NamesWidth, 34), TextAlign.Left, bold: true, color: UiKit.Brass);

    private static Slider VolumeRow(GameObject panel, string name, string icon, string caption, float y, out Text value)
    {
        UiKit.Icon(panel, name + "Icon", icon, new(0, 0), new(RowsX + 16, y), 30, UiKit.Cream);
        UiKit.Label(panel, name + "Label", caption, 24, new(0, 0), new(RowsX + 118, y), new(160, 36), TextAlign.Left);
        var slider = UiKit.Bar(panel, name + "Slider", new(0, 0), new(602, y), new(280, 22), UiKit.Olive);
        slider.Interactable = true;
        slider.Value = 1;
        value = UiKit.Label(panel, name + "Value", "", 24, new(0, 0), new(820, y), new(128, 36), TextAlign.Right, bold: true);
        return slider;
    }

    private static void QualityRow(GameObject panel, SettingsPanel ui, float y)
    {
        const float width = 352, height = 84, barWidth = 32, gap = 12, bottom = 76;
        var quality = panel.AddNode("Quality", new(0, 0), new(RowsX + width / 2, y), new(width, height)).AddComponent<Quality>();
        var row = quality.GameObject;
        quality.decrease = UiKit.Button(row, "Decrease", "-", new(0, 0.5f), new(28, 0), new(56, 56), () => quality.changeQualityLevel(true), fontSize: 36);
        quality.increase = UiKit.Button(row, "Increase", "+", new(1, 0.5f), new(-28, 0), new(56, 56), () => quality.changeQualityLevel(false), fontSize: 36);
        var left = width / 2 - (QualityBars * barWidth + (QualityBars - 1) * gap) / 2 + barWidth / 2;
        for (var i = 0; i < QualityBars; i++)
        {
            // Bars rise like a signal meter; an empty slot stays outlined behind each.
            var barHeight = 20 + i * 13f;
            var at = new Vector2(left + i * (barWidth + gap), bottom - barHeight / 2);
            var slot = row.AddNode($"Slot{i + 1}", new(0, 0), at, new(barWidth, barHeight)).AddComponent<Image>();
            slot.Shape = ImageShape.Rounded;
            slot.Radius = 5;
            slot.Color = new Color(16, 18, 14, 200);
            slot.Outline = UiKit.Brass.WithAlpha((byte)120);
            var bar = row.AddNode($"Bar{i + 1}", new(0, 0), at, new(barWidth, barHeight));
            var fill = bar.AddComponent<Image>();
            fill.Shape = ImageShape.Rounded;
            fill.Radius = 5;
            fill.Color = UiKit.Brass;
            quality.bars.Add(bar);
        }
        ui.levelName = UiKit.Label(panel, "LevelName", "", 30, new(0, 0), new(762, y - 18), new(276, 38), TextAlign.Left, bold: true, color: UiKit.Gold);
        ui.levelDetail = UiKit.Label(panel, "LevelDetail", "", 17, new(0, 0), new(762, y + 12), new(276, 24), TextAlign.Left);
    }

    /// <summary>The first unit kind's shot, heard when the sound slider is let go.</summary>
    public static AudioClip PreviewShot(UnitsFile units, LooksFile looks)
    {
        var kind = units.Kinds[0];
        return SoundBank.Set(looks.Models[kind.Template.Model].Sounds.Shots)[0];
    }
}
