using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Views;
using Rts.Simulation;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using SimCore;

namespace Rts.Presentation.EffectViews;

/// <summary>Shows every projectile in flight with a small pooled model styled by its weapon family, with trails and the flamer's stream.</summary>
/// <remarks>
/// Late in every frame the runner calls <see cref="Sync"/>: each shot is placed between its last two simulation
/// positions, lifted onto an arc when fired indirectly, turned along its flight and hidden in fog. Models of ended
/// shots go back to a pool per kind (at most 96 idle each). Only reads the simulation.
/// </remarks>
public sealed partial class ProjectileViewManager : Component, IProjectileViews
{
    /// <summary>The match's short-lived effects (scene setting); effects of its own until the runner hands the match's.</summary>
    public Effects Effects { get; set; } = new();

    /// <summary>Most idle views kept per kind.</summary>
    public const int MaxSpare = 96;

    /// <summary>Part of the flame core's width left while flame particles show.</summary>
    public const float CoreWithFlames = 0.6f;

    /// <summary>Longest flame stream, scene units.</summary>
    public const float FlameTail = 1.6f;

    /// <summary>Width of the stream at the nozzle, as a factor of the shot size.</summary>
    public const float FlameNozzleWidth = 0.4f;

    /// <summary>How much the stream widens over the flight.</summary>
    public const float FlameSpread = 0.9f;

    /// <summary>Opacity of the flame stream material.</summary>
    public const float FlameOpacity = 0.8f;

    /// <summary>How much longer smoke trails last than the style's trail life.</summary>
    public const float SmokeLinger = 2.8f;

    /// <summary>Shade of the near-white puffs of bright trails.</summary>
    public const float WhiteSmokeShade = 0.88f;

    /// <summary>Life of flame smoke, seconds.</summary>
    public const float FlameSmokeSeconds = 1.8f;

    /// <summary>Shade of flame smoke.</summary>
    public const float FlameSmokeShade = -0.55f;

    /// <summary>No colour: a head or trail of this colour does not exist.</summary>
    public static readonly Color None = new(0f, 0f, 0f, 0f);

    /// <summary>Colour of lightning bolts.</summary>
    public static readonly Color LightningColor = new(1f, 0.95f, 0.45f, 0.95f);

    /// <summary>Colour of gun muzzle flashes.</summary>
    public static readonly Color GunFlash = new(1f, 0.85f, 0.45f, 1f);

    /// <summary>Colour of rocket launch flashes.</summary>
    public static readonly Color RocketFlash = new(1f, 0.6f, 0.25f, 1f);

    /// <summary>Colour of the bright core of a muzzle flash.</summary>
    public static readonly Color GunFlashCore = new(1f, 0.97f, 0.8f, 1f);

    private Material? flameMaterial;
    private bool flameLoaded;

    private readonly Dictionary<int, View> views = new();
    private readonly Dictionary<int, Stack<View>> spare = new();
    private readonly Dictionary<int, Projectile> byId = new();
    private readonly Dictionary<int, WeaponFamily> families = new();
    private readonly Dictionary<int, float> splash = new();
    private readonly Dictionary<int, Vector3> lastTrail = new();
    private readonly List<int> stale = new();
    private readonly Dictionary<int, Vector3> muzzleOffset = new();
    private readonly Dictionary<int, (WorldPos Origin, Vector3 Muzzle)> zapFrom = new();
    private readonly Dictionary<int, Vector3> flameFrom = new();
    private readonly Dictionary<int, float> flameCarry = new();
    private GameSimulation? sim;
    private int localPlayer;
    private IEntityViews? shooters;
    private Material? material;
    private bool ownMaterial;
    private int flameSmoke;

    /// <summary>The effects material: unlit, coloured through "_BaseColor"; one is made when the scene sets none.</summary>
    public Material Material
    {
        get
        {
            if (material == null)
            {
                material = new Material(ShaderLibrary.Unlit) { Name = "Effects" };
                ownMaterial = true;
            }

            return material;
        }
        set
        {
            material = value;
            ownMaterial = false;
        }
    }

    /// <summary>Peak height of indirect shots above their straight path, scene units.</summary>
    public float ArcHeight { get; set; } = 2.5f;

