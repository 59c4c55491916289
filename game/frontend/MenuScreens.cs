using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Frontend;

/// <summary>The menu's screens side by side: the slides between them, one screen shown at a time, and Escape going back.</summary>
public sealed class MenuScreens : Behaviour
{
    public const float SlideSeconds = 0.45f;

    public MainMenu menu = null!;
    /// <summary>The front screen first, then the screens it leads to.</summary>
    public GameObject[] screens = Array.Empty<GameObject>();
    /// <summary>The reverse state that leads back from each screen, in the order of <see cref="screens"/>.</summary>
    public string[] backStates = Array.Empty<string>();

    private GameObject? _shown, _leaving;
    private bool _settled;

    public GameObject? shown => _shown;

    /// <summary>A state sliding <paramref name="from"/> out and <paramref name="to"/> in: forward slides go left, back
    /// slides right. The screen left behind is hidden once it is out of sight.</summary>
    public AnimState Slide(string name, GameObject from, GameObject to, bool back)
    {
        var dir = back ? -1f : 1f;
        return new AnimState(name, SlideSeconds, (_, t) =>
        {
            if (t == 0)
            {
                from.SetActive(true);
                to.SetActive(true);
                _shown = to;
                _leaving = from;
            }
            var k = Ease(t / SlideSeconds);
            var width = FrameWidth();
            from.Transform.LocalPosition = new Vector3(-dir * width * k, 0, 0);
            to.Transform.LocalPosition = new Vector3(dir * width * (1 - k), 0, 0);
            if (k >= 1 && _leaving == from)
            {
                from.SetActive(false);
                _leaving = null;
            }
        });
    }

    private static float Ease(float x)
    {
        x = Math.Clamp(x, 0, 1);
        var u = 1 - x;
        return 1 - u * u * u;
    }

    // A window wider than the reference frame shows more of the canvas; slide far enough to clear it.
    private float FrameWidth()
    {
        var canvas = GetComponent<Canvas>();
        var screen = World.Input.ScreenSize;
        return canvas is null ? 1280 : screen.X / canvas.ScaleFor(screen, World.Ui.Scale);
    }

    protected override void Update()
    {
        if (!World.Input.ActionDown(GameAction.Back)) return;
        if (menu.rewardedAdPanel.ActiveSelf) return; // the earned reward waits to be claimed
        if (menu.difficultyPanel.ActiveSelf) { menu.backNewGame(); return; }
        if (menu.newGameAsk.ActiveSelf) { menu.askNewGameNo(); return; }
        var i = _shown is null ? -1 : Array.IndexOf(screens, _shown);
        if (i > 0 && i < backStates.Length) menu.playAnim(backStates[i]);
    }

    // Every screen starts in the scene, so that its components start with it; after that first frame the screens
    // out of sight are hidden.
    protected override void LateUpdate()
    {
        if (_settled) return;
        _settled = true;
        _shown ??= screens.Length > 0 ? screens[0] : null;
        foreach (var s in screens)
            if (s != _shown && s != _leaving) s.SetActive(false);
    }
}
