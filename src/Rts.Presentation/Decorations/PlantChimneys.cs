using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Models;
using Rts.Presentation.WorldViews;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Decorations;

/// <summary>
/// A power plant's row of chimneys, one per oil-pump slot (at most five, at least one), and grey smoke puffs rising
/// from the chimneys whose slot an active pump feeds. It reads its own plant every frame and only smokes once the
/// plant is finished.
/// </summary>
public sealed partial class PlantChimneys : Component
{
    public const string ChimneyMesh = "SpaceKit/chimney_detailed";
    public const int MaxChimneys = 5;
    public const float ChimneyWidth = 0.3f;
    public const float ChimneyHeight = 1.35f;
    public const float RowX = 0.62f;
    public const float Span = 0.72f;
    public const float PuffInterval = 0.35f;
    public const float PuffLife = 2.2f;

    public static readonly Color Smoke = new(0.55f, 0.55f, 0.57f, 1f);
    public static readonly Color SmokeFaded = new(0.8f, 0.8f, 0.82f, 1f);
    public static readonly int BaseColorId = Shader.PropertyToId("_BaseColor");

    private Structure? plant;
    private Material? smokeMaterial;
    private readonly List<Transform> chimneys = new();
    private float chimneyTop;
    private int shown = -1;
    private readonly double[] nextPuff = new double[MaxChimneys];
    // Room for the most puffs five chimneys can have in the air at once (the shortest interval over a puff's life), so
    // the lists never grow while the plant smokes.
    private const int PuffsPerChimney = 8;
    private const int MostPuffs = MaxChimneys * PuffsPerChimney;

    private int puffsMade;

    private readonly List<Puff> puffs = new(MostPuffs);
    private readonly Stack<SceneObject> freePuffs = new(MostPuffs);
    private MaterialPropertyBlock? block;

    /// <summary>The puff shapes; a plain stand-in unless set.</summary>
    public WorldEffects Effects { get; set; } = new();

    /// <summary>The five chimney holders, in row order.</summary>
    public IReadOnlyList<Transform> Chimneys => chimneys;

    /// <summary>Chimneys shown.</summary>
    public int Shown => shown;

    /// <summary>A chimney's height after scaling (0 when the chimney mesh is missing).</summary>
    public float ChimneyTop => chimneyTop;

    /// <summary>Live puffs.</summary>
    public IReadOnlyList<Puff> Puffs => puffs;

    /// <summary>Idle puff objects kept for reuse.</summary>
    public int IdlePuffs => freePuffs.Count;

    /// <summary>Chimneys a plant shows for its pump slots: the slots up to five, but always at least one.</summary>
    public static int CountFor(int slots)
    {
        int n = Math.Min(slots, MaxChimneys);
        return n >= 2 ? n : 1;
    }

    /// <summary>The local z of chimney i of a row for a plant's slots: centred for fewer than two, else evenly from −0.72 to +0.72.</summary>
    public static float RowZ(int i, int slots)
    {
        if (slots < 2)
            return 0f;
        int n = Math.Min(slots, MaxChimneys);
        return Math.Clamp(i / (float)(n - 1), 0f, 1f) * (2f * Span) - Span;
    }

    /// <summary>Makes the five chimneys from the kit in the plant's team colour and lays them out.</summary>
    public void Init(KitModels kit, Structure structure, Color teamColor, Material? puffMaterial)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(structure);
        plant = structure;
        smokeMaterial = puffMaterial;
        for (int i = 1; i <= MaxChimneys; i++)
        {
            var holder = new SceneObject("Chimney " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            holder.Transform.SetParent(Transform, keepWorldPose: false);
            SceneObject? model = kit.Spawn(ChimneyMesh, holder.Transform, teamColor);
            if (model != null)
            {
                Bounds b = KitModels.LocalBounds(model, holder.Transform);
                model.Transform.LocalPosition -= new Vector3(b.Center.X, b.Min.Y, b.Center.Z);
                Vector3 size = b.Size;
                float s = MathF.Min(ChimneyWidth / MathF.Max(MathF.Max(size.X, size.Z), 0.0001f),
                    ChimneyHeight / MathF.Max(size.Y, 0.0001f));
                holder.Transform.LocalScale = new Vector3(s);
                chimneyTop = size.Y * s;
            }

            holder.SetActive(false);
            chimneys.Add(holder.Transform);
        }

        Layout();
    }

