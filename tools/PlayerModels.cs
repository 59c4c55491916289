namespace Trenchfire.Tools;

/// <summary>How a player spends in the shop between battles.</summary>
internal enum ShopOrder
{
    /// <summary>A fixed wish list (a second machine gunner's worth of planning), saving for the next wish.</summary>
    Planned,
    /// <summary>The cheapest kind not owned, saving for it; once every kind is owned, the cheapest upgrade.</summary>
    NewKinds,
    /// <summary>Each owned entry one level, cheapest first, then the cheapest new kind, saving for it.</summary>
    Upgrades,
    /// <summary>The kinds that beat the next level's enemy (from the briefing), cheapest first, then their upgrades,
    /// then as <see cref="NewKinds"/>.</summary>
    Counters,
    /// <summary>Any affordable buy or upgrade, picked at random (seeded), until nothing is affordable.</summary>
    Random,
}

/// <summary>One sort of player: how it shops, how often it looks at the battle, whether it calls strikes, whether it
/// holds its army back until the cap and then pushes, whether it opens with three riflemen, and whether it answers
/// what the enemy fields.</summary>
internal sealed record PlayerModel(string Name, ShopOrder Shop, float Think, bool Strikes, bool HoldThenPush, bool RiflesFirst, bool Adapts)
{
    /// <summary>The population: every shop order at both paces, strikes and the hold-then-push order each on half of
    /// them, arranged so that no two switches always go together.</summary>
    public static readonly PlayerModel[] All =
    [
        new("planned", ShopOrder.Planned, 0.5f, Strikes: true, HoldThenPush: false, RiflesFirst: false, Adapts: true),
        new("newkinds-quick", ShopOrder.NewKinds, 0.1f, Strikes: true, HoldThenPush: false, RiflesFirst: true, Adapts: true),
        new("newkinds-slow", ShopOrder.NewKinds, 1f, Strikes: false, HoldThenPush: true, RiflesFirst: false, Adapts: false),
        new("upgrades-quick", ShopOrder.Upgrades, 0.1f, Strikes: false, HoldThenPush: true, RiflesFirst: false, Adapts: true),
        new("upgrades-slow", ShopOrder.Upgrades, 1f, Strikes: true, HoldThenPush: false, RiflesFirst: true, Adapts: false),
        new("counters-quick", ShopOrder.Counters, 0.1f, Strikes: true, HoldThenPush: true, RiflesFirst: false, Adapts: false),
        new("counters-slow", ShopOrder.Counters, 1f, Strikes: false, HoldThenPush: false, RiflesFirst: true, Adapts: true),
        new("random-quick", ShopOrder.Random, 0.1f, Strikes: false, HoldThenPush: false, RiflesFirst: true, Adapts: false),
        new("random-slow", ShopOrder.Random, 1f, Strikes: true, HoldThenPush: true, RiflesFirst: false, Adapts: true),
    ];

    public static PlayerModel? Find(string name) => Array.Find(All, m => m.Name == name);

    public string Describe() =>
        $"{Shop} shop, looks every {Think:0.#} s, {(Strikes ? "strikes" : "no strikes")}, " +
        $"{(HoldThenPush ? "holds until the cap then pushes" : "always advances")}{(RiflesFirst ? ", three riflemen first" : "")}" +
        $"{(Adapts ? ", answers what it sees" : "")}";
}
