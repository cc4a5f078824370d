using Rts.Simulation.Data;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>A wildlife creature's kind and behaviour: its home and rest, a slime's eyes, its raids and its breeding.</summary>
[SavedIn(typeof(UnitSave))]
public sealed partial class UnitCreature : IUnitPart
{
    private readonly Unit unit;
    private bool raiding;

    /// <summary>The nature of the unit, none for a machine; its lists learn when it turns creature or raids.</summary>
    internal UnitCreature(Unit unit) => this.unit = unit;

    /// <summary>The creature kind of a wildlife unit; none for machines.</summary>
    [Saved(26, Hash = 0, Resolve = nameof(Snapshots.Resolver.Creature))]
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
    [Saved(27, Hash = 1)]
    public WorldPos Home;

    /// <summary>A creature's rest countdown.</summary>
    [Saved(28, Hash = 2)]
    public int RestTicks;

    /// <summary>Slime eyes, 1..3 once given; held by the unit itself, which every shot it fires reads.</summary>
    [Saved(29, Hash = 3, Restored = false)]
    public int Eyes
    {
        get => unit.EyeCount;
        set => unit.EyeCount = value;
    }

    /// <summary>A slime on a raid.</summary>
    [Saved(30, Hash = 4)]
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
    [Saved(33, Hash = 5)]
    public bool Breeding;

    /// <summary>Where it breeds.</summary>
    [Saved(34, Hash = 6)]
    public WorldPos BreedAt;

    /// <summary>The player being raided, −1 none.</summary>
    [Saved(31, Hash = 7, Missing = -1)]
    public int RaidPlayer = -1;

    /// <summary>The structure being raided.</summary>
    [Saved(32, Hash = 8)]
    public int RaidTargetId;

    // The eyes choose the weapons, whose saved states are put back after the parts.
    partial void Restored(UnitSave saved, Snapshots.Resolver resolver)
    {
        if (saved.Eyes > 0)
            unit.ApplyEyes(saved.Eyes);
    }
}
