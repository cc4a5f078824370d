using System.Numerics;
using Rts.Simulation;

namespace Rts.Presentation.UI;

/// <summary>Where the HUD's messages and reactions go: the toast line, the warning banner, the popups, the camera and the minimap.</summary>
public interface IHudSink
{
    /// <summary>Adds a line to the toast box (the box upper-cases its first letter; an empty text adds nothing).</summary>
    void Toast(string message);

    /// <summary>Shows the warning banner with the text for a few seconds.</summary>
    void Banner(string text);

    /// <summary>Starts the research button's pulse: research has run dry.</summary>
    void PulseResearch();

    /// <summary>Moves the strategy camera at once to a scene point.</summary>
    void JumpCamera(Vector3 scenePoint);

    /// <summary>Shows the popup that the player has beaten every rival.</summary>
    void ShowVictoryPopup();

    /// <summary>Shows the popup of a completed objective with its line.</summary>
    void ShowObjectivePopup(string line);

    /// <summary>Hands a damage event to the minimap's attack pings (nothing when there is no minimap).</summary>
    void NoteDamage(in SimEvent e);
}
