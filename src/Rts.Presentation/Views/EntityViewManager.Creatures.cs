using System.Numerics;
using MobileKit.Rendering;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Animation;
using Rts.Presentation.Art;
using Rts.Presentation.Models;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    /// <summary>Opacity of slime and worm surfaces.</summary>
    public const float SlimeOpacity = 0.7f;

    /// <summary>Body segments behind a worm's head.</summary>
    public const int WormSegments = 7;

    private static readonly Color EyeWhite = new(1f, 1f, 1f, 1f);
    private static readonly Color Pupil = new(0.05f, 0.05f, 0.08f, 1f);
    private static readonly Color MoundColor = new(0.33f, 0.25f, 0.16f, 1f);

    /// <summary>A creature's own colour from its definition, or null when it has none that parses.</summary>
    public static Color? CreatureColor(CreatureDef? def) =>
        def != null && !string.IsNullOrEmpty(def.Color) && HtmlColor.TryParse(def.Color, out Color c) ? c : null;

    /// <summary>Scale of the jelly slime model inside a slime's view.</summary>
    public const float JellyScale = 0.45f;

    /// <summary>Opacity of the highlight on a jelly model, which brings its own gloss.</summary>
    public const float JellyGlintOpacity = 0.3f;

    /// <summary>Where the jelly slime model lives among the kit's meshes.</summary>
    public const string JellyModelPath = "JellySlime/slime";

    // The game's own jelly model, made once for the whole game and never changed.
    private static readonly Lazy<KitPrefab?> MadeJelly = new(() => KitArt.Find(JellyModelPath));

    private KitPrefab? jellyModel;
    private bool jellyLoaded;
    private Func<KitPrefab?> jellyModelSource = static () => MadeJelly.Value;

    /// <summary>
    /// Where the jelly slime model comes from (the game's own by default); setting it forgets the model looked up so
    /// far, so the next slime asks again. The model is shared by every slime of these views.
    /// </summary>
    public Func<KitPrefab?> JellyModelSource
    {
        get => jellyModelSource;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            jellyModelSource = value;
            jellyModel = null;
            jellyLoaded = false;
        }
    }

    /// <summary>The jelly slime model, looked up once; null draws slimes as spheres.</summary>
    public KitPrefab? JellyModel()
    {
        if (!jellyLoaded)
        {
            jellyLoaded = true;
            jellyModel = jellyModelSource();
        }

        return jellyModel;
    }

    /// <summary>The object of that name: the root itself or the first match among its children, depth first.</summary>
    public static Transform? FindChild(Transform root, string name)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.SceneObject.Name == name)
            return root;
        for (int i = 0; i < root.ChildCount; i++)
        {
            if (FindChild(root.GetChild(i), name) is { } found)
                return found;
        }

        return null;
    }

    /// <summary>
    /// A slime: the jelly model (or a body of two spheres without it) with eyes and a glossy highlight, sized by the
    /// slime's size.
    /// </summary>
    private void BuildSlime(EntityView view, CreatureAnimation animation, CreatureDef def, int eyes, int slimeSize)
    {
        Color color = CreatureColor(def) ?? WildlifeColor;
        float a = (float)def.ModelScale * SlimeSizes.DrawnPercent(slimeSize) / 100f;
        var slime = new SceneObject("Slime", view.Root);
        slime.Transform.LocalScale = new Vector3(a);
        var wobble = new SceneObject("Wobble", slime.Transform);
        animation.BounceWith(wobble.Transform);
        Color jelly = color.WithAlpha(SlimeOpacity);
        Transform? top = null;
        bool model = false;
        if (JellyModel() is { } prefab)
        {
            SceneObject instance = prefab.Instantiate(wobble.Transform);
            MeshRenderer? renderer = instance.GetComponentInChildren<MeshRenderer>(includeInactive: true);
            if (renderer == null)
            {
                Log.Warning("[Views] The jelly slime model has no mesh renderer; slimes are drawn as spheres.");
                instance.Transform.SetParent(null, false);
                instance.Destroy();
                jellyModel = null;
            }
            else
            {
                model = true;
                instance.Name = "Jelly";
                instance.Transform.LocalScale = new Vector3(JellyScale);
                renderer.SharedMaterial = SlimeMaterial();
                SetColor(renderer, jelly);
                animation.FlickerOn([new FlickerSurface(renderer, 0, jelly)]);
                animation.Drive(JellySlimeAnimation.Attach(instance));
                top = FindChild(instance.Transform, "Top");
            }
        }

        if (!model)
        {
            SceneObject body = JellyPart(wobble.Transform, new Vector3(0f, 0.13f, 0f), new Vector3(0.48f, 0.28f, 0.48f), jelly);
            SceneObject crown = JellyPart(wobble.Transform, new Vector3(0f, 0.24f, -0.02f), new Vector3(0.3f, 0.18f, 0.3f), jelly);
            animation.FlickerOn(
            [
                new FlickerSurface(body.GetComponent<MeshRenderer>()!, 0, jelly),
                new FlickerSurface(crown.GetComponent<MeshRenderer>()!, 0, jelly),
            ]);
        }

        int beforeEyes = wobble.Transform.ChildCount;
        if (eyes == 3)
        {
            for (int k = 0; k < 3; k++)
            {
                Quaternion turn = Rotations.Euler(0f, k * 120f, 0f);
                Part(wobble.Transform, PrimitiveType.Sphere, Vector3.Transform(new Vector3(0f, 0.25f, 0.13f), turn), new Vector3(0.09f), EyeWhite);
                Part(wobble.Transform, PrimitiveType.Sphere, Vector3.Transform(new Vector3(0f, 0.255f, 0.17f), turn), new Vector3(0.045f), Pupil);
            }
        }
        else
        {
            int n = eyes <= 0 ? 2 : eyes;
            float k = n == 1 ? 1.35f : 1f;
            for (int i = 0; i < n; i++)
            {
                float x = (i - (n - 1) / 2f) * 0.15f;
                Part(wobble.Transform, PrimitiveType.Sphere, new Vector3(x, 0.26f, 0.13f), new Vector3(0.09f * k), EyeWhite);
                Part(wobble.Transform, PrimitiveType.Sphere, new Vector3(x, 0.265f, 0.17f), new Vector3(0.045f * k), Pupil);
            }
        }

        AddGlints(wobble.Transform, model ? JellyGlintOpacity : 1f);

        // Eyes and gloss ride the model's animated top.
        if (top != null)
        {
            while (wobble.Transform.ChildCount > beforeEyes)
                wobble.Transform.GetChild(beforeEyes).SetParent(top, true);
        }

        view.Bars.AddHealthBar(this, view.Root, a * 0.5f, 0.35f);
    }

    private SceneObject JellyPart(Transform parent, Vector3 position, Vector3 scale, Color color)
    {
        SceneObject part = Part(parent, PrimitiveType.Sphere, position, scale, color);
        MeshRenderer renderer = part.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = SlimeMaterial();
        SetColor(renderer, color);
        return part;
    }

    /// <summary>The two highlight spheres of a slime's gloss.</summary>
    private void AddGlints(Transform wobble, float opacity)
    {
        Material material = Effects?.GlowMaterial ?? PlaceholderMaterial;
        SceneObject flat = Part(wobble, PrimitiveType.Sphere, new Vector3(-0.07f, 0.315f, -0.05f), new Vector3(0.12f, 0.025f, 0.08f),
            GlintColor);
        SceneObject dot = Part(wobble, PrimitiveType.Sphere, new Vector3(-0.03f, 0.33f, -0.09f), new Vector3(0.035f, 0.02f, 0.035f),
            GlintDotColor);
        foreach ((SceneObject glint, Color c) in new[] { (flat, GlintColor.WithAlpha(0.75f * opacity)), (dot, GlintDotColor.WithAlpha(0.95f * opacity)) })
        {
            glint.Name = "Glint";
            MeshRenderer r = glint.GetComponent<MeshRenderer>()!;
            r.SharedMaterial = material;
            r.CastShadows = false;
            SetColor(r, c);
        }
    }

    /// <summary>A burrowing worm: a jelly head with a mouth and eyes, a tapering chain of segments and a dirt mound.</summary>
    private void BuildWorm(EntityView view, CreatureAnimation animation, CreatureDef def)
    {
        Color c = (CreatureColor(def) ?? WildlifeColor).WithAlpha(SlimeOpacity);
        float e = (float)def.ModelScale;
        var head = new SceneObject("Worm Head", view.Root);
        var face = new SceneObject("Face", head.Transform);
        face.Transform.LocalScale = new Vector3(e);
        var flicker = new List<FlickerSurface>();
        SceneObject headBody = JellyPart(face.Transform, new Vector3(0f, 0.13f, 0.02f), new Vector3(0.3f, 0.24f, 0.34f), c);
        flicker.Add(new FlickerSurface(headBody.GetComponent<MeshRenderer>()!, 0, c));
        Part(face.Transform, PrimitiveType.Sphere, new Vector3(0f, 0.11f, 0.18f), new Vector3(0.15f, 0.1f, 0.05f), WormMouthColor);
        foreach (float x in new[] { -0.065f, 0.065f })
        {
            Part(face.Transform, PrimitiveType.Sphere, new Vector3(x, 0.23f, 0.09f), new Vector3(0.08f), EyeWhite);
            Part(face.Transform, PrimitiveType.Sphere, new Vector3(x, 0.235f, 0.125f), new Vector3(0.04f), Pupil);
        }

        // The segments start at the worm's origin; its body component strings them out along the head's path.
        var segments = new Transform[WormSegments];
        var heights = new float[WormSegments];
        for (int i = 0; i < WormSegments; i++)
        {
            float t = i / 6f;
            float s = e * (0.27f - 0.15f * t);
            SceneObject segment = JellyPart(view.Root, Vector3.Zero, new Vector3(s, 0.8f * s, 1.15f * s), c);
            segment.Name = "Segment";
            flicker.Add(new FlickerSurface(segment.GetComponent<MeshRenderer>()!, 0, c));
            segments[i] = segment.Transform;
            heights[i] = 0.38f * s;
        }

        SceneObject mound = Part(view.Root, PrimitiveType.Sphere, new Vector3(0f, 0.01f, 0f), new Vector3(0.42f, 0.09f, 0.5f), MoundColor);
        mound.Name = "Dirt Mound";
        mound.SetActive(false);
        WormBody worm = view.Root.SceneObject.AddComponent<WormBody>();
        worm.Head = head;
        worm.Segments = segments;
        worm.SegmentHeights = heights;
        worm.Spacing = 0.14f * e;
        worm.Mound = mound;
        worm.DustMaterial = PlaceholderMaterial;
        worm.Dust = DecorationEffects.Dust;
        animation.Burrow(worm);
        view.Model.Fit(head.Transform, 0f);
        animation.FlickerOn(flicker.ToArray());
        view.Bars.AddHealthBar(this, view.Root, 0.45f * e, 0.35f);
    }

    /// <summary>
    /// The colour of the nearest coloured creature strictly within a radius of a point (slimes only when asked); of
    /// equally near creatures the first in registry order wins.
    /// </summary>
    public Color? CreatureColorNear(WorldPos point, int radiusTiles, bool slimesOnly)
    {
        long bound = (long)radiusTiles * 256 * radiusTiles * 256;
        Color? answer = null;
        IReadOnlyList<Entity> all = Simulation!.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Unit { IsDestroyed: false, Wild.Creature: { } creature } unit || string.IsNullOrEmpty(creature.Color))
                continue;
            if (slimesOnly && creature.Model != "slime")
                continue;
            long dx = unit.Position.X - point.X;
            long dy = unit.Position.Y - point.Y;
            long d = dx * dx + dy * dy;
            if (d < bound && HtmlColor.TryParse(creature.Color, out Color c))
            {
                answer = c;
                bound = d;
            }
        }

        return answer;
    }

    /// <summary>The colour of the nearest coloured slime within 8 tiles.</summary>
    public Color? SlimeColorNear(WorldPos point) => CreatureColorNear(point, 8, true);

    /// <summary>A slime pool: a flat disc of ooze in the colour of the slimes about it, darkened.</summary>
    private void BuildOozePool(Transform root, Scenery pool)
    {
        Color c = SlimeColorNear(pool.Position) ?? DefaultPoolColor;
        c += (new Color(0f, 0f, 0f, 1f) - c) * 0.25f;
        float radius = Math.Min(pool.Def.Width, pool.Def.Depth) * 0.42f * (pool.YoungUntilTick >= 1 ? YoungPoolSize : 1f);
        GroundBlob.Create("Ooze", root, radius, pool.Id, GroundHeightOf, PoolMaterial(c), 0.02f, 20);
    }

    /// <summary>Invisible bubbles of a pool, lightened from its colour, for the frame work to grow and pop.</summary>
    private Transform[] AddBubbles(Transform root, Color color, int count)
    {
        Color b = Lighten(color, 0.35f);
        var bubbles = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            SceneObject bubble = Part(root, PrimitiveType.Sphere, Vector3.Zero, Vector3.Zero, b);
            bubble.Name = "Bubble";
            MeshRenderer r = bubble.GetComponent<MeshRenderer>()!;
            r.SharedMaterial = GooMaterial();
            SetColor(r, b);
            bubbles[i] = bubble.Transform;
        }

        return bubbles;
    }
}
