using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Content;
using Trenchfire.Economy;
using Trenchfire.Enemy;
using Trenchfire.Engine;
using Trenchfire.Platform;
using Trenchfire.Engine.Ui;
using Trenchfire.Frontend;
using Trenchfire.Progress;
using Trenchfire.Scenes;

namespace Trenchfire.Tools;

/// <summary>How one played match went.</summary>
internal sealed record MatchResult
{
    public required string strategy { get; init; }
    public required int level { get; init; }
    public required string difficulty { get; init; }
    public required int seed { get; init; }
    /// <summary>The campaign's attempt at this level, from 1; 1 for the other players.</summary>
    public int attempt { get; init; } = 1;
    public required bool won { get; init; }
    /// <summary>Seconds from the briefing's Start to the fall of a base, or the time limit.</summary>
    public required float seconds { get; init; }
    public required int stars { get; init; }
    public required int spent { get; init; }
    public required Dictionary<string, int> bought { get; init; }
    public required int refused { get; init; }
    public required int strikes { get; init; }
    /// <summary>Shares of their starting health the two bases have left.</summary>
    public required float ourBase { get; init; }
    public required float theirBase { get; init; }
    public required Dictionary<string, int> enemyFielded { get; init; }
    public required int enemyStrikes { get; init; }
    public required int enemyStrikesGiven { get; init; }
    /// <summary>The campaign's shop state before the match: kind (level), and the profile's money left.</summary>
    public string shop { get; init; } = "";
    /// <summary>The profile's money before and after the shop visit that led to this match.</summary>
    public int moneyBefore { get; init; }
    public int moneyAfter { get; init; }
    /// <summary>What kind of job played it: "cell", "campaign", "spam" or "idle".</summary>
    public string job { get; init; } = "cell";
    /// <summary>Presses of the army order's control: to hold, then to push, and so on.</summary>
    public int orders { get; init; }
    /// <summary>Still fought when the time limit came.</summary>
    public bool timedOut { get; init; }
}

/// <summary>Plays the game's own scenes headless, in fixed 0.02 s frames with no window, as a player would: the
/// briefing's Start, then the army bar's and the strike button's presses with the pointer, and in the campaign the
/// level cards and the shop entries' buttons.</summary>
internal sealed class BalanceBot : IDisposable
{
    /// <summary>A match still fought after 12 minutes is a stalemate and counts as lost.</summary>
    public const float Frame = 0.02f, TimeLimit = 720;
    /// <summary>Seconds a hold-then-push player waits for the cap before it pushes with what it has.</summary>
    public const float HoldPatience = 60;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("trenchfire-balance-").FullName;
    public readonly World world;
    private readonly GameContent _content;

    private readonly Random _random;
    /// <summary>Where a match's course goes every 30 s when BALANCE_TRACE is set (and every unit's place every 5 s when
    /// it is "x"): for finding out why a cell goes as it does.</summary>
    private readonly TextWriter? _trace = Environment.GetEnvironmentVariable("BALANCE_TRACE") is { Length: > 0 } ? Console.Error : null;
    private readonly bool _tracePlaces = Environment.GetEnvironmentVariable("BALANCE_TRACE") == "x";

    /// <summary>The shop a new game leaves: the riflemen and the mine at level 0, no money.</summary>
    private const string NewGameShop = "infantry 0, mine 0; 0 left";

    private static string Time(float s) => MatchRecord.Clock((int)s);

    public BalanceBot(GameContent content, int seed)
    {
        _content = content;
        _random = new Random(seed);
        var log = new Log();
        world = new World(new WorldOptions { Seed = seed, Log = log, App = new AppServices(_dataDir, log) });
        ProcessState.Reset();
        // Adverts ready at once and no consent form: neither is part of a match's balance.
        GameServices.Bind(world, content.Ads, LocalAdNetworkSettings.Instant with { ConsentRequired = false },
            new LocalAnalyticsSettings { CheckDelaySeconds = 0 });
        GameScenes.Setup(world, content);
    }

