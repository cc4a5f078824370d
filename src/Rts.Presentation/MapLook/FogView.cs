using MobileKit.Terrain;
using Platform.Core;
using Platform.Rendering;
using Rts.Simulation;
using SimCore;

namespace Rts.Presentation.MapLook;

/// <summary>
/// Turns the local player's fog of war into one fog byte per tile for the terrain: clear in sight, lighter over ground
/// seen before, dark over ground never seen. Recomputed at most once per simulation tick, and only when the fog moved.
/// </summary>
public sealed class FogView : Component, IFogView
{
    private GameSimulation? sim;
    private int localPlayer;
    private TileTerrainRenderer? terrain;
    private byte[]? fog;
    private int lastTick = -1;
    private int lastVersion;
    private float lastUnexploredAlpha = -1f;
    private float lastExploredAlpha = -1f;

    /// <summary>Fog strength over tiles never seen, 0 to 1.</summary>
    public float UnexploredAlpha { get; set; } = 0.85f;

    /// <summary>Fog strength over tiles seen before but not in sight now, 0 to 1.</summary>
    public float ExploredAlpha { get; set; } = 0.45f;

    /// <summary>The map view whose terrain receives the fog when the runner does not name a renderer (scene setting).</summary>
    public IMapView? MapView { get; set; }

    /// <summary>The fog bytes last computed, row-major; null before <see cref="Initialize(GameSimulation, int, TileTerrainRenderer)"/>.</summary>
    internal byte[]? Bytes => fog;

    /// <summary>Gets ready to show a player's fog on the terrain of <see cref="MapView"/>.</summary>
    public void Initialize(GameSimulation simulation, int localPlayerId) =>
        Initialize(simulation, localPlayerId, MapView?.Terrain ?? SceneObject.FindComponent<TileTerrainRenderer>());

    /// <summary>Gets ready to show a player's fog on a terrain renderer, and shows it at once.</summary>
    public void Initialize(GameSimulation simulation, int localPlayerId, TileTerrainRenderer? terrainRenderer)
    {
        ArgumentNullException.ThrowIfNull(simulation);
        sim = simulation;
        localPlayer = localPlayerId;
        terrain = terrainRenderer;
        fog = new byte[simulation.Map.Width * simulation.Map.Height];
        lastUnexploredAlpha = -1f;
        if (SceneObject.GetComponent<MeshRenderer>() is { } own)
            own.Enabled = false;
        Refresh();
    }

    /// <summary>Recomputes the fog bytes when the player's fog version or a strength changed, and sends them.</summary>
    public void Refresh()
    {
        if (sim == null || fog == null)
            return;
        lastTick = sim.CurrentTick;
        int version = sim.Visibility.Fog.Version(localPlayer);
        if (version == lastVersion && UnexploredAlpha == lastUnexploredAlpha && ExploredAlpha == lastExploredAlpha)
            return;
        lastVersion = version;
        lastUnexploredAlpha = UnexploredAlpha;
        lastExploredAlpha = ExploredAlpha;
        byte explored = (byte)Math.Clamp((int)(ExploredAlpha * 255f), 0, 255);
        byte unexplored = (byte)Math.Clamp((int)(UnexploredAlpha * 255f), 0, 255);
        int width = sim.Map.Width;
        int height = sim.Map.Height;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var t = new TileCoord(x, y);
                fog[(y * width) + x] = sim.Visibility.IsVisible(localPlayer, t) ? (byte)0
                    : sim.Visibility.IsExplored(localPlayer, t) ? explored
                    : unexplored;
            }
        }

        if (terrain != null && terrain.Width == width && terrain.Height == height)
            terrain.SetFog(fog);
    }

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        if (sim != null && sim.CurrentTick != lastTick)
            Refresh();
    }
}
