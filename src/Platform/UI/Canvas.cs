using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>The root of an interface drawn over the screen after the 3D pass; canvases draw and take pointers by sort order.</summary>
/// <remarks>Without a <see cref="CanvasScaler"/> one canvas unit is one screen pixel.</remarks>
public sealed class Canvas : Component
{
    private int sortingOrder;

    /// <summary>Drawing order among canvases: higher draws later (on top) and is hit first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = SceneObject.GetComponent<CanvasScaler>();
            return scaler != null && scaler.Enabled ? scaler.ScaleFor(App.ScreenWidth, App.ScreenHeight) : 1f;
        }
    }

    /// <summary>The screen's size in canvas units.</summary>
    public Vector2 UnitSize
    {
        get
        {
            var s = ScaleFactor;
            return s > 0f ? new Vector2(App.ScreenWidth / s, App.ScreenHeight / s) : Vector2.Zero;
        }
    }

    /// <summary>True when no canvas lies above this one: it owns its own piece of the screen.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() != null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable() => SceneObject.Engine.Ui.Canvases.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => SceneObject.Engine.Ui.Canvases.Remove(this);
}
