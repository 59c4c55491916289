using System.Numerics;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Frontend;
using Trenchfire.Looks;
using Trenchfire.Ui;

namespace Trenchfire.Scenes;

/// <summary>Builds the settings screen: music and sound volumes heard at once and stored by Apply, the graphics
/// quality selector, and the side colours and UI scale, stored as they are changed.</summary>
public static class SettingsScreen
{
    /// <summary>Highest level the selector offers; the engine's levels run from 0 to at least this.</summary>
    public const int QualityBars = 5;

    /// <summary>The screen's content in a child of <paramref name="canvas"/> that fills it, leaving the top-left corner
    /// (200 × 70) free for a way back. Keep it active while the menu is up, moving it off-screen rather than hiding
    /// it: its first start gives the stored volumes their first values, and its music plays while it is shown.</summary>
    /// <param name="music">The scene's own music, when it has some: the screen's volume is heard on it instead of
    /// on a tune of its own.</param>
    public static GameObject Build(World w, GameObject canvas, GameContent content, AudioSource? music = null)
    {
        // The screen shows, and its rows step from, what is stored: take it up whatever scene holds the screen.
        Accessibility.Apply(w);
        var root = canvas.AddFill("Settings");
        UiKit.Label(root, "Title", "Settings", 52, new(0.5f, 0), new(0, 56), new(600, 70), TextAlign.Center, bold: true, color: UiKit.Brass);

        var panel = root.AddNode("Panel", new(0.5f, 0.5f), new(0, 40), new(860, 560));
        UiKit.Panel(panel);

        var musicSource = music;
        if (musicSource is null)
        {
            musicSource = root.AddComponent<AudioSource>();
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
        Header(panel, "VolumeHeader", "Volume", 36);
        volumes.music = VolumeRow(panel, "Music", "music", "Music", 82, out var musicValue);
        volumes.sound = VolumeRow(panel, "Sound", "sound", "Sound effects", 130, out var soundValue);
        var preview = PreviewShot(content);
        volumes.sound.Released += () => effects.PlayOneShot(preview);

        var ui = root.AddComponent<SettingsPanel>();
        ui.volumes = volumes;
        ui.musicValue = musicValue;
        ui.soundValue = soundValue;
        ui.hint = UiKit.Label(panel, "Hint", "", 18, new(0, 0), new(430, 166), new(740, 26), TextAlign.Center, color: UiKit.Cream.WithAlpha((byte)190));

        Rule(panel, "Rule", 190);
        Header(panel, "QualityHeader", "Graphics quality", 218);
        QualityRow(panel, ui);
        ui.restartNote = UiKit.Label(panel, "RestartNote", "", 18, new(0, 0), new(430, 342), new(740, 26), TextAlign.Center, color: UiKit.Gold);

        Rule(panel, "AccessRule", 364);
        Header(panel, "AccessHeader", "Accessibility", 392);
        AccessRows(panel, root.AddComponent<AccessibilityPanel>());

        ui.apply = UiKit.Button(panel, "Apply", "Apply", new(1, 1), new(-130, -52), new(200, 60), ui.Apply, fontSize: 28);
        return root;
    }

    private static void Rule(GameObject panel, string name, float y)
    {
        var rule = panel.AddNode(name, new(0, 0), new(430, y), new(760, 2)).AddComponent<Image>();
        rule.Color = UiKit.Brass.WithAlpha((byte)110);
    }

    // Side colours on one row, with a swatch of each side and what the choice is; the UI scale's steps under it.
    private static void AccessRows(GameObject panel, AccessibilityPanel a)
    {
        const float sidesY = 436, scaleY = 494;
        UiKit.Label(panel, "SidesLabel", "Side colours", 24, new(0, 0), new(150, sidesY), new(200, 36), TextAlign.Left);
        a.sides = UiKit.Button(panel, "SidesButton", "", new(0, 0), new(420, sidesY), new(240, 44), a.ToggleSides, fontSize: 20);
        a.sidesCaption = UiKit.Label(a.sides.GameObject, "Label", "", 20, TextAlign.Center, bold: true);
        a.oursSwatch = Swatch(panel, "OursSwatch", new(580, sidesY), dash: false);
        a.theirsSwatch = Swatch(panel, "TheirsSwatch", new(620, sidesY), dash: true);
        UiKit.Label(panel, "SidesNote", "next battle", 16, new(0, 0), new(700, sidesY), new(110, 24), TextAlign.Left, color: UiKit.Cream.WithAlpha((byte)170));

        UiKit.Label(panel, "ScaleLabel", "UI scale", 24, new(0, 0), new(150, scaleY), new(200, 36), TextAlign.Left);
        a.smaller = UiKit.Button(panel, "ScaleDown", "-", new(0, 0), new(332, scaleY), new(56, 48), a.Smaller, fontSize: 34);
        a.scaleValue = UiKit.Label(panel, "ScaleValue", "", 24, new(0, 0), new(420, scaleY), new(110, 36), TextAlign.Center, bold: true);
        a.larger = UiKit.Button(panel, "ScaleUp", "+", new(0, 0), new(508, scaleY), new(56, 48), a.Larger, fontSize: 34);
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

    private static void Header(GameObject panel, string name, string text, float y) =>
        UiKit.Label(panel, name, text, 26, new(0, 0), new(430, y), new(740, 34), TextAlign.Left, bold: true, color: UiKit.Brass);

    private static Slider VolumeRow(GameObject panel, string name, string icon, string caption, float y, out Text value)
    {
        UiKit.Icon(panel, name + "Icon", icon, new(0, 0), new(84, y), 34, UiKit.Cream);
        UiKit.Label(panel, name + "Label", caption, 24, new(0, 0), new(200, y), new(170, 36), TextAlign.Left);
        var slider = UiKit.Bar(panel, name + "Slider", new(0, 0), new(500, y), new(360, 22), UiKit.Olive);
        slider.Interactable = true;
        slider.Value = 1;
        value = UiKit.Label(panel, name + "Value", "", 24, new(0, 0), new(750, y), new(110, 36), TextAlign.Right, bold: true);
        return slider;
    }

    private static void QualityRow(GameObject panel, SettingsPanel ui)
    {
        const float y = 290, barWidth = 36, gap = 14, bottom = 82;
        var quality = panel.AddNode("Quality", new(0, 0), new(300, y), new(420, 90)).AddComponent<Quality>();
        var row = quality.GameObject;
        quality.decrease = UiKit.Button(row, "Decrease", "-", new(0, 0.5f), new(32, 0), new(64, 64), () => quality.changeQualityLevel(true), fontSize: 40);
        quality.increase = UiKit.Button(row, "Increase", "+", new(1, 0.5f), new(-32, 0), new(64, 64), () => quality.changeQualityLevel(false), fontSize: 40);
        var left = 210 - (QualityBars * barWidth + (QualityBars - 1) * gap) / 2 + barWidth / 2;
        for (var i = 0; i < QualityBars; i++)
        {
            // Bars rise like a signal meter; an empty slot stays outlined behind each.
            var height = 22 + i * 14f;
            var at = new Vector2(left + i * (barWidth + gap), bottom - height / 2);
            var slot = row.AddNode($"Slot{i + 1}", new(0, 0), at, new(barWidth, height)).AddComponent<Image>();
            slot.Shape = ImageShape.Rounded;
            slot.Radius = 5;
            slot.Color = new Color(16, 18, 14, 200);
            slot.Outline = UiKit.Brass.WithAlpha((byte)120);
            var bar = row.AddNode($"Bar{i + 1}", new(0, 0), at, new(barWidth, height));
            var fill = bar.AddComponent<Image>();
            fill.Shape = ImageShape.Rounded;
            fill.Radius = 5;
            fill.Color = UiKit.Brass;
            quality.bars.Add(bar);
        }
        ui.levelName = UiKit.Label(panel, "LevelName", "", 34, new(0, 0), new(705, y - 14), new(290, 44), TextAlign.Left, bold: true, color: UiKit.Gold);
        ui.levelDetail = UiKit.Label(panel, "LevelDetail", "", 18, new(0, 0), new(705, y + 26), new(290, 28), TextAlign.Left);
    }

    /// <summary>The first unit kind's shot, heard when the sound slider is let go.</summary>
    private static AudioClip PreviewShot(GameContent content)
    {
        var kind = content.Units.Kinds[0];
        return SoundBank.Set(content.Looks.Models[kind.Template.Model].Sounds.Shots)[0];
    }
}