    private void Layout()
    {
        int slots = plant!.Power.PumpSlots > 0 ? plant.Power.PumpSlots : plant.Def.OilSlots;
        int count = CountFor(slots);
        if (count == shown)
            return;
        shown = count;
        for (int i = 0; i < chimneys.Count; i++)
        {
            Transform holder = chimneys[i];
            if (holder.SceneObject.IsDestroyed)
                continue;
            holder.SceneObject.SetActive(i < count);
            if (i < count)
                holder.LocalPosition = new Vector3(RowX, 0f, RowZ(i, slots));
        }
    }

    /// <summary>One frame at a scaled time: follows the plant's slots, puffs from fed chimneys and moves the smoke.</summary>
    public void Step(double now, float deltaTime)
    {
        if (plant == null || plant.IsDestroyed)
        {
            ClearSmoke();
            Enabled = false;
            return;
        }

        Layout();
        if (plant.IsComplete)
        {
            int fed = Math.Min(Math.Min(plant.Power.PumpsFed, shown), chimneys.Count);
            for (int i = 0; i < fed; i++)
            {
                if (now < nextPuff[i] || chimneys[i].SceneObject.IsDestroyed)
                    continue;
                nextPuff[i] = now + RandomSource.Range(0.8f, 1.25f) * PuffInterval;
                FillPuffPool(fed);
                Transform holder = chimneys[i];
                float up = chimneyTop / MathF.Max(holder.LocalScale.Y, 0.0001f);
                SpawnPuff(holder.TransformPoint(new Vector3(0f, up, 0f)));
            }
        }

        MovePuffs(deltaTime);
    }

    /// <inheritdoc/>
    protected override void OnFrame() => Step(Time.Elapsed, Time.DeltaTime);

    // Makes, once, every puff that this many smoking chimneys can have in the air together, so the random puff timing
    // never needs a new object in the middle of a match.
    private void FillPuffPool(int smoking)
    {
        int wanted = Math.Min(smoking, MaxChimneys) * PuffsPerChimney;
        while (puffsMade < wanted)
        {
            SceneObject puff = MakePuff(Vector3.Zero);
            puff.SetActive(false);
            freePuffs.Push(puff);
        }
    }

    private SceneObject MakePuff(Vector3 p)
    {
        puffsMade++;
        SceneObject puff = Effects.Primitive(PrimitiveType.Sphere, p, Smoke, smokeMaterial);
        puff.Name = "Smoke";
        puff.GetComponent<MeshRenderer>()!.CastShadows = false;
        return puff;
    }

    private void SpawnPuff(Vector3 p)
    {
        SceneObject puff;
        if (freePuffs.Count > 0)
        {
            puff = freePuffs.Pop();
            puff.Transform.Position = p;
            puff.SetActive(true);
        }
        else
        {
            puff = MakePuff(p);
        }

        var drift = new Vector3(RandomSource.Range(-0.08f, 0.08f), RandomSource.Range(0.45f, 0.6f), RandomSource.Range(-0.08f, 0.08f));
        puffs.Add(new Puff(puff.Transform, puff.GetComponent<MeshRenderer>(), 0f, drift));
    }

    private void MovePuffs(float dt)
    {
        for (int i = puffs.Count - 1; i >= 0; i--)
        {
            Puff puff = puffs[i];
            float age = puff.Age + dt;
            bool exists = !puff.Node.SceneObject.IsDestroyed;
            if (age >= PuffLife || !exists)
            {
                if (exists)
                {
                    puff.Node.SceneObject.SetActive(false);
                    freePuffs.Push(puff.Node.SceneObject);
                }

                puffs.RemoveAt(i);
                continue;
            }

            puff.Node.Position += puff.Drift * dt;
            float u = Math.Clamp(age / PuffLife, 0f, 1f);
            puff.Node.LocalScale = new Vector3(0.12f + 0.3f * u);
            if (puff.Renderer != null)
            {
                block ??= new MaterialPropertyBlock();
                block.Clear();
                block.SetColor(BaseColorId, Smoke + (SmokeFaded - Smoke) * u);
                puff.Renderer.SetPropertyBlock(block);
            }

            puffs[i] = puff with { Age = age };
        }
    }

    private void ClearSmoke()
    {
        foreach (Puff puff in puffs)
        {
            if (!puff.Node.SceneObject.IsDestroyed)
                puff.Node.SceneObject.Destroy();
        }

        foreach (SceneObject idle in freePuffs)
        {
            if (!idle.IsDestroyed)
                idle.Destroy();
        }

        puffs.Clear();
        freePuffs.Clear();
        puffsMade = 0;
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => ClearSmoke();
}
