using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    /// <summary>
    /// The 3D view of one simulation entity: its root object and the parts attached when it was made, each holding
    /// what it moves and colours from frame to frame.
    /// </summary>
    public sealed class EntityView
    {
        /// <summary>A view under a root, with the body and bars every kind has.</summary>
        public EntityView(Transform root)
        {
            Root = root;
        }

        /// <summary>The view's root object, a child of the manager.</summary>
        public Transform Root { get; }

        /// <summary>The entity is a unit without a creature definition (a vehicle).</summary>
        public bool Machine;

        /// <summary>A structure's width and depth in tiles; zero for units and scenery.</summary>
        public Vector2 Footprint;

        /// <summary>An enemy structure seen once stays shown.</summary>
        public bool EverSeen;

        /// <summary>The view is a tree, which burns down in smoke.</summary>
        public bool Tree;

        /// <summary>Body and turrets: the model, its gun pivots, its tool and its crates.</summary>
        public ViewBody Model { get; } = new();

        /// <summary>Health and progress bars and the floating markers.</summary>
        public ViewBars Bars { get; } = new();

        /// <summary>A structure's building, stretching, joining and pumping; null for other kinds.</summary>
        public StructureAnimation? Structure { get; internal set; }

        /// <summary>A creature's wobble, jelly or worm body, shield and burning flicker; null for other kinds.</summary>
        public CreatureAnimation? Creature { get; internal set; }

        /// <summary>A slime pool's bubbles; null for other kinds.</summary>
        public PoolAnimation? Pool { get; internal set; }
    }

    /// <summary>One coloured material slot of a renderer and the colour it returns to.</summary>
    public readonly record struct FlickerSurface(MeshRenderer Renderer, int Slot, Color Color);
}
