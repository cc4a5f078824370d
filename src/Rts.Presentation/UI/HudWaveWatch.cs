namespace Rts.Presentation.UI;

/// <summary>What the wave warning shows this frame.</summary>
public enum HudWaveState
{
    None = 0,
    Coming = 1,
    Here = 2,
}

/// <summary>
/// Follows the local player's slime waves: "coming" in the last 30 s of game time before a wave aimed at the player,
/// "here" for 60 s of game time after its slimes reach the base, with a banner on entering either state.
/// </summary>
public sealed class HudWaveWatch
{
    private bool waveHere;
    private int waveHereSince = -1;
    private HudWaveState last;

    /// <summary>This frame's state.</summary>
    public HudWaveState State => last;

    /// <summary>
    /// Steps one frame. The raid is polled only on every eighth frame (it walks every entity); nextWave answers whether
    /// the player is the next wave's target and in how many ticks it comes. Returns the banner text to show, or none.
    /// </summary>
    public string? Update(long frame, int tick, Func<bool> raidUnderway, TryNextWave nextWave)
    {
        ArgumentNullException.ThrowIfNull(raidUnderway);
        ArgumentNullException.ThrowIfNull(nextWave);
        if (frame % 8 == 0)
            waveHere = raidUnderway();

        HudWaveState state = HudWaveState.None;
        if (waveHere)
        {
            if (waveHereSince < 0)
                waveHereSince = tick;
            if (tick - waveHereSince <= GameHud.WaveHereSeconds * 10)
                state = HudWaveState.Here;
        }
        else
        {
            waveHereSince = -1;
        }

        if (state != HudWaveState.Here && nextWave(out int ticksLeft) && ticksLeft <= GameHud.WaveWarningSeconds * 10)
            state = HudWaveState.Coming;

        string? banner = null;
        if (state == HudWaveState.Here && last != HudWaveState.Here)
            banner = "SLIME WAVE AT YOUR BASE";
        else if (state == HudWaveState.Coming && last != HudWaveState.Coming)
            banner = "SLIME WAVE INCOMING";
        last = state;
        return banner;
    }

    /// <summary>The blink alpha of the wave icon at real time now: one and a half blinks a second.</summary>
    public static float IconAlpha(double now)
    {
        double e = Math.Clamp((3 * now) % 2, 0, 2);
        return 1 - Math.Abs(e - 1) < 0.5 ? 1f : 0.15f;
    }

    /// <summary>Whether the player is the next wave's target, and the ticks until it comes.</summary>
    public delegate bool TryNextWave(out int ticksLeft);
}