    public SaveStore store => world.Game().Saves;

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) world.Tick(Frame);
    }

    /// <summary>Presses a button with the pointer where it is drawn, as the player's mouse does: the UI decides whether
    /// it is a click or a refusal. False when the button is not on screen or something else lies over it.</summary>
    public bool Press(Button button)
    {
        world.Ui.Layout();
        foreach (var e in world.Ui.Elements)
        {
            if (e.Button != button) continue;
            var at = new Vector2(e.Rect.X + e.Rect.Width / 2, e.Rect.Y + e.Rect.Height / 2);
            if (world.Ui.HitTest(at) != button) return false;
            world.Input.MousePosition = at;
            world.Input.SetMouseButton(true);
            Tick();
            world.Input.SetMouseButton(false);
            Tick();
            return true;
        }
        return false;
    }

    /// <summary>A fresh profile at <paramref name="difficulty"/> that owns every kind at level 0, as the mixed and
    /// single-kind players are given.</summary>
    public void OwnEverything(Library.difficulty difficulty) => Own(difficulty, _content.Units.Kinds.Select(k => k.Name).ToList());

    /// <summary>A fresh profile at <paramref name="difficulty"/> that owns only <paramref name="kinds"/>, at level 0.</summary>
    public void Own(Library.difficulty difficulty, IReadOnlyCollection<string> kinds)
    {
        SaveManager.Difficulty = difficulty;
        foreach (var kind in _content.Units.Kinds) shopItem.Store(store, kind.Name, kinds.Contains(kind.Name), 0);
        shopItem.Store(store, "mine", true, 0);
        SaveManager.Save(store);
    }

    /// <summary>Opens a story level straight away, as its level card does.</summary>
    public void OpenLevel(int buildIndex)
    {
        SaveManager.gameType = Library.gameType.story;
        world.Scenes.LoadSceneNow(buildIndex);
        Tick();
    }

    /// <summary>Waits out the briefing's slide-in, presses Start, then plays until a base falls or the time limit.</summary>
    public MatchResult Play(Player player, LevelDef level, int buildIndex, int seed, int attempt = 1, string shop = "")
    {
        var manager = world.Objects.FindWithTag("manager")!.GetComponent<Manager>()!;
        var ai = manager.GetComponent<enemy_ai>()!;
        var strike = manager.GetComponent<air_strike>()!;
        Tick(50);
        var start = world.Objects.Find("StartButton")?.GetComponent<Button>()
            ?? throw new InvalidOperationException("the briefing has no Start button");
        for (var tries = 0; Manager.gameEnded && tries < 20; tries++)
        {
            Press(start);
            Tick(10);
        }
        if (Manager.gameEnded) throw new InvalidOperationException($"{level.Title}: the briefing's Start did not begin the battle");

        var buttons = new Dictionary<string, Button>();
        foreach (var b in manager.GetComponent<GlobalUnitQueue>()!.unitButtons) buttons[b.Name] = b.GetComponent<Button>()!;
        var friendlyMax = manager.friendlyBaseHealth;
        var enemyMax = manager.enemyBaseHealth;
        var strikesGiven = ai.airStrikeCount;
        var bought = new Dictionary<string, int>();
        var fielded = new Dictionary<string, int>();
        var seen = new HashSet<battle_ai>();
        var units = new List<battle_ai>();
        int spent = 0, refused = 0, strikes = 0;
        var seconds = 0f;
        var view = new BattleView(level, manager);
        foreach (var b in manager.GetComponent<GlobalUnitQueue>()!.unitButtons) view.prices[b.Name] = b.units.price;
        var orders = new List<ArmyOrderControl>();
        world.Objects.FindObjectsOfType(orders);
        var order = orders.Count > 0 ? orders[0] : null;
        // The first look at the battle comes after a reaction time of its own.
        var reaction = (int)MathF.Round((0.2f + 1.3f * _random.NextSingle()) / Frame);
        Tick(reaction);
        seconds += reaction * Frame;
        var orderPresses = 0;
        if (player.holdThenPush && order is not null && !order.order.holding && Press(order.button)) orderPresses++;
        var heldSince = 0f;

        while (!Manager.gameEnded && seconds < TimeLimit)
        {
            units.Clear();
            world.Objects.FindObjectsOfType(units);
            view.ours.Clear();
            view.theirs.Clear();
            foreach (var u in units)
            {
                if (u.died) continue;
                if (u.type == Library.unitType.enemy)
                {
                    view.theirs.Add(u);
                    if (seen.Add(u))
                    {
                        fielded[u.Name] = fielded.GetValueOrDefault(u.Name) + 1;
                        var k = u.Name["enemy_".Length..];
                        view.seen[k] = view.seen.GetValueOrDefault(k) + 1;
                    }
                }
                else view.ours.Add(u);
            }
            view.seconds = seconds;
            var frames = 0;
            if (player.Want(view) is { } kind && buttons.TryGetValue(kind, out var button))
            {
                var money = manager.money;
                if (Press(button))
                {
                    frames += 2;
                    if (manager.money < money)
                    {
                        spent += money - manager.money;
                        bought[kind] = bought.GetValueOrDefault(kind) + 1;
                        player.Bought(kind, money - manager.money);
                    }
                    else refused++;
                }
            }
            if (!Manager.gameEnded && player.Strikes(view) && strike.strikeButton.Interactable)
            {
                var gems = manager.gem;
                if (Press(strike.strikeButton)) frames += 2;
                if (manager.gem < gems) strikes++;
            }
            if (player.holdThenPush && order is not null && !Manager.gameEnded)
            {
                // Hold until the cap leaves no room for the smallest unit, push, and fall back once a third is left.
                // A line that has held for a while with a third of the cap pushes too, as a player does whose line is
                // picked off from out of its reach rather than growing.
                var full = manager.population + 1 > manager.maxPopulation;
                var third = manager.population * 3 >= manager.maxPopulation;
                var push = full || (third && seconds - heldSince >= HoldPatience);
                if (order.order.holding ? push : !third)
                    if (Press(order.button))
                    {
                        frames += 2;
                        orderPresses++;
                        heldSince = seconds;
                    }
            }
            if (_trace is not null && _tracePlaces && (int)(seconds / 5) != (int)((seconds - player.think) / 5))
                _trace.WriteLine($"{Time(seconds)} x ours [{string.Join(" ", view.ours.Select(u => $"{u.Name[..2]}{u.Transform.Position.X:0}"))}] theirs [{string.Join(" ", view.theirs.Select(u => $"{u.Name[6..8]}{u.Transform.Position.X:0}"))}]");
            if (_trace is not null && (int)(seconds / 30) != (int)((seconds - player.think) / 30))
                _trace.WriteLine($"{Time(seconds)} ours {manager.population}/{manager.maxPopulation} ${manager.money} base {manager.friendlyBaseHealth:0} " +
                    $"[{string.Join(" ", view.ours.GroupBy(u => u.Name).Select(g => $"{g.Key} {g.Count()}"))}] {(order?.order.holding == true ? "HOLD" : "adv")} | " +
                    $"theirs {ai.population_AI}/{ai.population_max_AI} ${ai.money_AI:0} base {manager.enemyBaseHealth:0} [{string.Join(" ", view.theirs.GroupBy(u => u.Name).Select(g => $"{g.Key} {g.Count()}"))}]");
            // A player's looks are not a metronome: each comes a quarter sooner or later, drawn from the run's seed.
            var rest = (int)MathF.Round(player.think * (0.75f + 0.5f * _random.NextSingle()) / Frame) - frames;
            if (rest > 0) Tick(rest);
            seconds += Math.Max(rest, 0) * Frame + frames * Frame;
        }
        var won = manager.enemyBaseHealth <= 0 && manager.friendlyBaseHealth > 0;
        var timedOut = !Manager.gameEnded;
        return new MatchResult
        {
            strategy = player.name,
            level = buildIndex - GameScenes.FirstLevelIndex + 1,
            difficulty = SaveManager.Difficulty.ToString(),
            seed = seed,
            attempt = attempt,
            won = won,
            seconds = seconds,
            stars = won ? manager.stars : 0,
            spent = spent,
            bought = bought,
            refused = refused,
            strikes = strikes,
            ourBase = Math.Max(0, manager.friendlyBaseHealth) / friendlyMax,
            theirBase = Math.Max(0, manager.enemyBaseHealth) / enemyMax,
            enemyFielded = fielded,
            enemyStrikes = strikesGiven - ai.airStrikeCount,
            enemyStrikesGiven = strikesGiven,
            shop = shop,
            timedOut = timedOut,
            orders = orderPresses,
        };
    }

    /// <summary>The campaign: a new game at <paramref name="difficulty"/> from the main menu, then every story level in
    /// order from its level card, each tried up to <paramref name="attempts"/> times; between matches the rewards are
    /// spent in the shop by <paramref name="model"/>'s order, pressing its entries' buttons. Stops at a level it cannot
    /// win, as a locked card stops a player. Every step is a press with the pointer on the screen that shows it.</summary>
    public List<MatchResult> Campaign(PlayerModel model, Library.difficulty difficulty, int seed, int attempts = 3, int? count = null)
    {
        var results = new List<MatchResult>();
        NewGame(difficulty);
        var levels = _content.Levels.Levels;
        for (var i = 0; i < Math.Min(levels.Count, count ?? levels.Count); i++)
        {
            var buildIndex = GameScenes.FirstLevelIndex + i;
            var won = false;
            for (var attempt = 1; attempt <= attempts && !won; attempt++)
            {
                // The new game leads straight to the level cards, with nothing to spend yet.
                var shop = NewGameShop;
                int before = SaveManager.savedMoney, after = before;
                if (i > 0 || attempt > 1)
                {
                    OpenMenu();
                    before = SaveManager.savedMoney;
                    shop = Shop(model, levels, i);
                    after = SaveManager.savedMoney;
                    Must(Press(FindButton("ContinueButton")), "Continue");
                    Tick(60);
                }
                var card = FindLevelCard(buildIndex);
                if (card.Lock.ActiveSelf) return results;
                Must(Press(card.GetComponent<Button>()!), $"the card of level {i + 1}");
                Tick();
                if (world.Scenes.BuildIndex != buildIndex) throw new InvalidOperationException($"the card of level {i + 1} did not open it");
                var r = Play(Player.For(model, levels[i], Owned()), levels[i], buildIndex, seed, attempt, shop)
                    with { moneyBefore = before, moneyAfter = after, job = "campaign", strategy = model.Name };
                results.Add(r);
                won = r.won;
                // The end sequences save the reward at once; then back to the menu, as its button does.
                Tick(300);
            }
            if (!won) break;
        }
        return results;
    }

    /// <summary>The profile <paramref name="model"/> has on reaching level <paramref name="level"/> (from 1): a new
    /// game, then for each level before it the whole first-win reward, spent in the shop by its order.</summary>
    public string ReachLevel(PlayerModel model, Library.difficulty difficulty, int level)
    {
        NewGame(difficulty);
        var levels = _content.Levels.Levels;
        var shop = NewGameShop;
        for (var i = 1; i < level; i++)
        {
            SaveManager.savedMoney = Economy.Purse.Add(SaveManager.savedMoney, levels[i - 1].MoneyReward);
            SaveManager.Save(store);
            OpenMenu();
            shop = Shop(model, levels, i);
        }
        return shop;
    }

    private void NewGame(Library.difficulty difficulty)
    {
        OpenMenu();
        Must(Press(FindButton("NewGameButton")), "New game");
        Tick(5);
        Must(Press(FindButton("YesButton")), "Yes, start");
        Tick(5);
        Must(Press(FindButton(difficulty.ToString())), difficulty.ToString());
        Tick(60);
    }

    private void OpenMenu()
    {
        Manager.gameEnded = true;
        Manager.paused = false;
        world.Scenes.LoadSceneNow(0);
        Tick(60);
    }

    private static void Must(bool pressed, string what)
    {
        if (!pressed) throw new InvalidOperationException($"'{what}' is not on screen to press");
    }

    /// <summary>The shown button of that name, under an object named <paramref name="under"/> if given.</summary>
    private Button FindButton(string name, string? under = null)
    {
        var all = new List<Button>();
        world.Objects.FindObjectsOfType(all);
        foreach (var b in all)
        {
            if (b.Name != name || !b.GameObject.ActiveInHierarchy) continue;
            if (under is null) return b;
            for (var t = b.Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.Name == under) return b;
        }
        throw new InvalidOperationException($"no button '{name}'{(under is null ? "" : " under " + under)} is shown");
    }

    private Level FindLevelCard(int buildIndex)
    {
        var cards = new List<Level>();
        world.Objects.FindObjectsOfType(cards, includeInactive: true);
        return cards.Find(c => c.levelID == buildIndex) ?? throw new InvalidOperationException($"no level card for build index {buildIndex}");
    }

    public HashSet<string> Owned()
    {
        var owned = new HashSet<string>();
        foreach (var kind in _content.Units.Kinds)
        {
            var purchased = false;
            store.OpenReader(kind.Name).ReadBool("purchased", v => purchased = v);
            if (purchased) owned.Add(kind.Name);
        }
        return owned;
    }

    /// <summary>Spends the profile's money in the shop before level <paramref name="next"/> (from 0) by
    /// <paramref name="model"/>'s order, pressing the entries' buttons. Returns what is owned and at which level, and
    /// the money left.</summary>
    private string Shop(PlayerModel model, IReadOnlyList<LevelDef> levels, int next)
    {
        Must(Press(FindButton("ShopButton")), "Shop");
        Tick(60);
        var items = new List<shopItem>();
        world.Objects.FindObjectsOfType(items);
        var upgradedThisVisit = new HashSet<shopItem>();
        for (var guard = 0; guard < 60; guard++)
        {
            var pick = Choose(model.Shop, items, levels, next, upgradedThisVisit);
            if (pick is null) break;
            var money = SaveManager.savedMoney;
            Must(Press(pick.button), "the shop's " + pick.Name);
            if (SaveManager.savedMoney == money) break;
            upgradedThisVisit.Add(pick);
        }
        var owned = items.Where(s => s.purchased).Select(s => $"{s.Name} {s.level}");
        var state = string.Join(", ", owned) + $"; {SaveManager.savedMoney} left";
        Must(Press(FindButton("BackButton", "Shop")), "the shop's Back");
        Tick(60);
        return state;
    }

    /// <summary>What the entry's button costs now, or null at its top level.</summary>
    private static int? Cost(shopItem s) => !s.purchased ? s.price : s.level < s.upgradePrice.Length ? s.upgradePrice[s.level] : null;

    /// <summary>The next press of the shop order, or null to keep the rest (to save up, or nothing is affordable).</summary>
    private shopItem? Choose(ShopOrder order, List<shopItem> items, IReadOnlyList<LevelDef> levels, int next, HashSet<shopItem> visited)
    {
        var money = SaveManager.savedMoney;
        shopItem? Afford(shopItem? s) => s is not null && Cost(s) is { } c && c <= money ? s : null;
        shopItem? Cheapest(IEnumerable<shopItem> of) => of.Where(s => Cost(s) is not null).MinBy(s => Cost(s)!.Value);
        var unowned = items.Where(s => !s.purchased);
        var owned = items.Where(s => s.purchased);
        switch (order)
        {
            case ShopOrder.Planned:
            {
                var byName = items.ToDictionary(s => s.Name);
                var wishes = new List<(string name, int level)>();
                if (levels[next].Enemy.AvailableUnits.Contains("tank")) wishes.Add(("antiTank", 0));
                wishes.AddRange(Wishes);
                foreach (var (name, level) in wishes)
                    if (byName.TryGetValue(name, out var item) && !(item.purchased && item.level >= level))
                        return Afford(item);
                return null;
            }
            case ShopOrder.NewKinds:
                return Afford(Cheapest(unowned) ?? Cheapest(owned));
            case ShopOrder.Upgrades:
                return Afford(Cheapest(owned.Where(s => !visited.Contains(s) && Cost(s) <= money)))
                    ?? Afford(Cheapest(unowned)) ?? (unowned.Any() ? null : Afford(Cheapest(owned)));
            case ShopOrder.Counters:
            {
                var answers = _content.Units.Kinds.Where(k => k.BeatsAnyOf(levels[next].Enemy.AvailableUnits)).Select(k => k.Name).ToHashSet();
                var wanted = Cheapest(unowned.Where(s => answers.Contains(s.Name)));
                if (wanted is not null) return Afford(wanted);
                return Afford(Cheapest(owned.Where(s => answers.Contains(s.Name) && Cost(s) <= money)))
                    ?? Afford(Cheapest(unowned) ?? Cheapest(owned));
            }
            default:
            {
                var affordable = items.Where(s => Afford(s) is not null).ToList();
                return affordable.Count == 0 ? null : affordable[_random.Next(affordable.Count)];
            }
        }
    }

    /// <summary>What the campaign player wants from the shop, in order.</summary>
    private static readonly (string, int)[] Wishes =
    [
        ("machineGunner", 0), ("mine", 1), ("infantry", 1), ("grenadier", 0), ("mine", 2), ("machineGunner", 1),
        ("infantry", 2), ("antiTank", 0), ("grenadier", 1), ("mine", 3), ("machineGunner", 2), ("sniper", 0),
        ("infantry", 3), ("grenadier", 2), ("tank", 0), ("antiTank", 1), ("mine", 4), ("machineGunner", 3),
        ("infantry", 4), ("grenadier", 3), ("tank", 1), ("antiTank", 2), ("mine", 5), ("machineGunner", 4),
        ("infantry", 5), ("grenadier", 4), ("sniper", 1), ("tank", 2), ("antiTank", 3), ("machineGunner", 5),
    ];

    public void Dispose()
    {
        ProcessState.Reset();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}

