using Rts.Simulation.Data;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>A wildlife creature's kind and behaviour: its home and rest, a slime's eyes, its raids and its breeding.</summary>
public sealed class UnitCreature : IUnitPart
{
    private readonly Unit unit;
    private bool raiding;

    /// <summary>The nature of the unit, none for a machine; its lists learn when it turns creature or raids.</summary>
    internal UnitCreature(Unit unit) => this.unit = unit;

    /// <summary>The creature kind of a wildlife unit; none for machines.</summary>
    public CreatureDef? Creature
    {
        get => unit.CreatureKind;
        set
        {
            if (unit.CreatureKind == value)
                return;
            unit.CreatureKind = value;
            unit.RoleLists?.NoteChanged();
        }
    }

    /// <summary>A creature's home spot.</summary>
    public WorldPos Home;

    /// <summary>A creature's rest countdown.</summary>
    public int RestTicks;

    /// <summary>Slime eyes, 1..3 once given; held by the unit itself, which every shot it fires reads.</summary>
    public int Eyes
    {
        get => unit.EyeCount;
        set => unit.EyeCount = value;
    }

    /// <summary>A slime on a raid.</summary>
    public bool Raiding
    {
        get => raiding;
        set
        {
            if (raiding == value)
                return;
            raiding = value;
            unit.RoleLists?.NoteChanged();
        }
    }

    /// <summary>A slime on its way to breed.</summary>
    public bool Breeding;

    /// <summary>Where it breeds.</summary>
    public WorldPos BreedAt;

    /// <summary>The player being raided, −1 none.</summary>
    public int RaidPlayer = -1;

    /// <summary>The structure being raided.</summary>
    public int RaidTargetId;

    /// <summary>Adds the creature's kind and behaviour; called only for a creature.</summary>
    internal void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(Creature?.Id);
        hasher.Add(Home.X);
        hasher.Add(Home.Y);
        hasher.Add(RestTicks);
        hasher.Add(Eyes);
        hasher.Add(Raiding);
        hasher.Add(Breeding);
        hasher.Add(BreedAt.X);
        hasher.Add(BreedAt.Y);
        hasher.Add(RaidPlayer);
        hasher.Add(RaidTargetId);
    }

    void IUnitPart.Capture(UnitSave saved)
    {
        saved.Creature = Creature?.Id;
        saved.Home = Home;
        saved.RestTicks = RestTicks;
        saved.Eyes = Eyes;
        saved.Raiding = Raiding;
        saved.RaidPlayer = RaidPlayer;
        saved.RaidTargetId = RaidTargetId;
        saved.Breeding = Breeding;
        saved.BreedAt = BreedAt;
    }

    void IUnitPart.Restore(UnitSave saved, Unit unit, Snapshots.Resolver resolver)
    {
        if (saved.Creature != null)
            Creature = resolver.Creature(saved.Creature);
        Home = saved.Home;
        RestTicks = saved.RestTicks;
        Raiding = saved.Raiding;
        RaidPlayer = saved.RaidPlayer;
        RaidTargetId = saved.RaidTargetId;
        Breeding = saved.Breeding;
        BreedAt = saved.BreedAt;

        // The eyes choose the weapons, whose saved states are put back after the parts.
        if (saved.Eyes > 0)
            unit.ApplyEyes(saved.Eyes);
    }
}
