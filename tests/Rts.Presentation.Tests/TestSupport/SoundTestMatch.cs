using System.Numerics;
using Platform.Core;
using Rts.Presentation.Sound;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>
/// A sound director over a small grass map of the game's own data, on a headless host whose only packaged files
/// are the given sounds; the game's made sounds are left out unless asked for, so a key without a packaged file
/// stays silent. The runner stays inactive (it never starts a mission); tests hand events to the director.
/// </summary>
public sealed class SoundTestMatch : IDisposable
{
    private static readonly Lazy<GameData> SharedData = new(LoadData);

    public SoundTestMatch(params string[] soundKeys)
        : this(madeSounds: false, soundKeys)
    {
    }

    public SoundTestMatch(bool madeSounds, params string[] soundKeys)
        : this(madeSounds, Biome.Temperate, soundKeys)
    {
    }

    /// <summary>A match on a planet of the given landscape, which sets the made ambience.</summary>
    public SoundTestMatch(bool madeSounds, Biome biome, params string[] soundKeys)
    {
        Assets = Path.Combine(Path.GetTempPath(), "sound-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Assets);
        foreach (var name in soundKeys)
        {
            var file = Path.Combine(Assets, "Sounds", name + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, SoundTestWave.Mono(0.5f, 44100));
        }

        GameData data = SharedData.Value;
        Host = new HeadlessHost(new HostOptions { AssetsFolder = Assets, FrameTime = 1f / 64f });
        var grass = data.TerrainTypes.Get("grass");
        Sim = new GameSimulation(data, new MapGrid(40, 40, new[] { grass }), 2, 1);
        var runnerObject = new SceneObject("Bootstrap");
        runnerObject.SetActive(false);
        Runner = runnerObject.AddComponent<SimulationRunner>();
        Runner.Simulation = Sim;
        Runner.LocalPlayer = 0;
        Runner.Biome = biome;
        Sounds = new SceneObject("Game Sounds").AddComponent<GameSounds>();
        Sounds.SynthesizeMissing = madeSounds;
        Sounds.View = View;
        Sounds.Initialize(Runner);
        Host.StepSeconds(0f);
    }

    public string Assets { get; }

    public HeadlessHost Host { get; }

    public GameSimulation Sim { get; }

    public SimulationRunner Runner { get; }

    public GameSounds Sounds { get; }

    /// <summary>The view: by default every scene point is its own viewport point (x, y across the screen, z the depth).</summary>
    public SoundTestView View { get; } = new();

    public GameData Data => Sim.Data;

    public List<string> Warnings => Host.Logged.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();

    /// <summary>Voices playing now, with the key they last played.</summary>
    public int Playing => Sounds.Voices.Count(v => v.IsPlaying);

    public Unit Spawn(string template, int owner, int tileX, int tileY)
    {
        Assert.True(Sim.TrySpawnUnit(Data.Templates.Get(template), owner, Centre(tileX, tileY), 0, out var unit, out var error), error);
        return unit;
    }

    public Structure Place(string id, int owner, int tileX, int tileY, bool complete = true)
    {
        Assert.True(Sim.TryPlaceStructure(Data.Structures.Get(id), owner, new TileCoord(tileX, tileY), complete, out var s, out var error), error);
        return s;
    }

    /// <summary>Ends set-up: new entities join and sight is updated.</summary>
    public void Settle() => Sim.CompleteSetup();

    public static WorldPos Centre(int tileX, int tileY) => new((tileX * 256) + 128, (tileY * 256) + 128);

    public SimEvent Event(SimEventType type, int player, int entityId = 0, string? message = null, WorldPos position = default,
        int value = 0, EntityKind kind = EntityKind.Unit) =>
        new(type, Sim.CurrentTick, entityId, kind, player, message, position, value);

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(Assets, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static GameData LoadData()
    {
        using var host = new PresentationTestHost();
        return new CoreData().Get() ?? throw new InvalidOperationException("The game data did not load.");
    }
}