/// <summary>What a player sees when it decides: the level, the money, both armies.</summary>
internal sealed class BattleView(LevelDef level, Manager manager)
{
    public readonly LevelDef level = level;
    public readonly Manager manager = manager;
    public readonly List<battle_ai> ours = new(), theirs = new();
    public float seconds;
    public readonly Dictionary<string, int> prices = new();
    /// <summary>Enemy units seen so far, by kind.</summary>
    public readonly Dictionary<string, int> seen = new();
}

/// <summary>A strategy: which army-bar button to press next, and whether to call an air strike now. A player either
/// presses one kind over and over (spam), or keeps its spending near a share per kind (a mixed army): it buys the kind
/// furthest below its share, saves up for it while its line holds, and buys the best it can afford at once when the
/// enemy has more in the field.</summary>
internal sealed class Player(string name, IReadOnlyDictionary<string, float> shares, bool strikes)
{
    public readonly string name = name;
    private readonly Dictionary<string, int> _spentOn = new();
    private int _spent;

    /// <summary>Seconds between looks at the battle.</summary>
    public float think = 0.5f;
    /// <summary>Riflemen for the first presses, before any share counts.</summary>
    public int riflesFirst;
    public bool holdThenPush;
    private int _bought;

    public string? Want(BattleView view)
    {
        if (shares.Count == 0) return null;
        if (_bought < riflesFirst) return "infantry";
        var money = view.manager.money;
        string? wanted = null, affordable = null;
        float most = float.MinValue, mostAffordable = float.MinValue;
        foreach (var (kind, share) in Adapted(view))
        {
            var price = view.prices.GetValueOrDefault(kind);
            var deficit = share * (_spent + price) - _spentOn.GetValueOrDefault(kind);
            if (deficit > most) (most, wanted) = (deficit, kind);
            if (money >= price && deficit > 0 && deficit > mostAffordable) (mostAffordable, affordable) = (deficit, kind);
        }
        if (money >= view.prices.GetValueOrDefault(wanted!)) return wanted;
        // Outnumbered: no time to save.
        return view.theirs.Count > view.ours.Count && affordable is not null ? affordable : wanted;
    }

