using System.Numerics;
using Platform.Core;
using Platform.Input;

namespace Rts.Presentation.Selection;

/// <summary>
/// Where and when each finger on the screen came down and whether it began over the interface, and which finger's end
/// was last taken as a quick tap (a tap whose whole life fell between two frames is taken once).
/// </summary>
internal sealed class TouchStarts
{
    private readonly Dictionary<int, TouchStart> starts = new();
    private readonly List<int> stale = new();
    private int lastTapTouchId = -1;

    /// <summary>Notes the fingers that came down this frame and forgets those no longer listed.</summary>
    public void Note(InputSnapshot input, Func<Vector2, bool> overUi)
    {
        for (int i = 0; i < input.TouchCount; i++)
        {
            Touch t = input.GetTouch(i);
            if (t.Phase == TouchPhase.Began || !starts.ContainsKey(t.FingerId))
                starts[t.FingerId] = new TouchStart(t.Position, Time.RealElapsed, overUi(t.Position));
            // Platforms hand out finger ids again for new touches: a new finger is never the tap already taken.
            if (t.Phase == TouchPhase.Began && t.FingerId == lastTapTouchId)
                lastTapTouchId = -1;
        }

        stale.Clear();
        foreach (int id in starts.Keys)
        {
            if (!Listed(input, id))
                stale.Add(id);
        }

        foreach (int id in stale)
            starts.Remove(id);
    }

    /// <summary>Where and when the touch began (now, where it is, when it was never seen coming down).</summary>
    public TouchStart Of(Touch t) =>
        starts.TryGetValue(t.FingerId, out TouchStart s) ? s : new TouchStart(t.Position, Time.RealElapsed, false);

    /// <summary>Whether this finger's end was already taken as a quick tap.</summary>
    public bool TapTaken(int fingerId) => fingerId == lastTapTouchId;

    /// <summary>Takes this finger's end as a quick tap.</summary>
    public void TakeTap(int fingerId) => lastTapTouchId = fingerId;

    /// <summary>Whether the platform still lists the finger.</summary>
    public static bool Listed(InputSnapshot input, int fingerId)
    {
        for (int i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).FingerId == fingerId)
                return true;
        }

        return false;
    }

    /// <summary>How many fingers are on the screen.</summary>
    public static int FingersDown(InputSnapshot input)
    {
        int n = 0;
        for (int i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).IsDown)
                n++;
        }

        return n;
    }
}

/// <summary>Where and when a finger came down, on the real-time clock, and whether it began over the interface.</summary>
internal readonly record struct TouchStart(Vector2 Position, double Time, bool OverUi);
