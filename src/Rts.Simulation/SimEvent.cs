using System.Globalization;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation;

/// <summary>
/// One thing the simulation reports to the outside world; which fields mean what depends on <see cref="Type"/>.
/// Nothing inside the simulation reads events back.
/// </summary>
public readonly struct SimEvent
{
    /// <summary>The kind of event.</summary>
    public readonly SimEventType Type;

    /// <summary>The tick that raised it.</summary>
    public readonly int Tick;

    /// <summary>The entity (or other object) concerned, 0 when none.</summary>
    public readonly int EntityId;

    /// <summary>The concerned entity's kind; Unit when no entity is concerned.</summary>
    public readonly EntityKind Kind;

    /// <summary>The player concerned; negative for wildlife and hazards.</summary>
    public readonly int PlayerId;

    /// <summary>An id or short text, per kind.</summary>
    public readonly string? Message;

    /// <summary>A place, per kind; (0, 0) when none.</summary>
    public readonly WorldPos Position;

    /// <summary>A number, per kind.</summary>
    public readonly int Value;

    /// <summary>Creates an event from all eight fields.</summary>
    public SimEvent(SimEventType type, int tick, int entityId, EntityKind kind, int playerId, string? message,
        WorldPos position, int value)
    {
        Type = type;
        Tick = tick;
        EntityId = entityId;
        Kind = kind;
        PlayerId = playerId;
        Message = message;
        Position = position;
        Value = value;
    }

    /// <summary>The log line of the event.</summary>
    public override string ToString() => Type == SimEventType.CommandRejected
        ? string.Format(CultureInfo.InvariantCulture, "[tick {0}] command from player {1} rejected: {2}", Tick, PlayerId, Message)
        : string.Format(CultureInfo.InvariantCulture, "[tick {0}] {1} {2} #{3}", Tick, Type, Kind, EntityId);
}