    /// <summary>What answers each enemy kind: machine guns mow rifles, grenadiers outrange machine guns, snipers and
    /// tanks take on grenadiers, rifles rush snipers, cheap soldiers swamp rocket teams, rockets stop tanks.</summary>
    private static readonly Dictionary<string, (string kind, float share)[]> Answers = new()
    {
        ["infantry"] = [("machineGunner", 0.6f), ("grenadier", 0.2f), ("tank", 0.2f)],
        ["machineGunner"] = [("grenadier", 0.5f), ("tank", 0.3f), ("infantry", 0.2f)],
        ["grenadier"] = [("sniper", 0.3f), ("tank", 0.4f), ("infantry", 0.3f)],
        ["sniper"] = [("infantry", 0.5f), ("tank", 0.3f), ("machineGunner", 0.2f)],
        ["antiTank"] = [("infantry", 0.5f), ("machineGunner", 0.5f)],
        ["tank"] = [("antiTank", 0.8f), ("infantry", 0.2f)],
    };

    /// <summary>The player's shares, moved halfway toward the answers to what the enemy has shown so far.</summary>
    private IEnumerable<KeyValuePair<string, float>> Adapted(BattleView view)
    {
        if (!adapts || view.seen.Count == 0) return shares;
        var total = (float)view.seen.Values.Sum();
        var answer = new Dictionary<string, float>();
        foreach (var (kind, count) in view.seen)
            if (Answers.TryGetValue(kind, out var list))
                foreach (var (k, share) in list)
                    if (shares.ContainsKey(k)) answer[k] = answer.GetValueOrDefault(k) + share * count / total;
        var sum = answer.Values.Sum();
        if (sum <= 0) return shares;
        return shares.Select(kv => new KeyValuePair<string, float>(kv.Key, 0.5f * kv.Value + 0.5f * answer.GetValueOrDefault(kv.Key) / sum));
    }

