namespace Trenchfire.Tests.Window;

/// <summary>The real game in its own X server, driven as a player would: find a control in the UI dump, move the
/// pointer there, press and release.</summary>
public sealed class GameSession : IDisposable
{
    private readonly DesktopRun _run;
    private readonly Dictionary<string, string> _x;
    private string? _window;

    public GameSession(TempFolder dir, IReadOnlyDictionary<string, string?>? env, params string[] args)
    {
        data = dir.File("data");
        dump = dir.File("ui.json");
        _run = DesktopRun.StartInX(dir.path, env, [.. args, "--data-dir", data, "--ui-dump", dump]);
        _x = _run.XToolEnvironment();
    }

    public string data { get; }
    public string dump { get; }
    public string logFile => Path.Combine(data, "trenchfire.log");
    public string output => _run.output;

    public string Context() => output + "\n--- UI dump ---\n" + (File.Exists(dump) ? ReadShared(dump) : "(none)");

    public string window
    {
        get
        {
            if (_window is not null) return _window;
            Eventually.Wait(() =>
            {
                var (exit, text) = Tool.Run("xdotool", _x, "search", "--name", "^Trenchfire$");
                _window = exit == 0 ? text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() : null;
                return _window is not null;
            }, "the Trenchfire window", Context);
            return _window!;
        }
    }

    public Widget? Find(string pathSuffix) => UiDump.Find(UiDump.Read(dump), pathSuffix);

    /// <summary>Waits until the widget is in the dump and its rectangle has stopped moving (panels slide in).</summary>
    public Widget WaitForSteady(string pathSuffix, Func<Widget, bool>? also = null, int limitSeconds = 90)
    {
        Widget? last = null, steady = null;
        Eventually.Wait(() =>
        {
            var now = Find(pathSuffix);
            if (now is not null && now == last && (also is null || also(now))) steady = now;
            last = now;
            if (steady is null) Thread.Sleep(250);
            return steady is not null;
        }, $"'{pathSuffix}' to appear and settle in the UI dump", Context, limitSeconds);
        return steady!;
    }

    public void Click(Widget w) => Click(w.centerX, w.centerY);

    /// <summary>Rests the pointer on the widget's middle.</summary>
    public void Hover(Widget w)
    {
        Xdo("mousemove", "--window", window, w.centerX.ToString(), w.centerY.ToString());
        Thread.Sleep(200);
    }

    public void Click(int px, int py)
    {
        Xdo("mousemove", "--window", window, px.ToString(), py.ToString());
        Thread.Sleep(200);
        // A click in one frame is never seen: hold the button across frames.
        Xdo("mousedown", "1");
        Thread.Sleep(100);
        Xdo("mouseup", "1");
        Thread.Sleep(150);
    }

    /// <summary>Clicks a control once it is in the dump, settled and interactable.</summary>
    public void ClickWhenReady(string pathSuffix, int limitSeconds = 90) =>
        Click(WaitForSteady(pathSuffix, w => w.interactable != false, limitSeconds));

    /// <summary>The advertising network asks for consent on a first start; answer as a player would.</summary>
    public void AcceptConsent() => ClickWhenReady("LocalAdConsent/Panel/Accept");

    /// <summary>Starts a level's battle from its briefing with Enter, once the briefing stands still.</summary>
    public void StartBattleByKeyboard()
    {
        WaitForSteady("Briefing/BriefingPanel/StartButton");
        Key("Return");
        WaitForLog("Briefing closed: the battle begins.");
    }

    public void Key(string key)
    {
        // Without a window manager, keys go to the window under the pointer.
        Xdo("mousemove", "--window", window, "640", "300");
        Xdo("keydown", key);
        Thread.Sleep(100);
        Xdo("keyup", key);
        // Up across frames too: a press straight after this one would otherwise be taken for the same key still held.
        Thread.Sleep(150);
    }

    public string Log() => ReadShared(logFile);

    public void WaitForLog(string fragment, int limitSeconds = 90) =>
        Eventually.Wait(() => Log().Contains(fragment), $"'{fragment}' in the log", Context, limitSeconds);

    public void Xdo(params string[] args)
    {
        var (exit, text) = Tool.Run("xdotool", _x, args);
        Assert.True(exit == 0, $"xdotool {string.Join(' ', args)} failed: {text}");
    }

    public static string ReadShared(string file)
    {
        if (!File.Exists(file)) return "";
        using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    public int WaitForExit(int limitSeconds = 120) => _run.WaitForExit(limitSeconds);

    public void Signal(string name) => _run.Signal(name);

    public void Dispose() => _run.Dispose();
}
