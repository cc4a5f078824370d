using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation.EffectViews;

/// <summary>Glowing beams from miners to the rocks they dig and from healing creatures to what they heal, with sparks at the far end.</summary>
/// <remarks>The simulation is scanned once per new tick; the beams flicker, pulse and spark every frame. Beam objects are pooled.</remarks>
public sealed class MiningBeamView : ScannedEffectView
{
    /// <summary>Height of a mining beam's start above the miner's ground point.</summary>
    public const float EmitterHeight = 0.62f;

    /// <summary>Height of a mining beam's end above the rock's ground point.</summary>
    public const float RockHeight = 0.3f;

    /// <summary>Seconds of scaled time between two bursts of sparks.</summary>
    public const float SparkInterval = 0.14f;

    /// <summary>Beam on a mineral rock.</summary>
    public static readonly Color MineralColor = new(0.35f, 0.9f, 1f, 1f);

    /// <summary>Beam on a gold rock.</summary>
    public static readonly Color GoldColor = new(1f, 0.82f, 0.2f, 1f);

    /// <summary>Healing beam whose target has no usable creature colour.</summary>
    public static readonly Color HealColor = new(0.55f, 1f, 0.6f, 1f);

    /// <summary>Property id of the beam colour.</summary>
    public static readonly int BaseColorId = Shader.PropertyToId("_BaseColor");

    private static readonly MaterialPropertyBlock Block = new();

    private readonly ViewPool<Beam> beams = new(static b => !b.Placement.SceneObject.IsDestroyed, static b => b.Placement.SceneObject.SetActive(false));
    private readonly List<Active> active = new();
    private readonly HashSet<int> live = new();
    private readonly Dictionary<string, Color> creatureColors = new(StringComparer.Ordinal);

    /// <summary>The beams of the last scan, in scan order.</summary>
    public IReadOnlyList<Active> Beams => active;

    /// <summary>The beam object of a source, when it has one.</summary>
    public Beam? BeamOf(int sourceId) => beams.TryGet(sourceId, out var b) ? b : null;

    /// <summary>Gets ready to show the simulation's beams to the local player with the effect material.</summary>
    public void Initialize(GameSimulation simulation, int player, Material glowMaterial)
    {
        Watch(simulation, player);
        EffectMaterial = glowMaterial;
    }

    /// <summary>The beam colour of a healing creature's colour text: moved 30% toward white, or the plain heal colour.</summary>
    public Color CreatureColor(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return HealColor;
        }

        if (!creatureColors.TryGetValue(text, out var c))
        {
            c = HtmlColor.TryParse(text, out var parsed)
                ? new Color(parsed.R + ((1f - parsed.R) * 0.3f), parsed.G + ((1f - parsed.G) * 0.3f), parsed.B + ((1f - parsed.B) * 0.3f), parsed.A + ((1f - parsed.A) * 0.3f))
                : HealColor;
            creatureColors[text] = c;
        }

