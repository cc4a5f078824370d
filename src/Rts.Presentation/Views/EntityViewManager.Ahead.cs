using Platform.Core;
using Rts.Presentation.Art;
using Rts.Presentation.Models;
using Rts.Simulation;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Views;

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
        // Only the models' names are read here, from the entities as they stand; finding their meshes and making
        // them is left to the thread pool, so the ground can be laid meanwhile.
        var models = new List<string>();
        IReadOnlyList<Entity> all = simulation.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            switch (all[i])
            {
                case Scenery scenery:
                    models.AddRange(scenery.Def.Models);
                    if (scenery.Def.Kind == Rts.Simulation.Data.SceneryKind.Vein)
                        models.Add("stoneSmall1");
                    break;
                case Structure { Def.Model: { } model }:
                    models.Add(model);
                    break;
                case Unit { Wild.Creature.Model: { } model }:
                    models.Add(model);
                    break;
            }
        }

        Task.Run(() =>
        {
            UnitModels.PrepareReaderAhead();
            var meshes = new HashSet<string>(StringComparer.Ordinal);
            foreach (string mesh in UnitModels.KitMeshes)
                meshes.Add(mesh);
            AddModelMeshes(meshes, GoldFormation);
            foreach (string model in models)
                AddModelMeshes(meshes, model);
            return KitArt.MakeAhead(meshes);
        });
    }

    private static void AddModelMeshes(HashSet<string> meshes, string? model)
    {
        if (model == null || !KitModels.Models.TryGetValue(model, out IReadOnlyList<KitModels.Part>? parts))
            return;
        foreach (KitModels.Part part in parts)
            meshes.Add(part.Mesh);
    }
}
