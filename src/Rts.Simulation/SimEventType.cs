namespace Rts.Simulation;

/// <summary>The kinds of things the simulation reports to the outside world; the number is saved in logs and views.</summary>
public enum SimEventType
{
    /// <summary>An entity joined the registry's list at a flush.</summary>
    EntitySpawned = 0,

    /// <summary>An announced entity left the registry.</summary>
    EntityDestroyed = 1,

    /// <summary>A command failed its checks.</summary>
    CommandRejected = 2,

    /// <summary>A projectile was launched.</summary>
    ProjectileFired = 3,

    /// <summary>A projectile arrived at its aim point.</summary>
    ProjectileImpact = 4,

    /// <summary>Damage reached an entity's health.</summary>
    EntityDamaged = 5,

    /// <summary>Construction finished.</summary>
    StructureCompleted = 6,

    /// <summary>A player has beaten every rival.</summary>
    RivalsDefeated = 7,

    /// <summary>Deconstruction finished.</summary>
    StructureDeconstructed = 8,

    /// <summary>A tower was built on the player's own wall, which it replaced.</summary>
    StructureReplaced = 9,

    /// <summary>A structure upgrade finished.</summary>
    StructureUpgraded = 10,

    /// <summary>A launch pad launched its cargo.</summary>
    RocketLaunched = 11,

    /// <summary>A research topic was finished.</summary>
    ResearchCompleted = 12,

    /// <summary>A refit at a factory finished.</summary>
    UnitRefitted = 13,

    /// <summary>A miner or hauler stored its load.</summary>
    ResourceDelivered = 14,

    /// <summary>A slime wave was sent against a player.</summary>
    SlimeWave = 15,

    /// <summary>A road tile was finished or a structure laid roads around itself.</summary>
    RoadLaid = 16,

    /// <summary>A player was defeated.</summary>
    PlayerDefeated = 17,

    /// <summary>The match ended.</summary>
    GameOver = 18,

    /// <summary>A shot bounced off its target.</summary>
    ShotDeflected = 19,

    /// <summary>A slime took gold from a structure.</summary>
    GoldStolen = 20,

    /// <summary>A creature carrying stolen gold was removed and the gold returned.</summary>
    GoldRecovered = 21,

    /// <summary>A slime got home with stolen gold.</summary>
    GoldCarriedOff = 22,

    /// <summary>A unit was stunned by a weapon.</summary>
    UnitStunned = 23,

    /// <summary>Chain lightning jumped to a further target.</summary>
    LightningChained = 24,

    /// <summary>A mission objective was completed.</summary>
    ObjectiveCompleted = 25,

    /// <summary>A player left the planet by rocket.</summary>
    PlayerLeft = 26,

    /// <summary>A hazard vent erupted.</summary>
    VentErupted = 27,

    /// <summary>A point of interest was claimed.</summary>
    PoiClaimed = 28,

    /// <summary>A tower's or mine's turret was changed.</summary>
    TurretChanged = 29,

    /// <summary>A unit picked up an item crate.</summary>
    ItemPickedUp = 30,

    /// <summary>An item was dropped as a crate.</summary>
    ItemDropped = 31,

    /// <summary>An item from the vault was put on a unit.</summary>
    ItemEquipped = 32,

    /// <summary>An item was taken off a unit into the vault.</summary>
    ItemStowed = 33,

    /// <summary>A young slime pool matured.</summary>
    PoolMatured = 34,
}