    /// <summary>Whether the shares follow what the enemy fields.</summary>
    public bool adapts;

    /// <summary>A press of <paramref name="kind"/> was paid for.</summary>
    public void Bought(string kind, int price)
    {
        _bought++;
        _spent += price;
        _spentOn[kind] = _spentOn.GetValueOrDefault(kind) + price;
    }

    /// <summary>A strike on a line of at least four enemies, as a player waits for a worthwhile target.</summary>
    public bool Strikes(BattleView view) => strikes && view.theirs.Count >= 4;

    public static Player Idle() => new("idle", new Dictionary<string, float>(), strikes: false);

    public static Player Spam(string kind, bool holdThenPush) =>
        new(kind + (holdThenPush ? " spam, held" : " spam"), new Dictionary<string, float> { [kind] = 1 }, strikes: true) { holdThenPush = holdThenPush, think = 0.1f };

    /// <summary>The mixed player as <paramref name="model"/> plays it, with what it owns.</summary>
    public static Player For(PlayerModel model, LevelDef level, IReadOnlySet<string> owned)
    {
        var p = Mixed(model.Name, level, owned, model.Strikes);
        p.adapts = model.Adapts;
        p.think = model.Think;
        p.holdThenPush = model.HoldThenPush;
        p.riflesFirst = model.RiflesFirst ? 3 : 0;
        return p;
    }

