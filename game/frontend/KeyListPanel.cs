using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Frontend;

/// <summary>The list of the controls of the screen in view, opened by the key-list action (F1, the controller's
/// View button) or the pause menu: every action heard here with every key and button bound to it, as bound now.
/// The same action, Back or its Close control closes it.</summary>
public sealed class KeyListPanel : Behaviour
{
    public ActionContext context;
    public GameObject screen = null!;
    /// <summary>One row per action heard here: the action and the text that names its inputs.</summary>
    public readonly List<(GameAction action, Text inputs)> rows = new();
    public Text footer = null!;
    /// <summary>What opening the list does first: a battle pauses under it.</summary>
    public Action? onOpen;

    private int _version = -1;

    public bool Shown => screen.ActiveSelf;

    /// <summary>The actions the list shows for <paramref name="context"/>: its own, then those heard everywhere.</summary>
    public static IEnumerable<ActionInfo> For(ActionContext context) =>
        Bindings.Table.Where(i => i.Context == context).Concat(Bindings.Table.Where(i => i.Context == ActionContext.Everywhere && context != ActionContext.Everywhere));

    public void Toggle()
    {
        if (Shown) Close();
        else Open();
    }

    public void Open()
    {
        onOpen?.Invoke();
        screen.SetActive(true);
        World.Input.ClaimBack(this);
        Refresh();
    }

    public void Close()
    {
        screen.SetActive(false);
        World.Input.ReleaseBack(this);
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.ActionDown(GameAction.KeyList)) Toggle();
        else if (Shown && input.BackDown(this)) Close();
        if (Shown && input.Bindings.Version != _version) Refresh();
    }

    protected override void OnDestroy() => World.Input.ReleaseBack(this);

    public void Refresh()
    {
        var b = World.Input.Bindings;
        _version = b.Version;
        foreach (var (action, inputs) in rows) inputs.Content = b.Describe(action);
        footer.Content = $"{b.Label(GameAction.KeyList, InputDevice.Keyboard) ?? "—"} or {b.Label(GameAction.Back, InputDevice.Keyboard)} closes this list; Settings → Controls changes the keys.";
    }
}
