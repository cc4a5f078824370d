namespace Rts.Simulation.Data;

/// <summary>The values a unit of a design gets from its parts: health, armour, price, speed, turning, size, sight, population.</summary>
public class UnitStats
{
    /// <summary>The largest speed loss through weapon weight, percent.</summary>
    public const int MaxLoadPercent = 65;

    /// <summary>Collision radius of a light hull, subunits.</summary>
    public const int LightRadius = 77;

    /// <summary>Collision radius of a medium hull, subunits.</summary>
    public const int MediumRadius = 97;

    /// <summary>Collision radius of a heavy hull, subunits.</summary>
    public const int HeavyRadius = 115;

    public int MaxHealth { get; private set; }
    public int Armor { get; private set; }

    /// <summary>What producing the unit costs.</summary>
    public int Cost { get; private set; }

    /// <summary>Production work of the unit.</summary>
    public int BuildWork { get; private set; }

    public MovementClass MovementClass { get; private set; }
    public int SpeedSubunitsPerTick { get; private set; }
    public int TurnDegreesPerTick { get; private set; }

    /// <summary>Radius for separation and hits, subunits.</summary>
    public int CollisionRadius { get; private set; }

    public int SightSubunits { get; private set; }
    public int PopulationSlots { get; private set; }

    /// <summary>Speed lost through weapon weight, percent, 0 to <see cref="MaxLoadPercent"/>.</summary>
    public int LoadPercent { get; private set; }

    /// <summary>Speed percent lost per point of weapon weight, by the hull's size: small hulls feel weight most.</summary>
    public static int LoadPercentPerWeight(HullSize size) => size switch
    {
        HullSize.Light => 300,
        HullSize.Heavy => 80,
        _ => 150,
    };

    /// <summary>The stats of a design with at most one tool.</summary>
    public static UnitStats Compute(HullDef hull, DrivetrainDef drivetrain, IReadOnlyList<WeaponDef>? weapons, ToolDef? tool) =>
        ComputeWithTools(hull, drivetrain, weapons, tool == null ? null : [tool]);

    /// <summary>The stats of a design: its hull and drivetrain with the weapons and tools it carries.</summary>
    public static UnitStats ComputeWithTools(HullDef hull, DrivetrainDef drivetrain, IReadOnlyList<WeaponDef>? weapons,
        IReadOnlyList<ToolDef>? tools)
    {
        ArgumentNullException.ThrowIfNull(hull);
        ArgumentNullException.ThrowIfNull(drivetrain);
        long toolSight = 0, toolCost = 0, toolWork = 0;
        if (tools != null)
        {
            foreach (ToolDef tool in tools)
            {
                toolSight += tool.SightBonusSubunits;
                toolCost += tool.Cost;
                toolWork += tool.BuildWork;
            }
        }

        long weaponCost = 0, weaponWork = 0, load = 0;
        if (weapons != null)
        {
            foreach (WeaponDef weapon in weapons)
            {
                weaponCost += weapon.Cost;
                weaponWork += weapon.BuildWork;
                load += weapon.LoadWeight;
            }
        }

        // Wildlife carries its weapons as part of its body: creatures are never slowed by them.
        HullSize baseSize = (hull.BaseHull ?? hull).Size;
        int loadPercent = hull.Wildlife ? 0 : (int)Math.Min(MaxLoadPercent, LoadPercentPerWeight(baseSize) * load / 100);
        long speed = (long)drivetrain.MaxSpeedSubunitsPerTick * hull.SpeedPercent / 100 * (100 - loadPercent) / 100;

        return new UnitStats
        {
            LoadPercent = loadPercent,
            MaxHealth = Math.Max(1, DataChecks.Saturate((long)hull.Health * (drivetrain.HealthBonusPercent + 100) / 100)),
            Armor = DataChecks.Saturate((long)hull.Armor + drivetrain.ArmorBonus),
            Cost = DataChecks.Saturate(hull.Cost + weaponCost + toolCost
                + ((long)drivetrain.Cost * hull.DrivetrainCostPercent / 100)),
            BuildWork = DataChecks.Saturate(hull.BuildWork + weaponWork + toolWork
                + ((long)drivetrain.BuildWork * hull.DrivetrainCostPercent / 100)),
            MovementClass = drivetrain.MovementClass,
            SpeedSubunitsPerTick = Math.Max(1, DataChecks.Saturate(speed)),
            TurnDegreesPerTick = Math.Max(1, DataChecks.Saturate((long)drivetrain.TurnRateDegrees * hull.TurnRatePercent / 1000)),
            CollisionRadius = hull.Size switch
            {
                HullSize.Light => LightRadius,
                HullSize.Heavy => HeavyRadius,
                _ => MediumRadius,
            },
            SightSubunits = DataChecks.Saturate(hull.SightSubunits + toolSight),
            PopulationSlots = hull.Slots,
        };
    }
}
