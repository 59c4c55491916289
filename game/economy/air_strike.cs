using System.Globalization;
using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Progress;

namespace Trenchfire.Economy;

/// <summary>Launches air strikes: the player's, paid in gems behind a cooldown, and the enemy commander's, free.</summary>
public sealed class air_strike : Behaviour
{
    public Transform spawnPoint = null!;
    public Transform spawnPointAI = null!;
    public Template prefab = null!;
    public Button strikeButton = null!;
    /// <summary>Cooldown overlay: vertical scale 1 covers the button, 0 reveals it.</summary>
    public Image panel = null!;
    public Text gemText = null!;
    public int gemPrice;
    public float cooldownTime;
    /// <summary>Seconds since the player's last strike, or since the battle began.</summary>
    public float timer;
    public Manager manager = null!;

    protected override void Start()
    {
        gemText.Content = gemPrice.ToString(CultureInfo.InvariantCulture);
        manager = GetComponent<Manager>()!;
    }

    // A pause does not hold the cooldown; only the end of the battle does.
    protected override void Update()
    {
        if (Manager.gameEnded) return;
        timer += World.Time.DeltaTime;
        var overlay = panel.Transform;
        var share = 1 - timer / cooldownTime;
        if (overlay.LocalScale.Y < 0) overlay.LocalScale = new Vector3(1, 0, 1);
        else if (share > 0) overlay.LocalScale = new Vector3(1, share, 1);
        strikeButton.Interactable = Time.Reached(timer, cooldownTime) && manager.gem >= gemPrice;
    }

    /// <summary>Bound to the strike button: the player's strike, as the battle's command.</summary>
    public void press() => manager.Send(Replays.Command.Strike, () => strike(false));

    /// <summary>Sends one aircraft: the player's (bound to the strike button; only with the gems and the cooldown run
    /// out) or, with <paramref name="is_AI"/>, the enemy's.</summary>
    public void strike(bool is_AI)
    {
        if (Manager.gameEnded) return;
        if (is_AI)
        {
            var enemy = World.Instantiate(prefab, spawnPointAI.Position, spawnPointAI.Rotation);
            var plane = enemy.GetComponent<strike_plane>()!;
            plane.type = Library.unitType.enemy;
            enemy.GetComponent<Animator>()!.Play("spitfire_AI");
            manager?.stats?.StrikeCalled(Library.unitType.enemy);
            return;
        }
        // As with a unit card, the button's state may be a frame old or never have been asked.
        if (!Time.Reached(timer, cooldownTime) || manager.gem < gemPrice) return;
        timer = 0;
        manager.gem -= gemPrice;
        // Spent gems stay spent whatever the battle's outcome.
        SaveManager.savedGem = manager.gem;
        SaveManager.SaveForTheRun(World.Game().Saves);
        var ours = World.Instantiate(prefab, spawnPoint.Position, spawnPoint.Rotation);
        ours.GetComponent<strike_plane>()!.type = Library.unitType.friendly;
        manager.stats?.StrikeCalled(Library.unitType.friendly);
    }
}
