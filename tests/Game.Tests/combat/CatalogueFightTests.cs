/*
 * Runs one case per weapon id and fires that weapon at an enemy on each side of the holder in
 * turn. Shots are counted from changes in ammo, and the health of both fighters is compared before
 * and after.
 */
using Stickbrawl.Content.Data;

namespace Stickbrawl.GameTests;

/// <summary>Every weapon of the catalogue, as built from its data, fired by a standing fighter at an enemy.</summary>
public class CatalogueFightTests
{
    public static TheoryData<int> Ids()
    {
        var ids = new TheoryData<int>();
        foreach (var w in CombatDataLoader.LoadWeapons().Weapons!)
            ids.Add(w.Id);
        return ids;
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Each_weapon_hurts_an_enemy_six_units_away_on_either_side_and_never_its_holder(int id)
    {
        foreach (float side in new[] { 1f, -1f })
        {
            // A fresh arena for each side keeps damage and spent ammo from carrying over.
            var a = new CombatArena();
            var holder = a.Standing(0f, 9, health: 1000f);
            var enemy = a.Standing(6f * side, 10, health: 1000f);
            // The id is used as an array index, so ids must match positions in the built weapon
            // list.
            var w = a.Arm(holder, CombatArena.Weapons[id]);
            var fighting = CombatArena.Fighting(holder);
            void Aim() => CombatArena.AimAt(holder, enemy.mainRig!.position);
            a.Run(1f, Aim);
            float enemyHp = CombatArena.Health(enemy).currentHealth;
            float ownHp = CombatArena.Health(holder).currentHealth;
            int shots = 0;
            a.Run(4f, () =>
            {
                Aim();
                int before = w.currentAmmo;
                fighting.Attack();
                // Attack is called every frame, and a call that leaves the ammo unchanged is not
                // counted as a shot.
                if (w.currentAmmo != before)
                    shots++;
            });
            string what = $"{w.itemName} aimed {(side > 0 ? "+z" : "-z")}";
            Assert.True(shots >= 2, $"{what}: {shots} shots");
            Assert.True(CombatArena.Health(enemy).currentHealth < enemyHp, $"{what}: the enemy was never hurt");
            // The equality is exact, so even slight damage to the holder fails.
            Assert.Equal(ownHp, CombatArena.Health(holder).currentHealth);
        }
    }
}
