using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Ui;

/// <summary>A short message that shows for a moment and fades: why a press did nothing, say.</summary>
public sealed class Toast : Behaviour
{
    private const float FadeSeconds = 0.35f;

    /// <summary>Shown while a message is up.</summary>
    public GameObject panel = null!;
    public Text text = null!;
    public Image backing = null!;
    public float seconds = 1.8f;

    private float _left;
    private Color _textColor, _backingColor;
    private bool _colorsTaken;

    public bool Showing => panel.ActiveSelf;

    /// <summary>Puts up <paramref name="message"/>, replacing any message already up.</summary>
    public void Show(string message)
    {
        if (!_colorsTaken)
        {
            (_textColor, _backingColor, _colorsTaken) = (text.Color, backing.Color, true);
        }
        if (text.Content != message) text.Content = message;
        _left = seconds;
        Fade(1);
        if (!panel.ActiveSelf) panel.SetActive(true);
    }

    protected override void Update()
    {
        if (!panel.ActiveSelf) return;
        _left -= World.Time.FrameTime; // read in real seconds, however fast the battle runs
        if (_left <= 0) panel.SetActive(false);
        else if (_left < FadeSeconds) Fade(_left / FadeSeconds);
    }

    private void Fade(float share)
    {
        text.Color = _textColor.WithAlpha((byte)(_textColor.A * share));
        backing.Color = _backingColor.WithAlpha((byte)(_backingColor.A * share));
        text.Shadow = new Color(0, 0, 0, (byte)(140 * share));
    }

    /// <summary>A toast centred at <paramref name="offset"/> from an anchor of <paramref name="parent"/>, hidden.</summary>
    public static Toast Build(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var host = parent.AddNode(name, anchor, offset, size);
        var toast = host.AddComponent<Toast>();
        var panel = host.AddFill("Panel");
        toast.panel = panel;
        toast.backing = UiKit.Panel(panel, new Color(20, 16, 12, 228), blocksClicks: false, radius: 12);
        toast.text = UiKit.Label(panel, "Message", "", 22, TextAlign.Center, bold: true);
        panel.SetActive(false);
        return toast;
    }
}
