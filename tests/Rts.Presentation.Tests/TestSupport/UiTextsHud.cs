using System.Globalization;
using System.Numerics;
using Rts.Presentation.UI;
using Rts.Simulation;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>A HUD stand-in that writes down every message and reaction it is handed, one line each.</summary>
public sealed class UiTextsHud : IHudSink
{
    public List<string> Calls { get; } = new();

    /// <summary>Only the toast texts, in order.</summary>
    public List<string> Toasts => Calls.Where(c => c.StartsWith("toast ", StringComparison.Ordinal)).Select(c => c[6..]).ToList();

    public void Toast(string message) => Calls.Add("toast " + message);

    public void Banner(string text) => Calls.Add("banner " + text);

    public void PulseResearch() => Calls.Add("pulse");

    public void JumpCamera(Vector3 scenePoint) =>
        Calls.Add(string.Format(CultureInfo.InvariantCulture, "jump {0} {1} {2}", scenePoint.X, scenePoint.Y, scenePoint.Z));

    public void ShowVictoryPopup() => Calls.Add("victory");

    public void ShowObjectivePopup(string line) => Calls.Add("objective " + line);

    public void NoteDamage(in SimEvent e) => Calls.Add("damage " + e.EntityId.ToString(CultureInfo.InvariantCulture));
}
