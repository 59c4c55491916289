using System.Numerics;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Looks;
using Trenchfire.Ui;

namespace Trenchfire.Frontend;

/// <summary>Builds the settings screen: music and sound volumes heard at once and stored by Apply, and the graphics
/// quality selector.</summary>
public static class SettingsScreen
{
    /// <summary>Highest level the selector offers; the engine's levels run from 0 to at least this.</summary>
    public const int QualityBars = 5;

    /// <summary>The screen's content in a child of <paramref name="canvas"/> that fills it, leaving the top-left corner
    /// (200 × 70) free for a way back. Keep it active while the menu is up, moving it off-screen rather than hiding
    /// it: its first start gives the stored volumes their first values, and its music plays while it is shown.</summary>
    public static GameObject Build(World w, GameObject canvas, GameContent content)
    {
        var root = canvas.AddFill("Settings");
        UiKit.Label(root, "Title", "Settings", 52, new(0.5f, 0), new(0, 56), new(600, 70), TextAlign.Center, bold: true, color: UiKit.Brass);

        var panel = root.AddNode("Panel", new(0.5f, 0.5f), new(0, 40), new(860, 560));
        UiKit.Panel(panel);

        var musicSource = root.AddComponent<AudioSource>();
        musicSource.Clip = SoundBank.menuTheme;
        musicSource.Loop = true;
        // Starts at the stored volume, so nothing is heard louder than it for a frame.
        musicSource.Volume = w.Settings.GetFloat("music");
        root.AddComponent<PlayWhileShown>().source = musicSource;
        var effects = root.AddComponent<AudioSource>();

        var volumes = root.AddComponent<settings>();
        volumes.musicSource = musicSource;
        volumes.soundEffectSource = effects;
        Header(panel, "VolumeHeader", "Volume", 44);
        volumes.music = VolumeRow(panel, "Music", "music", "Music", 104, out var musicValue);
        volumes.sound = VolumeRow(panel, "Sound", "sound", "Sound effects", 164, out var soundValue);
        var preview = PreviewShot(content);
        volumes.sound.Released += () => effects.PlayOneShot(preview);

        var ui = root.AddComponent<SettingsPanel>();
        ui.volumes = volumes;
        ui.musicValue = musicValue;
        ui.soundValue = soundValue;
        ui.hint = UiKit.Label(panel, "Hint", "", 18, new(0, 0), new(430, 212), new(740, 28), TextAlign.Center, color: UiKit.Cream.WithAlpha((byte)190));

        var rule = panel.AddNode("Rule", new(0, 0), new(430, 250), new(760, 2)).AddComponent<Image>();
        rule.Color = UiKit.Brass.WithAlpha((byte)110);

        Header(panel, "QualityHeader", "Graphics quality", 290);
        QualityRow(panel, ui);
        ui.restartNote = UiKit.Label(panel, "RestartNote", "", 18, new(0, 0), new(430, 456), new(740, 28), TextAlign.Center, color: UiKit.Gold);

        ui.apply = UiKit.Button(panel, "Apply", "Apply", new(1, 1), new(-130, -52), new(200, 60), ui.Apply, fontSize: 28);
        return root;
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
        const float y = 370, barWidth = 36, gap = 14, bottom = 82;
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
        var kind = content.Units.kinds[0];
        return SoundBank.Set(content.Looks.models[kind.template.model].sounds.shots)[0];
    }
}