    /// <summary>Shot models in use.</summary>
    public int ViewCount => views.Count;

    /// <summary>Idle shot models of a kind.</summary>
    public int SpareCount(int kind) => spare.TryGetValue(kind, out var s) ? s.Count : 0;

    /// <summary>The model of a shot in flight, when it has one.</summary>
    public View? ViewOf(int projectileId) => views.TryGetValue(projectileId, out var v) ? v : null;

    /// <summary>The offset from a shot's path point to its true muzzle, when one was found.</summary>
    public Vector3? MuzzleOffsetOf(int projectileId) => muzzleOffset.TryGetValue(projectileId, out var v) ? v : null;

    /// <summary>Where a flamer shot's stream starts, when recorded.</summary>
    public Vector3? FlameStartOf(int projectileId) => flameFrom.TryGetValue(projectileId, out var v) ? v : null;

    /// <summary>Gets ready to show the simulation's projectiles, with effects of its own; muzzles come from the shooters' views.</summary>
    public void Initialize(GameSimulation simulation, int localPlayerId, IEntityViews? shooterViews = null) =>
        Bind(simulation, localPlayerId, shooterViews);

    /// <inheritdoc/>
    public void Initialize(GameSimulation simulation, int localPlayerId, IEntityViews? shooterViews, MatchViews match)
    {
        ArgumentNullException.ThrowIfNull(match);
        Effects = match.Effects;
        Bind(simulation, localPlayerId, shooterViews);
    }

    private void Bind(GameSimulation simulation, int localPlayerId, IEntityViews? shooterViews)
    {
        ArgumentNullException.ThrowIfNull(simulation);
        sim = simulation;
        localPlayer = localPlayerId;
        shooters = shooterViews;
    }

    /// <summary>The look of a weapon family's shots.</summary>
    public static Style StyleOf(WeaponFamily family) => family switch
    {
        WeaponFamily.MachineGun => new Style(PrimitiveType.Sphere, 6f, 0.55f, new Color(1f, 0.95f, 0.6f), None, None, 0f, 0f, 0f, false, new Color(1f, 0.92f, 0.55f), 0.3f),
        WeaponFamily.Rotary => new Style(PrimitiveType.Sphere, 5f, 0.7f, new Color(1f, 0.62f, 0.2f), None, None, 0f, 0f, 0f, false, new Color(1f, 0.7f, 0.3f), 0.38f),
        WeaponFamily.Cannon => new Style(PrimitiveType.Capsule, 1.7f, 0.85f, new Color(0.95f, 0.72f, 0.3f), new Color(1f, 0.5f, 0.12f), None, 0f, 0f, 0f, false, new Color(1f, 0.6f, 0.2f), 0.8f),
        WeaponFamily.Rocket => new Style(PrimitiveType.Capsule, 1.4f, 0.8f, new Color(0.82f, 0.84f, 0.88f), new Color(1f, 0.55f, 0.15f), new Color(1f, 1f, 1f), 0.15f, 0.2f, 1.1f, false, new Color(1f, 0.5f, 0.15f), 1f),
        WeaponFamily.Flamer => new Style(PrimitiveType.Sphere, 1f, 1.6f, new Color(1f, 0.42f, 0.08f), new Color(1f, 0.85f, 0.35f), new Color(1f, 0.3f, 0.05f), 0.2f, 0.08f, 0.22f, true, new Color(1f, 0.35f, 0.08f), 0.7f),
        WeaponFamily.Mortar => new Style(PrimitiveType.Sphere, 1.3f, 1.1f, new Color(0.35f, 0.4f, 0.28f), None, new Color(0.72f, 0.72f, 0.72f), 0.14f, 0.2f, 1.1f, false, new Color(1f, 0.7f, 0.3f), 1.1f),
        WeaponFamily.Artillery => new Style(PrimitiveType.Capsule, 2.3f, 0.95f, new Color(0.3f, 0.32f, 0.34f), new Color(1f, 0.5f, 0.15f), new Color(0.75f, 0.75f, 0.75f), 0.05f, 0.6f, 0.35f, false, new Color(1f, 0.6f, 0.2f), 1.5f),
        _ => new Style(PrimitiveType.Sphere, 1f, 1f, new Color(1f, 1f, 1f), None, None, 0f, 0f, 0f, false, new Color(1f, 0.85f, 0.4f), 0.55f),
    };