    /// <summary>Shares of the money for a sensible army, read from the briefing's list of what the enemy brings: rifles
    /// and machine guns for the line, grenadiers and a sniper behind them and a tank to anchor it; more rifles and no
    /// tank against rockets, anti-tank teams against tanks. Only kinds the player owns.</summary>
    public static Player Mixed(string name, LevelDef level, IReadOnlySet<string> owned, bool strikes = true)
    {
        var enemy = level.Enemy.AvailableUnits;
        var shares = new Dictionary<string, float> { ["infantry"] = 0.25f, ["machineGunner"] = 0.2f, ["grenadier"] = 0.2f, ["sniper"] = 0.1f, ["tank"] = 0.25f };
        if (enemy.Contains("antiTank"))
        {
            shares["tank"] = 0.05f;
            shares["infantry"] += 0.15f;
            shares["machineGunner"] += 0.05f;
        }
        if (enemy.Contains("tank"))
        {
            shares["antiTank"] = 0.3f;
            shares["sniper"] = 0;
            shares["grenadier"] = 0.1f;
        }
        var mine = shares.Where(kv => kv.Value > 0 && owned.Contains(kv.Key)).ToDictionary(kv => kv.Key, kv => kv.Value);
        if (mine.Count == 0) mine["infantry"] = 1;
        var sum = mine.Values.Sum();
        return new Player(name, mine.ToDictionary(kv => kv.Key, kv => kv.Value / sum), strikes) { adapts = true };
    }
}
