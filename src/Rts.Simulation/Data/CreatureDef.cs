using Rts.Simulation.Core;

namespace Rts.Simulation.Data;

/// <summary>
/// A wildlife creature type: the wildlife template it is built from, where its sites are placed, and how it roams,
/// attacks, flees, heals and burrows.
/// </summary>
public class CreatureDef : RtsDefinition
{
    /// <summary>Creatures sharing a group are variants of one another.</summary>
    public string? Group;

    /// <summary>Chance weight of this variant within its group.</summary>
    public int Weight = 1;

    /// <summary>Id of the wildlife unit template the creature is built from.</summary>
    public string? Template;

    public string? Model;

    /// <summary>"#RRGGBB", or left out.</summary>
    public string? Color;

    public decimal ModelScale = 1;

    /// <summary>Health regained per second.</summary>
    public int RegenPerSecond;

    /// <summary>Percent of each damage type the creature takes.</summary>
    public DamageTaken DamageTaken = new();

    /// <summary>The creature gets the slime shield.</summary>
    public bool Shields;

    /// <summary>Resource of the deposits its sites are placed around.</summary>
    public ResourceType Near = ResourceType.Gold;

    /// <summary>A scenery id: its sites are sceneries of that id, and a maturing pool of that id breeds it.</summary>
    public string? Spawn;

    /// <summary>Deposits this close to a site's first deposit form one site, tiles.</summary>
    public int SiteTiles = 5;

    /// <summary>Creatures placed per site.</summary>
    public int GroupSize = 2;

    /// <summary>Chance that a site gets creatures.</summary>
    public int SiteChancePercent = 100;

    public int RoamTiles = 4;
    public int AggroTiles = 5;

    /// <summary>The farthest it goes from home, tiles.</summary>
    public int LeashTiles = 10;

    /// <summary>No site this close to a player's start, tiles.</summary>
    public int ClearOfStartTiles = 14;

    public bool Aggressive = true;

    /// <summary>Creature ids or group ids it heals.</summary>
    public List<string> Heals = new();

    public bool Flees;
    public int FleeTiles = 4;
    public decimal FleeSeconds = 3;
    public int HealPerSecond;
    public decimal HealRangeTiles = 1.5m;
    public bool Burrows;

    /// <summary>It never chooses a defence structure as its target.</summary>
    public bool IgnoresTowers;

    /// <summary>The creature a badly damaged slime pool releases; never the one a maturing pool breeds.</summary>
    public bool Breeder;

    public decimal EmergeRangeTiles = 1;
    public decimal DigSeconds = 1;
    public decimal SurfaceSeconds = 8;

    /// <summary>Share of damage at which a burrower dives.</summary>
    public int DiveAtDamagePercent = 40;

    public decimal RestSeconds = 3;

    private List<CreatureDef> healsRefs = new();

    public UnitTemplateDef? TemplateRef { get; private set; }

    /// <summary>The creatures it heals, matched by id or by group.</summary>
    public IReadOnlyList<CreatureDef> HealsRefs => healsRefs;

    public int FleeTicks { get; private set; }
    public int HealRangeSubunits { get; private set; }
    public int EmergeRangeSubunits { get; private set; }
    public int DigTicks { get; private set; }
    public int SurfaceTicks { get; private set; }
    public int RestTicks { get; private set; }

    /// <summary>The creature's group, or its own id when it has none.</summary>
    public string GroupId => string.IsNullOrEmpty(Group) ? Id : Group;

    protected override void Validate(List<string> errors)
    {
        Require(!string.IsNullOrEmpty(Template), "template is required.", errors);
        Require(Near != ResourceType.None, "near must be a deposit (mineral or gold).", errors);
        Require(SiteTiles >= 1 && GroupSize is >= 1 and <= 12, "siteTiles must be at least 1, groupSize 1-12.", errors);
        Require(RoamTiles >= 0 && AggroTiles >= 1 && LeashTiles >= AggroTiles && LeashTiles >= RoamTiles,
            "roamTiles >= 0, aggroTiles >= 1, and leashTiles at least both.", errors);
        Require(ClearOfStartTiles >= 0, "clearOfStartTiles cannot be negative.", errors);
        if (Heals != null && Heals.Count > 0)
            Require(HealPerSecond > 0 && HealRangeTiles > 0, "a healer needs healPerSecond and healRangeTiles.", errors);
        Require(FleeTiles > 0 && FleeSeconds > 0, "fleeTiles must be at least 1 and fleeSeconds positive.", errors);
        Require(Weight >= 1, "weight must be at least 1.", errors);
        Require(RegenPerSecond >= 0, "regenPerSecond cannot be negative.", errors);
        Require(ModelScale > 0 && ModelScale <= 4, "modelScale must be between 0 and 4.", errors);
        Require(DamageTaken != null && DamageTaken.IsValid, "damageTaken values must be between 0 and 500.", errors);
        Require(SiteChancePercent is >= 0 and <= 100, "siteChancePercent must be between 0 and 100.", errors);
        if (Burrows)
        {
            Require(Aggressive && EmergeRangeTiles > 0 && DigSeconds > 0 && SurfaceSeconds > 0 && RestSeconds >= 0
                    && DiveAtDamagePercent is >= 1 and <= 100,
                "a burrower must be aggressive, with emergeRangeTiles, digSeconds and surfaceSeconds positive, "
                + "restSeconds not negative and diveAtDamagePercent 1-100.", errors);
        }

        Require(DataChecks.IsColor(Color), "color must be \"#RRGGBB\" (or left out).", errors);
    }

    protected override void Resolve(GameData data, List<string> errors)
    {
        TemplateRef = ResolveRef(data.Templates, Template, "template", true, errors);
        if (TemplateRef != null)
        {
            Require(TemplateRef.Wildlife, "template '" + Template + "' must be a wildlife template.", errors);
            if (Aggressive)
                Require(TemplateRef.IsArmed, "template '" + Template + "' needs a weapon to be aggressive.", errors);
        }

        var heals = new List<CreatureDef>();
        if (Heals != null)
        {
            foreach (string id in Heals)
            {
                if (data.Creatures.TryGet(id, out CreatureDef? creature))
                {
                    heals.Add(creature);
                }
                else
                {
                    foreach (CreatureDef other in data.Creatures.All)
                    {
                        if (other.GroupId == id)
                            heals.Add(other);
                    }
                }

                Require(heals.Exists(c => c.Id == id || c.GroupId == id),
                    "'heals' refers to unknown creature or group '" + id + "'.", errors);
            }
        }

        healsRefs = heals;
        FleeTicks = SimConstants.SecondsToTicks(FleeSeconds);
        HealRangeSubunits = SimConstants.TilesToSubunits(HealRangeTiles);
        EmergeRangeSubunits = SimConstants.TilesToSubunits(EmergeRangeTiles);
        DigTicks = Math.Max(1, SimConstants.SecondsToTicks(DigSeconds));
        SurfaceTicks = Math.Max(1, SimConstants.SecondsToTicks(SurfaceSeconds));
        RestTicks = SimConstants.SecondsToTicks(RestSeconds);
    }
}
