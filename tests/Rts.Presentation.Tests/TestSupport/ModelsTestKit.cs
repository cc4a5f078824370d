using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Models;
using Rts.Simulation.Data;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>A headless engine with a kit catalogue over the game's part kit, plus builders of kit meshes and designs.</summary>
public sealed class ModelsTestKit : IDisposable
{
    public ModelsTestKit(Func<string, KitPrefab?>? loader = null)
    {
        Host = new PresentationTestHost();
        Template = new Material(ShaderLibrary.Lit) { Name = "Template" };
        Kit = new KitModels(Template, loader ?? CodeKit.Find);
        Units = new UnitModels(Kit);
    }

    public static readonly Color Red = new(1f, 0f, 0f);

    public PresentationTestHost Host { get; }

    public Material Template { get; }

    public KitModels Kit { get; }

    public UnitModels Units { get; }

    public List<string> Warnings => Host.Warnings;

    private readonly CoreData data = new();

    public GameData Data => data.Get() ?? throw new InvalidOperationException("The packaged data did not load.");

    /// <summary>An imported material of a slot name with a colour.</summary>
    public static Material Imported(string name, Color? color = null)
    {
        var m = new Material(ShaderLibrary.Lit) { Name = name };
        if (color != null)
        {
            m.SetColor(Material.BaseColorId, color.Value);
        }

        return m;
    }

    /// <summary>A kit mesh of one box of a size whose bottom centre is at base, in one material slot.</summary>
    public static KitPrefab BoxMesh(string name, Vector3 size, Vector3 bottomCentre = default, string slot = "metal") =>
        new(name)
        {
            Children =
            {
                new KitPrefab("mesh", Primitives.SharedMesh(PrimitiveType.Cube), Imported(slot))
                {
                    Position = bottomCentre + new Vector3(0f, size.Y / 2f, 0f),
                    Scale = size,
                },
            },
        };

    /// <summary>A loader over a table of kit meshes; names it lacks are missing.</summary>
    public static Func<string, KitPrefab?> Loader(Dictionary<string, Func<KitPrefab>> meshes) =>
        path => meshes.TryGetValue(path, out var make) ? make() : null;

    /// <summary>A root object for models.</summary>
    public static SceneObject Root(string name = "Root") => new(name);

    public HullDef Hull(string id) => Data.Hulls.Get(id) ?? throw new ArgumentException(id);

    /// <summary>A design of a hull and drivetrain with weapons and tools by id.</summary>
    public UnitTemplateDef Design(string hull, string drivetrain, string[]? weapons = null, string[]? tools = null)
    {
        var data = Data;
        var w = (weapons ?? []).Select(id => data.TryGetWeapon(id, out var d) ? d : throw new ArgumentException(id)).ToList();
        var t = (tools ?? []).Select(id => data.Tools.Get(id) ?? throw new ArgumentException(id)).ToList();
        if (!UnitTemplateDef.TryDesign(Hull(hull), data.Drivetrains.Get(drivetrain)!, w, t, out var design, out var error))
        {
            throw new InvalidOperationException(error);
        }

        return design;
    }

    /// <summary>Every object below root named name (depth-first).</summary>
    public static List<SceneObject> All(SceneObject root, string name)
    {
        var found = new List<SceneObject>();
        void Walk(Transform t)
        {
            if (t.SceneObject.Name == name)
            {
                found.Add(t.SceneObject);
            }

            for (var i = 0; i < t.ChildCount; i++)
            {
                Walk(t.GetChild(i));
            }
        }

        Walk(root.Transform);
        return found;
    }

    public static SceneObject One(SceneObject root, string name) => All(root, name).Single();

    public void Dispose()
    {
        Kit.Dispose();
        Host.Dispose();
    }
}
