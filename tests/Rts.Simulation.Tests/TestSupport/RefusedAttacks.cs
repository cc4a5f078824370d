namespace Rts.Simulation.Tests.TestSupport;

/// <summary>Refusals that only say the world moved on between a rival's think and the tick its order ran.</summary>
internal static class RefusedAttacks
{
    private const string Entity = "entity ";

    /// <summary>The refusal is of an attack on a target destroyed in the tick before it ran or in its own.</summary>
    public static bool TargetDiedJustBefore(List<SimEvent> events, SimEvent refusal)
    {
        string message = refusal.Message!;
        if (!message.StartsWith(Entity, StringComparison.Ordinal) || !message.EndsWith(" can't be attacked.", StringComparison.Ordinal))
            return false;
        int id = int.Parse(message[Entity.Length..message.IndexOf(' ', Entity.Length)], System.Globalization.CultureInfo.InvariantCulture);
        return DestroyedJustBefore(events, refusal, e => e.EntityId == id);
    }

    /// <summary>Something the test picks was destroyed in the tick before the refusal or in its own.</summary>
    public static bool DestroyedJustBefore(List<SimEvent> events, SimEvent refusal, Func<SimEvent, bool> which) =>
        events.Any(e => e.Type == SimEventType.EntityDestroyed && e.Tick >= refusal.Tick - 1 && e.Tick <= refusal.Tick && which(e));
}
