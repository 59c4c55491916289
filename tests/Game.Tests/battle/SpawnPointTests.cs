using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Looks;
using Trenchfire.Scenes;

namespace Trenchfire.Tests.Battle;

/// <summary>Where new units appear: behind every attacker that has reached that side's headquarters, so a unit built
/// while the enemy is at the door sees the enemy in front of it. Built inside an attacker, its sight started inside
/// the attacker's box and missed it, and it walked through to the other headquarters while the attacker, looking the
/// other way, went on shelling the building.</summary>
public sealed class SpawnPointTests
{
    public static TheoryData<string> Kinds() => new(GameTestKit.Content.Units.Kinds.Select(k => k.Name));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_unit_built_while_our_attackers_stand_at_its_headquarters_fights_them(string kind)
    {
        using var f = new Field(friendlyBase: 100_000, enemyBase: 100_000);
        var buttons = new List<unit>();
        f.world.Objects.FindObjectsOfType(buttons, includeInactive: true);
        var button = buttons.Single(b => b.Name == kind);
        var ours = Spawn(f.world, button.prefab, button.units, Library.unitType.friendly, new Vector3(20, 0, BattleArmy.Lane), UnitTemplates.FacingEnemy);
        f.Run(20);
        var standsAt = ours.Transform.Position.X;
        f.Run(1);
        Assert.Equal(standsAt, ours.Transform.Position.X, 0.01f);

        var rifle = GameTestKit.Content.Units.Kinds[0].Definition;
        var theirs = Spawn(f.world, f.ai.unitPrefabs[0], rifle, Library.unitType.enemy, f.ai.spawnPoint_AI.Position, f.ai.spawnPoint_AI.Rotation);
        f.Run(4);
        Assert.True(theirs.died || theirs.Transform.Position.X > standsAt - 1,
            $"the enemy rifleman built at {f.ai.spawnPoint_AI.Position.X} walked past our {kind} standing at {standsAt:0.0}, to {theirs.Transform.Position.X:0.0}");
    }

    private static battle_ai Spawn(World w, Template t, Units def, Library.unitType side, Vector3 at, Quaternion facing)
    {
        var u = w.Instantiate(t, at, facing).GetComponent<battle_ai>()!;
        u.type = side;
        u.prize = def.prize;
        u.popSpace = def.popSpace;
        return u;
    }
}