        return c;
    }

    /// <inheritdoc/>
    protected override float BurstInterval => SparkInterval;

    /// <inheritdoc/>
    protected override void Show(GameSimulation simulation, Material material, double now, bool burst)
    {
        var t = (float)now;
        foreach (var a in active)
        {
            if (!simulation.Entities.TryGet(a.SourceId, out var source) || !simulation.Entities.TryGet(a.TargetId, out var target) || !beams.TryGet(a.SourceId, out var beam))
            {
                continue;
            }

            Vector3 start;
            Vector3 end;
            float thickness;
            if (a.Heal)
            {
                start = Ground(source.Position) + (Vector3.UnitY * 0.2f);
                end = Ground(target.Position) + (Vector3.UnitY * 0.15f);
                thickness = 0.035f * (0.7f + (0.3f * MathF.Sin((6f * t) + a.SourceId)));
            }
            else
            {
                start = Ground(source.Position) + (Vector3.UnitY * EmitterHeight);
                end = Ground(target.Position) + (Vector3.UnitY * RockHeight);
                thickness = 0.05f * (0.8f + (0.4f * MathF.Abs(MathF.Sin((26f * t) + a.SourceId))));
            }

            var line = end - start;
            var length = line.Length();
            if (length < 0.01f)
            {
                continue;
            }

            var placement = beam.Placement;
            placement.Position = (start + end) * 0.5f;
            placement.Rotation = Rotations.FromTo(Vector3.UnitY, line);
            placement.LocalScale = new Vector3(thickness, length / 2f, thickness);
            if (!placement.SceneObject.ActiveSelf)
            {
                placement.SceneObject.SetActive(true);
            }

            if (burst)
            {
                var c = a.Color;
                var pale = new Color(c.R + ((1f - c.R) * 0.5f), c.G + ((1f - c.G) * 0.5f), c.B + ((1f - c.B) * 0.5f), c.A + ((1f - c.A) * 0.5f));
                if (a.Heal)
                {
                    var offset = new Vector3(RandomSource.Range(-0.18f, 0.18f), RandomSource.Range(0.05f, 0.3f), RandomSource.Range(-0.18f, 0.18f));
                    Effects.Flash(end + offset, pale, 0.1f, 0.3f, material);
                }
                else
                {
                    var offset = new Vector3(RandomSource.Range(-0.15f, 0.15f), RandomSource.Range(0f, 0.15f), RandomSource.Range(-0.15f, 0.15f));
                    Effects.Flash(end + offset, pale, 0.16f, 0.16f, material);
                }
            }
        }
    }

    /// <inheritdoc/>
    protected override void Scan(GameSimulation s)
    {
        active.Clear();
        live.Clear();
        foreach (var entity in s.Entities.All)
        {
            if (entity is not Unit unit || unit.IsDestroyed)
            {
                continue;
            }

            if (unit.CanMine)
            {
                if (s.CurrentTick - unit.Mining.DigTick <= 1 && s.Entities.TryGet(unit.Mining.DigTargetId, out var found) && found is Scenery rock
                    && (s.Visibility.IsVisible(LocalPlayer, rock.Origin) || unit.Owner == LocalPlayer))
                {
                    Add(unit.Id, rock.Id, false, rock.Def.Yields == ResourceType.Gold ? GoldColor : MineralColor);
                }

                continue;
            }

            if (unit.Wild.Creature != null && unit.Healing.HealTargetId != 0 && s.CurrentTick - unit.Healing.HealTick <= 5
                && s.Entities.TryGet(unit.Healing.HealTargetId, out var healed) && !healed.IsDestroyed && s.Visibility.CanSee(LocalPlayer, healed))
            {
                Add(unit.Id, healed.Id, true, healed is Unit { Wild.Creature: { } def } ? CreatureColor(def.Color) : HealColor);
            }
        }

        beams.RetireAllBut(live);
    }

    private void Add(int sourceId, int targetId, bool heal, Color color)
    {
        if (!live.Add(sourceId))
        {
            return;
        }

        active.Add(new Active(sourceId, targetId, heal, color));
        if (!beams.TryTake(sourceId, out var beam))
        {
            var obj = Effects.Primitive(PrimitiveType.Cylinder, Vector3.Zero, color, EffectMaterial!);
            obj.Name = heal ? "Healing Beam" : "Mining Beam";
            obj.Transform.SetParent(Transform, false);
            obj.SetActive(false);
            beam = new Beam(obj.Transform, obj.GetComponent<MeshRenderer>()!);
            beams.Keep(sourceId, beam);
        }

        beam.Renderer.GetPropertyBlock(Block);
        Block.SetColor(BaseColorId, color);
        beam.Renderer.SetPropertyBlock(Block);
    }

    /// <summary>One beam object: its placement and renderer.</summary>
    public sealed record Beam(Transform Placement, MeshRenderer Renderer);

    /// <summary>One beam found by the last scan.</summary>
    public sealed record Active(int SourceId, int TargetId, bool Heal, Color Color);
}
