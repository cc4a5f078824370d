using Platform.Core;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Animation;

/// <summary>Picks the jelly slime model's clips from what the slime does: idle, walking by speed, attack, hit and death.</summary>
public sealed class JellySlimeAnimation : Component
{
    public const float WalkSpeed = 1.3f;
    public const float FastWalkSpeed = 2.3f;
    public const float Blend = 0.15f;
    private const float OneShotFade = 0.08f;

    private readonly Dictionary<string, string> clips = new(StringComparer.Ordinal);
    private IClipPlayer? player;
    private double busyUntil;
    private int lastHealth = int.MinValue;
    private int[] lastReload = Array.Empty<int>();
    private int[] reloadBuffer = Array.Empty<int>();

    /// <summary>Adds the component to a model that has a clip player (in it or below it); null when it has none.</summary>
    public static JellySlimeAnimation? Attach(SceneObject model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var player = model.GetComponentInChildren<IClipPlayer>(includeInactive: true);
        if (player == null)
        {
            return null;
        }

        var jelly = model.AddComponent<JellySlimeAnimation>();
        jelly.player = player;
        player.PlayAutomatically = false;
        foreach (var full in player.ClipNames)
        {
            var bar = full.LastIndexOf('|');
            var name = bar >= 0 ? full[(bar + 1)..] : full;
            jelly.clips[name] = full;
            player.SetWrapMode(full, name switch
            {
                "Die" => ClipWrap.ClampForever,
                "Attack" or "Hit" => ClipWrap.Once,
                _ => ClipWrap.Loop,
            });
        }

        jelly.Play("Idle", 0f);
        return jelly;
    }

    /// <summary>Plays a clip at once or fades to it; false for a clip the model lacks.</summary>
    public bool Play(string clip, float blend)
    {
        if (player == null || !clips.TryGetValue(clip, out var full))
        {
            return false;
        }

        if (blend <= 0f)
        {
            player.Play(full);
        }
        else
        {
            player.CrossFade(full, blend);
        }

        return true;
    }

    /// <summary>Plays a one-shot clip from its start; movement clips wait until it has ended.</summary>
    public void PlayOnce(string clip)
    {
        if (player == null || !clips.TryGetValue(clip, out var full))
        {
            return;
        }

        player.Rewind(full);
        player.CrossFade(full, OneShotFade);
        busyUntil = Time.Elapsed + player.Length(full);
    }

    /// <summary>Feeds the slime's state every frame.</summary>
    public void Drive(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var weapons = unit.Weapons;
        if (reloadBuffer.Length != weapons.Count)
        {
            reloadBuffer = new int[weapons.Count];
        }

        for (var i = 0; i < weapons.Count; i++)
        {
            reloadBuffer[i] = weapons[i].ReloadTicks;
        }

        Drive(unit.Health, reloadBuffer, unit.Position.DistanceTo(unit.PreviousPosition) / 256f * 10f);
    }

    /// <summary>Plays the death clip from its start; returns its length, or 0 without one.</summary>
    public float Die()
    {
        if (player == null || !clips.TryGetValue("Die", out var full))
        {
            return 0f;
        }

        player.Rewind(full);
        player.CrossFade(full, OneShotFade);
        return player.Length(full);
    }

    /// <summary>The clip choice from health, each weapon's reload ticks and the speed in tiles per second.</summary>
    internal void Drive(int health, IReadOnlyList<int> reloads, float speed)
    {
        if (player == null)
        {
            return;
        }

        if (lastHealth != int.MinValue && health < lastHealth)
        {
            PlayOnce("Hit");
        }

        lastHealth = health;
        if (lastReload.Length != reloads.Count)
        {
            lastReload = new int[reloads.Count];
        }

        for (var i = 0; i < reloads.Count; i++)
        {
            if (lastReload[i] < reloads[i] && Time.Elapsed >= busyUntil)
            {
                PlayOnce("Attack");
            }

            lastReload[i] = reloads[i];
        }

        if (Time.Elapsed < busyUntil)
        {
            return;
        }

        var clip = speed <= 0.01f ? "Idle" : speed < WalkSpeed ? "Walk" : speed < FastWalkSpeed ? "FastWalk" : "FasterWalk";
        if (clips.TryGetValue(clip, out var full) && !player.IsPlaying(full))
        {
            Play(clip, Blend);
        }
    }
}