    /// <summary>The pool key of a style: models of one kind are interchangeable.</summary>
    public static int KindOf(Style style) => (2 * (int)style.Shape) + (style.Head.A > 0f ? 1 : 0);

    /// <summary>The base size of a shot from its weapon's calibre, else its splash.</summary>
    public static float Size(Projectile p)
    {
        var c = p.Weapon.CaliberMm;
        if (c > 0)
        {
            return Math.Clamp(0.07f + (0.001f * c), 0.08f, 0.24f);
        }

        return p.Weapon.SplashRadiusSubunits > 0 ? 0.22f : 0.14f;
    }

    /// <summary>True, with the colour, when the shot's ammunition names a tracer colour that parses.</summary>
    public static bool TracerColor(Projectile p, ref Color color)
    {
        var text = p.Weapon.Ammo?.TracerColor;
        if (string.IsNullOrEmpty(text) || !HtmlColor.TryParse(text, out var parsed))
        {
            return false;
        }

        color = parsed;
        return true;
    }

    /// <summary>The soft glow material of flame streams, or null without the glow shader; made once per match.</summary>
    public Material? FlameMaterial
    {
        get
        {
            if (!flameLoaded)
            {
                flameLoaded = true;
                var shader = EffectShaders.Find(EffectShaders.SoftGlow);
                if (shader != null)
                {
                    flameMaterial = new Material(shader) { Name = "Flame stream" };
                    flameMaterial.SetFloat("_Opacity", FlameOpacity);
                    flameMaterial.SetFloat("_Softness", 0.5f);
                }
            }

            return flameMaterial;
        }
    }

    /// <inheritdoc/>
    public void Sync(float alpha)
    {
        if (sim == null)
        {
            return;
        }

        byId.Clear();
        var active = sim.Projectiles.Active;
        for (var i = 0; i < active.Count; i++)
        {
            byId[active[i].Id] = active[i];
        }

        var t = Math.Clamp(alpha, 0f, 1f);
        for (var i = 0; i < active.Count; i++)
        {
            SyncShot(active[i], t);
        }

        stale.Clear();
        foreach (var id in views.Keys)
        {
            if (!byId.ContainsKey(id))
            {
                stale.Add(id);
            }
        }

        foreach (var id in stale)
        {
            Forget(id);
        }
    }

    private void SyncShot(Projectile p, float t)
    {
        var weapon = p.Weapon;
        var style = StyleOf(weapon.Family);
        if (!views.TryGetValue(p.Id, out var view))
        {
            view = Create(p, style);
            views[p.Id] = view;
            families[p.Id] = weapon.Family;
            splash[p.Id] = weapon.SplashRadiusSubunits / 256f;
        }

        var prev = p.PreviousPosition;
        var pos = p.Position;
        var x = prev.X + ((pos.X - prev.X) * t);
        var y = prev.Y + ((pos.Y - prev.Y) * t);
        var cell = new WorldPos(WorldSpace.RoundToSubunit(x), WorldSpace.RoundToSubunit(y));
        var ground = WorldSpace.ToScene(new Vector2(x, y), sim!.Map.HeightAt(cell));
        var d1 = p.Origin.DistanceTo(cell);
        var d2 = p.Origin.DistanceTo(p.AimPoint);
        var flown = Math.Clamp(d1 / (float)Math.Max(d2, 1), 0f, 1f);
        var head = ground + new Vector3(0f, 0.45f, 0f);
        if (weapon.Indirect)
        {
            head.Y += MathF.Sin(MathF.PI * flown) * ArcHeight;
        }

        if (muzzleOffset.TryGetValue(p.Id, out var offset))
        {
            head += offset * (1f - flown);
        }

        var v = WorldSpace.ToScene(p.AimPoint, 0) - WorldSpace.ToScene(p.Origin, 0);
        if (v.LengthSquared() > 0.000001f)
        {
            var length = v.Length();
            var n = length <= 0.00001f ? Vector3.Zero : v / length;
            if (weapon.Indirect)
            {
                n.Y += MathF.Cos(MathF.PI * flown) * ArcHeight * MathF.PI / MathF.Max(length, 0.5f);
            }

            var look = n.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(n);
            view.Root.Rotation = Rotations.LookRotation(look, Vector3.UnitY);
            if (weapon.Volley >= 2)
            {
                head += Vector3.Cross(Vector3.UnitY, v / length) * (p.Id % 2 == 0 ? 0.07f : -0.07f);
            }
        }

        view.Root.Position = head;
        var visible = sim.Visibility.IsVisible(localPlayer, sim.Map.WorldToTile(cell));
        if (view.Root.SceneObject.ActiveSelf != visible)
        {
            view.Root.SceneObject.SetActive(visible);
        }

        if (visible && weapon.Family == WeaponFamily.Flamer)
        {
            FlameStream(p, view, head, flown, style.SizeScale * Size(p));
        }

        if (visible && style.TrailSpacing > 0f)
        {
            LeaveTrail(p.Id, head, style);
        }
    }

