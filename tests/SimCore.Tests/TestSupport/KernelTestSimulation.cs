/*
 * Frames each tick's entries in Log with a start and an end line, while test systems and commands
 * append their own to the same list.
 */
namespace SimCore.Tests.TestSupport;

/// <summary>A bare simulation that records what ran in each tick, in order.</summary>
public sealed class KernelTestSimulation : DeterministicSimulation<KernelTestSimulation>
{
    public readonly List<string> Log = new();

    /// <summary>
    /// Lets a test begin at a chosen tick without running up to it.
    /// </summary>
    public void SetClock(int tick) => RestoreTick(tick);

    protected override void OnTickStarting() => Log.Add("start " + CurrentTick.ToString(System.Globalization.CultureInfo.InvariantCulture));

    protected override void OnTickEnding() => Log.Add("end " + CurrentTick.ToString(System.Globalization.CultureInfo.InvariantCulture));

    protected override void AddToHash(ref StateHasher hasher) => hasher.Add(CurrentTick);
}
