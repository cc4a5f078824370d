using System.Numerics;
using MobileKit.UI;
using Platform.Audio;
using Platform.Core;
using Rts.Simulation;

namespace Rts.Presentation.UI;

/// <summary>
/// The HUD's ties to the rest of the match: the minimap, the simulation event messages it shows, the camera it moves,
/// the pause of the match's sound and the stored volumes.
/// </summary>
public sealed partial class GameHud : IHudSink
{
    private SimEventMessages? messages;
    private Action<SimEvent>? messageRelay;

    /// <summary>The minimap, made when the HUD starts.</summary>
    public Minimap? Minimap { get; private set; }

    /// <summary>True once research has run dry and the research button should pulse.</summary>
    public bool ResearchPulsing { get; private set; }

    /// <summary>Applies the stored sound-effect volume to the match's sound director and the interface-sound volume.</summary>
    public void ApplyVolumes()
    {
        if (Runner?.MatchViews?.Sounds is { } sounds)
            sounds.Volume = Settings.SoundEffectsVolumePercent / 100f;
        Ui.Sounds.Volume = Settings.UiSoundVolumePercent / 100f;
    }

    /// <summary>Pauses or resumes the match together with its world sounds (interface sounds play on).</summary>
    public void SetPaused(bool paused)
    {
        if (Runner != null)
            Runner.Paused = paused;
        if (Engine.Current != null)
            Audio.Paused = paused;
    }

    /// <inheritdoc />
    void IHudSink.Toast(string message) => Toast(message);

    /// <inheritdoc />
    void IHudSink.Banner(string text) => Banner(text);

    /// <inheritdoc />
    public void PulseResearch() => ResearchPulsing = true;

    /// <inheritdoc />
    public void JumpCamera(Vector3 scenePoint) => CameraController?.JumpTo(scenePoint);

    /// <inheritdoc />
    void IHudSink.ShowVictoryPopup()
    {
        if (!victoryShown)
            ShowVictoryPopup();
    }

    /// <inheritdoc />
    public void NoteDamage(in SimEvent e) => Minimap?.NoteDamage(e);

    // Run once the interface is built: the minimap goes into its frame and the event messages start.
    private void AttachMatch()
    {
        GameSimulation sim = Sim!;
        SceneObject? holder = mapFrame.SceneObject.FindInChildren("Minimap");
        if (holder != null)
        {
            Minimap = holder.GetComponent<Minimap>() ?? holder.AddComponent<Minimap>();
            Minimap.Initialize(sim, Me, CameraController as RtsCameraController, Runner?.MatchViews ?? new MatchViews());
        }

        SimulationRunner runner = Runner!;
        messages = new SimEventMessages(this);
        messageRelay = e => messages.OnSimEvent(runner, e);
        runner.EventRaised += messageRelay;
    }

    // A HUD opened without a scene controller still needs one to read: it gets its own over the runner.
    private SelectionController NewSelection()
    {
        var made = SceneObject.AddComponent<SelectionController>();
        made.Runner = Runner;
        return made;
    }

    private void DetachMatch()
    {
        if (Runner != null && messageRelay != null)
            Runner.EventRaised -= messageRelay;
        messageRelay = null;
        // Leaving from the pause menu must not leave the next scene silent.
        if (Engine.Current != null)
            Audio.Paused = false;
    }
}