    private View Create(Projectile p, Style style)
    {
        var kind = KindOf(style);
        View? view = null;
        if (spare.TryGetValue(kind, out var stack))
        {
            while (stack.Count > 0 && view == null)
            {
                var candidate = stack.Pop();
                if (!candidate.Root.SceneObject.IsDestroyed)
                {
                    view = candidate;
                }
            }
        }

        var mat = Material;
        if (view == null)
        {
            var obj = new SceneObject("Projectile");
            obj.Transform.SetParent(Transform, false);
            var body = Effects.Primitive(style.Shape, Vector3.Zero, Color.White, mat);
            body.Transform.SetParent(obj.Transform, false);
            SceneObject? headObj = null;
            if (style.Head.A > 0f)
            {
                headObj = Effects.Primitive(PrimitiveType.Sphere, Vector3.Zero, style.Head, mat);
                headObj.Transform.SetParent(obj.Transform, false);
            }

            view = new View(obj.Transform, body.Transform, body.GetComponent<MeshRenderer>()!, headObj?.Transform, headObj?.GetComponent<MeshRenderer>(), kind);
        }
        else
        {
            view.Root.SceneObject.SetActive(true);
        }

        var root = view.Root;
        root.LocalPosition = Vector3.Zero;
        root.LocalRotation = Quaternion.Identity;
        root.LocalScale = Vector3.One;

        var s = Size(p) * style.SizeScale;
        var color = Color.White;
        var tracer = TracerColor(p, ref color);
        if (!tracer)
        {
            var o = p.Owner >= 0 ? EntityViewManager.PlayerColors[p.Owner % EntityViewManager.PlayerColors.Length] : EntityViewManager.WildlifeColor;
            var m = o + ((Color.White - o) * 0.6f);
            color = style.Body + ((m - style.Body) * 0.15f);
        }

        SetMaterial(view.BodyRenderer, mat);
        Effects.SetColor(view.BodyRenderer, color);
        view.Body.LocalPosition = Vector3.Zero;
        if (style.Shape == PrimitiveType.Capsule)
        {
            view.Body.LocalRotation = Rotations.Euler(90f, 0f, 0f);
            view.Body.LocalScale = new Vector3(0.7f * s, style.Stretch * s, 0.7f * s);
        }
        else
        {
            view.Body.LocalRotation = Quaternion.Identity;
            view.Body.LocalScale = tracer ? new Vector3(0.8f * s, 0.8f * s, s * MathF.Max(style.Stretch, 5f)) : new Vector3(s, s, s * style.Stretch);
        }

        if (view.Head != null && view.HeadRenderer != null)
        {
            SetMaterial(view.HeadRenderer, mat);
            Effects.SetColor(view.HeadRenderer, style.Head);
            view.Head.LocalPosition = new Vector3(0f, 0f, -0.75f * style.Stretch * s);
            view.Head.LocalRotation = Quaternion.Identity;
            view.Head.LocalScale = new Vector3(0.85f * s);
        }

        if (p.Weapon.Family == WeaponFamily.Flamer && FlameMaterial is { } flame)
        {
            SetMaterial(view.BodyRenderer, flame);
            if (view.HeadRenderer != null)
            {
                SetMaterial(view.HeadRenderer, flame);
            }
        }

        return view;
    }

