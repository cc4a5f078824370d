using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation;

public sealed partial class EntityViewManager
{
    /// <summary>The 3D view of one simulation entity: its root object and the parts the frame work moves and colours.</summary>
    public sealed class EntityView
    {
        public Transform Root = null!;
        public bool Machine;
        public Vector2 Footprint;
        public Transform?[] Turrets = [];
        public Transform?[] Barrels = [];
        public HeatGlow?[] Heat = [];
        public CargoBoxes? Cargo;
        public bool CargoLooked;
        public RotaryBarrelSpin[]?[]? Spinners;
        public BarrelHeat[]?[]? Heaters;
        public Vector3?[]? Muzzles;
        public Transform? HealthBar;
        public Transform? HealthFill;
        public MeshRenderer? HealthFillRenderer;
        public MeshRenderer? ProgressFillRenderer;
        public Color HealthFillColor;
        public Color ProgressFillColor;
        public Transform? ProgressBar;
        public MeshRenderer? DeconstructMarker;
        public MeshRenderer? AmmoMarker;
        public MeshRenderer? PowerMarker;
        public MeshRenderer? ShieldMarker;
        public Transform? ProgressFill;
        public SceneObject? SelectionMarker;
        public Transform? Tool;
        public Vector3 ToolTip;
        public bool ToolSearched;
        public Transform? Body;
        public Transform? Dressing;
        public Transform? ShieldBubble;
        public MeshRenderer? ShieldRenderer;
        public float BodyHeight;
        public Vector3 GroundUp = Vector3.UnitY;
        public float Stretch = 1f;
        public Vector3 BodyScale;
        public float HealthBarY;
        public bool BodyRises;
        public SceneObject?[]? WallArms;
        public int WallJoins = -1;
        public Transform?[]? TowerLinks;
        public int TowerLinkJoins = -1;
        public bool EverSeen;
        public Transform? Wobble;
        public JellySlimeAnimation? Jelly;
        public WormBody? Worm;
        public SlimeGlitter? Glitter;
        public FlickerSurface[]? Flicker;
        public bool Flickering;
        public Transform? Rocket;
        public Transform? PumpBeam;
        public Transform? PumpCrank;
        public float NextSpark;
        public Vector3 PumpAxis;
        public Color? PoolColor;
        public bool Tree;
        public int PoolSeed;
        public Transform[]? Bubbles;
        public float PoolRadius;
        public int[]? BubblePops;
    }

    /// <summary>One coloured material slot of a renderer and the colour it returns to.</summary>
    public readonly record struct FlickerSurface(MeshRenderer Renderer, int Slot, Color Color);
}
