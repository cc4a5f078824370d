using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using SimCore.Data;

namespace Rts.Simulation.AI;

/// <summary>
/// The rival's labs and refits: which topic each idle lab starts, and which army units go back to a factory for a
/// newer version of their design. It remembers nothing between thinks, so it adds nothing to the hash or the save.
/// </summary>
internal sealed class ResearchModule
{
    /// <summary>Mineral kept for the army, beyond a topic's price, while the army is below half a wave.</summary>
    public const int ResearchReserve = 250;

    /// <summary>Mineral a rusher keeps for the army, beyond a topic's price, while the army is below a full wave.</summary>
    public const int RusherResearchReserve = 500;

    /// <summary>Mineral left over beyond a refit's price before a unit is sent to be refitted.</summary>
    public const int RefitMargin = 150;

    private readonly OpponentAi ai;

    // Topics started in the current research pass, so two labs never start the same one.
    private readonly List<ResearchDef> startedTopics = new();
    private readonly List<ResearchDef> openTopics = new();
    private readonly List<int> refitIds = new();

    internal ResearchModule(OpponentAi ai) => this.ai = ai;

    /// <summary>
    /// Starts a topic in every idle lab: one that unlocks a weapon better against the enemy than any it has, else
    /// one at random, while keeping mineral back for an army it can build but has too little of.
    /// </summary>
    internal void Research(GameSimulation sim, OpponentAi.View v)
    {
        bool armyPossible = ai.Designs.PickDesign(sim, v, out _) != null;
        startedTopics.Clear();
        foreach (Structure lab in v.Labs)
        {
            if (lab.Research!.IsBusy)
                continue;
            openTopics.Clear();
            foreach (ResearchDef topic in sim.Data.Research.All)
            {
                if (!topic.Wildlife && !startedTopics.Contains(topic) && v.Me.CanResearch(topic) &&
                    !sim.IsBeingResearched(ai.Player, topic))
                {
                    openTopics.Add(topic);
                }
            }

            if (openTopics.Count == 0)
                return;
            // An army that only scratches the enemy's command post or factories, once it has seen them, can never
            // end the match: the topic that gives it a gun that hurts them comes first, and once one unit stands
            // guard at home it is not held back to save for more guns that only scratch.
            ResearchDef? sharp = ai.Designs.ArmyOnlyScratches && v.KnowsEnemyStanding()
                ? SharpTopic(sim, v, openTopics)
                : null;
            ResearchDef chosen = sharp ?? CounterTopic(sim, v, openTopics) ??
                                 openTopics[sim.Random.NextInt(openTopics.Count)];
            if (armyPossible && (sharp == null || v.Army.Count == 0) &&
                ((v.Army.Count < ai.WaveSize / 2 && v.Mineral < chosen.Cost + ResearchReserve) ||
                 (ai.Personality == AiPersonality.Rusher && v.Army.Count < ai.WaveSize &&
                  v.Mineral < chosen.Cost + RusherResearchReserve)))
            {
                return;
            }

            v.Mineral -= chosen.Cost;
            startedTopics.Add(chosen);
            ai.Issue(sim, new ResearchCommand { StructureId = lab.Id, ResearchId = chosen.Id });
        }
    }

    /// <summary>
    /// The open topic unlocking the plain weapon that wears the enemy's buildings down fastest among those that do
    /// more than scratch them (the earlier topic on a tie); none when no topic unlocks such a weapon.
    /// </summary>
    internal ResearchDef? SharpTopic(GameSimulation sim, OpponentAi.View v, IReadOnlyList<ResearchDef> open)
    {
        List<Entity> samples = ai.Designs.ArmourSamples(v);
        ResearchDef? choice = null;
        long bar = 0;
        foreach (ResearchDef topic in open)
        {
            if (DesignModule.SharpestWeapon(sim.Data, v.Me, samples, topic) is not WeaponDef weapon)
                continue;
            long score = DesignModule.WeaponScore(weapon, samples);
            if (choice == null || score > bar)
            {
                choice = topic;
                bar = score;
            }
        }

        return choice;
    }

    /// <summary>
    /// For a commander that adapts and has seen enough of the enemy: the first open topic unlocking a plain weapon
    /// worth more against the enemy forces than every weapon it has, the best of them if several; else none.
    /// </summary>
    public ResearchDef? CounterTopic(GameSimulation sim, OpponentAi.View v, IReadOnlyList<ResearchDef> open)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(v);
        ArgumentNullException.ThrowIfNull(open);
        if (!ai.Adapts)
            return null;
        List<Entity> forces = ai.EnemyForces(sim, v);
        if (forces.Count < OpponentAi.AdaptMinSeen)
            return null;
        long bar = 0;
        foreach (WeaponDef w in sim.Data.Weapons.All)
        {
            if (w.Ammo == null && v.Me.IsAvailable(w))
                bar = Math.Max(bar, DesignModule.WeaponValue(w, forces));
        }

        ResearchDef? choice = null;
        foreach (ResearchDef topic in open)
        {
            foreach (Definition unlocked in topic.UnlockRefs)
            {
                if (unlocked is not WeaponDef { Ammo: null } weapon)
                    continue;
                long value = DesignModule.WeaponValue(weapon, forces);
                if (value > bar)
                {
                    choice = topic;
                    bar = value;
                }
            }
        }

        return choice;
    }

    /// <summary>
    /// Sends idle army units with a newer version of their design to be refitted, as many as there are factories
    /// not already refitting one, while the mineral lasts; never on the easy difficulty.
    /// </summary>
    internal void Refit(GameSimulation sim, OpponentAi.View v)
    {
        if (ai.Difficulty == AiDifficulty.Easy || v.Factories.Count == 0)
            return;
        int slots = v.Factories.Count;
        foreach (Unit u in v.Army)
        {
            if (OpponentAi.IsRefitting(u))
                slots--;
        }

        if (slots <= 0)
            return;
        refitIds.Clear();
        foreach (Unit u in v.Army)
        {
            if (refitIds.Count >= slots)
                break;
            if (ai.InWave(u.Id) || u.OrderQueue.Count > 0 || ai.OrderedThisThink(u.Id))
                continue;
            DesignEntry? entry = RefitRules.UpgradeFor(sim, u);
            if (entry == null)
                continue;
            int price = RefitRules.Cost(u.Template, entry.Design);
            if (v.Mineral < price + RefitMargin)
                break;
            v.Mineral -= price;
            refitIds.Add(u.Id);
        }

        if (refitIds.Count == 0)
            return;
        ai.Issue(sim, new RefitUnitsCommand { UnitIds = [.. refitIds] });
        foreach (int id in refitIds)
            ai.MarkOrdered(id);
    }
}