    private void Release(View view)
    {
        if (view.Root.SceneObject.IsDestroyed)
        {
            return;
        }

        if (!spare.TryGetValue(view.Kind, out var stack))
        {
            stack = new Stack<View>();
            spare[view.Kind] = stack;
        }

        if (stack.Count > MaxSpare - 1)
        {
            view.Root.SceneObject.Destroy();
            return;
        }

        view.Root.SceneObject.SetActive(false);
        stack.Push(view);
    }

    private void Forget(int id)
    {
        if (views.Remove(id, out var view))
        {
            Release(view);
        }

        families.Remove(id);
        splash.Remove(id);
        lastTrail.Remove(id);
        muzzleOffset.Remove(id);
        flameFrom.Remove(id);
        flameCarry.Remove(id);
    }

    private void FlameStream(Projectile p, View shot, Vector3 head, float flown, float size)
    {
        var root = shot.Root;
        root.LocalScale = Vector3.One;
        var v = flameFrom.TryGetValue(p.Id, out var from) ? head - from : root.Forward * FlameTail;
        var length = v.Length();
        var l = length < size ? size : MathF.Min(length, FlameTail);
        var dir = v.LengthSquared() <= 0.000001f ? root.Forward : (length <= 0.00001f ? Vector3.Zero : v / length);
        root.Position = head - (dir * l / 2f);
        root.Rotation = Rotations.LookRotation(dir, Vector3.UnitY);
        var w = ((flown * FlameSpread) + FlameNozzleWidth) * size * (0.85f + (0.3f * MathF.Abs(MathF.Sin(((float)Time.Elapsed * 27f) + (p.Id * 1.7f)))));
        flameCarry.TryGetValue(p.Id, out var carry);
        var emitted = Effects.FlameStream.Emit(head - (dir * l), head, 1.6f * w, (float)p.Weapon.ProjectileSpeedTiles, Time.DeltaTime, ref carry);
        flameCarry[p.Id] = carry;
        shot.Body.LocalPosition = Vector3.Zero;
        shot.Body.LocalRotation = Quaternion.Identity;
        if (emitted)
        {
            w *= CoreWithFlames;
        }

        shot.Body.LocalScale = new Vector3(w, 0.8f * w, l);
        if (shot.Head != null)
        {
            shot.Head.LocalPosition = new Vector3(0f, 0f, 0.1f * l);
            shot.Head.LocalRotation = Quaternion.Identity;
            shot.Head.LocalScale = new Vector3(0.45f * w, 0.4f * w, 0.85f * l);
        }
    }

    private void LeaveTrail(int id, Vector3 position, Style style)
    {
        if (lastTrail.TryGetValue(id, out var last) && Vector3.Distance(last, position) < style.TrailSpacing)
        {
            return;
        }

        lastTrail[id] = position;
        var mat = Material;
        if (style.Flicker)
        {
            var jitter = new Vector3(RandomSource.Range(-0.08f, 0.08f), RandomSource.Range(-0.04f, 0.08f), RandomSource.Range(-0.08f, 0.08f));
            Effects.Flash(position + jitter, style.Trail, style.TrailSize * RandomSource.Range(0.7f, 1.2f), style.TrailLife, mat);
            if (flameSmoke++ % 3 == 0)
            {
                Effects.Smoke(position + new Vector3(0f, 0.1f, 0f), 1.8f * style.TrailSize, FlameSmokeSeconds, mat, FlameSmokeShade);
            }

            return;
        }

        var c = (0.299f * style.Trail.R) + (0.587f * style.Trail.G) + (0.114f * style.Trail.B);
        Effects.Smoke(position, style.TrailSize, style.TrailLife * SmokeLinger, mat, c > 0.95f ? WhiteSmokeShade : c - 0.75f);
    }

    private static void SetMaterial(MeshRenderer renderer, Material material)
    {
        if (renderer.SharedMaterial != material)
        {
            renderer.SharedMaterial = material;
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (ownMaterial)
        {
            material?.Destroy();
        }
    }
}
