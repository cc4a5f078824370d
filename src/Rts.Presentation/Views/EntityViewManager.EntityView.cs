using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    /// <summary>
    /// The 3D view of one simulation entity: its root object and the parts attached when it was made, each holding
    /// what it moves and colours from frame to frame.
    /// </summary>
    public sealed partial class EntityView
    {
        private bool everSeen;

        /// <summary>A view under a root, with the body and bars every kind has.</summary>
        public EntityView(Transform root)
        {
            Root = root;
        }

        /// <summary>The view's root object, a child of the manager.</summary>
        public Transform Root { get; }

        /// <summary>The entity is a unit without a creature definition (a vehicle).</summary>
        public bool Machine { get; init; }

        /// <summary>A structure's width and depth in tiles; zero for units and scenery.</summary>
        public Vector2 Footprint { get; init; }

        /// <summary>An enemy structure seen once stays shown.</summary>
        public bool EverSeen
        {
            get => everSeen;
            init => everSeen = value;
        }

        /// <summary>The view is a tree, which burns down in smoke.</summary>
        public bool Tree { get; init; }

        /// <summary>Body and turrets: the model, its gun pivots, its tool and its crates.</summary>
        public ViewBody Model { get; } = new();

        /// <summary>Health and progress bars and the floating markers.</summary>
        public ViewBars Bars { get; } = new();

        /// <summary>A structure's building, stretching, joining and pumping; null for other kinds.</summary>
        public StructureAnimation? Structure { get; init; }

        /// <summary>A creature's wobble, jelly or worm body, shield and burning flicker; null for other kinds.</summary>
        public CreatureAnimation? Creature { get; init; }

        /// <summary>A slime pool's bubbles; null for other kinds.</summary>
        public PoolAnimation? Pool { get; init; }

        /// <summary>Shows or hides the view for the local player and, when shown, brings every part up to the entity.</summary>
        internal void Sync(EntityViewManager views, Entity entity, float alpha, Quaternion facingCamera)
        {
            bool shown = IsShown(views, entity);
            SceneObject root = Root.SceneObject;
            if (root.ActiveSelf != shown)
                root.SetActive(shown);
            if (!shown)
                return;
            if (entity is Unit unit)
                PlaceUnit(views, unit, alpha);
            Pool?.Sync(views, Root);
            if (Structure != null && entity is Rts.Simulation.Entities.Structure structure)
                Structure.Sync(views, structure, this);
            Model.AimTurrets(views, entity, Root);
            Bars.Sync(views, entity, Root, facingCamera);
        }

        /// <summary>Whether the local player may see the entity now; an enemy structure stays once seen.</summary>
        internal bool IsShown(EntityViewManager views, Entity entity)
        {
            int p = views.LocalPlayer;
            if (entity.Owner == p)
                return true;
            switch (entity)
            {
                case Unit:
                    return views.Simulation!.Visibility.CanSee(p, entity);
                case Rts.Simulation.Entities.Structure:
                    everSeen = everSeen || views.Simulation!.Visibility.CanSee(p, entity);
                    return everSeen;
                case Scenery scenery:
                    return views.Simulation!.Visibility.IsExplored(p, scenery.Origin);
                default:
                    return true;
            }
        }

        // A unit stands between its last two ticks, a vehicle tilted along the ground, with its cargo and its state's
        // sparks, shield and creature body.
        private void PlaceUnit(EntityViewManager views, Unit unit, float a)
        {
            if (unit.CanHaul)
                Model.ShowCargo(unit, Root);
            WorldPos prev = unit.PreviousPosition, now = unit.Position;
            float x = prev.X + (now.X - prev.X) * a;
            float y = prev.Y + (now.Y - prev.Y) * a;
            var ground = new WorldPos(WorldSpace.RoundToSubunit(x), WorldSpace.RoundToSubunit(y));
            int height = Math.Max(views.WaterLevel, views.Simulation!.Map.HeightAt(ground));
            Quaternion rotation = Rotations.Slerp(WorldSpace.FacingToRotation(unit.PreviousFacing), WorldSpace.FacingToRotation(unit.Facing), a);
            Vector3 position = WorldSpace.ToScene(new Vector2(x, y), height);
            if (unit.Wild.Creature == null)
                Model.FollowGround(views, unit, ref position, ref rotation);
            Root.SetPositionAndRotation(position, rotation);
            Creature?.ShowShieldOf(views, unit, Root);
            if (unit.IsStunned)
                Model.Crackle(views, Root);
            else if (unit.IsSlowed)
                Model.Fizz(views, Root);
            Creature?.Animate(views, unit);
        }
    }

    /// <summary>One coloured material slot of a renderer and the colour it returns to.</summary>
    public readonly record struct FlickerSurface(MeshRenderer Renderer, int Slot, Color Color);
}
