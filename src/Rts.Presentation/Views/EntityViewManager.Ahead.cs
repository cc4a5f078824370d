using Platform.Core;
using Rts.Simulation;
using Rts.Simulation.Entities;

namespace Rts.Presentation;

public sealed partial class EntityViewManager
{
    /// <summary>
    /// Starts making, on the thread pool, the kit meshes the first views of a simulation's entities are built from:
    /// the vehicles' parts, the models of its buildings and creatures and every part of its scenery. Each mesh is made
    /// once per process, so the views that need one later find it made or wait only for the rest of its making; the
    /// making touches no game state. Nothing when the views take their kit from a loader of their own, or without a
    /// window (nothing waits for a first frame there).
    /// </summary>
    public void MakeModelsAhead(GameSimulation simulation)
    {
        ArgumentNullException.ThrowIfNull(simulation);
        if (KitLoader != null || App.IsHeadless)
            return;
        UnitModels.PrepareReaderAhead();
        var meshes = new HashSet<string>(StringComparer.Ordinal);
        foreach (string mesh in UnitModels.KitMeshes)
            meshes.Add(mesh);
        AddModelMeshes(meshes, GoldFormation);
        IReadOnlyList<Entity> all = simulation.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            switch (all[i])
            {
                case Scenery scenery:
                    foreach (string model in scenery.Def.Models)
                        AddModelMeshes(meshes, model);
                    if (scenery.Def.Kind == Rts.Simulation.Data.SceneryKind.Vein)
                        AddModelMeshes(meshes, "stoneSmall1");
                    break;
                case Structure structure:
                    AddModelMeshes(meshes, structure.Def.Model);
                    break;
                case Unit unit when unit.Wild.Creature is { } creature:
                    AddModelMeshes(meshes, creature.Model);
                    break;
            }
        }

        KitArt.MakeAhead(meshes);
    }

    private static void AddModelMeshes(HashSet<string> meshes, string? model)
    {
        if (model == null || !KitModels.Models.TryGetValue(model, out IReadOnlyList<KitModels.Part>? parts))
            return;
        foreach (KitModels.Part part in parts)
            meshes.Add(part.Mesh);
    }
}
