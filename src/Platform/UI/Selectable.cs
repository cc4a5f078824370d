using Platform.Core;
using Platform.Mathx;

namespace Platform.UI;

/// <summary>A control the player can point at, press and focus; it tints its target graphic by state.</summary>
public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private Color shownTint = Color.White;
    private Color fadeFrom = Color.White;
    private float fadeElapsed = float.MaxValue;
    private Color fadeTo = Color.White;
    private bool interactable = true;

    /// <summary>Whether the control reacts; a control that does not is drawn with the disabled tint.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>The graphic the state tints go over.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>The tints by state.</summary>
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>True while the pointer is over the control.</summary>
    public bool IsPointerInside { get; private set; }

    /// <summary>True while a press that began on the control is held.</summary>
    public bool IsPointerDown { get; private set; }

    /// <summary>True while the control has the focus.</summary>
    public bool HasSelection { get; private set; }

    /// <summary>The state the control shows.</summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown ? SelectionState.Pressed
        : HasSelection ? SelectionState.Selected
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>True when the control reacts now.</summary>
    public bool IsInteractable() => interactable && Enabled;

    /// <inheritdoc/>
    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

    /// <inheritdoc/>
    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    /// <inheritdoc/>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == Input.MouseButton.Left && IsInteractable())
        {
            IsPointerDown = true;
        }
    }

    /// <inheritdoc/>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == Input.MouseButton.Left)
        {
            IsPointerDown = false;
        }
    }

    /// <inheritdoc/>
    public virtual void OnSelect() => HasSelection = true;

    /// <inheritdoc/>
    public virtual void OnDeselect() => HasSelection = false;

    /// <summary>The tint for a state: its colour times the multiplier (above 1 brightens; the drawn colour is clamped).</summary>
    public Color TintFor(SelectionState state)
    {
        var c = state switch
        {
            SelectionState.Highlighted => Colors.Highlighted,
            SelectionState.Pressed => Colors.Pressed,
            SelectionState.Selected => Colors.Selected,
            SelectionState.Disabled => Colors.Disabled,
            _ => Colors.Normal,
        };
        var m = Colors.ColorMultiplier;
        return new Color(c.R * m, c.G * m, c.B * m, c.A * m);
    }

    /// <summary>Moves the target graphic's tint towards the state's (fading over real time).</summary>
    protected override void OnLateFrame()
    {
        var target = TintFor(CurrentState);
        if (target != fadeTo)
        {
            fadeFrom = shownTint;
            fadeTo = target;
            fadeElapsed = 0f;
        }

        var duration = Colors.FadeDuration;
        fadeElapsed = fadeElapsed >= float.MaxValue / 2f ? fadeElapsed : fadeElapsed + Time.RealDeltaTime;
        var k = duration <= 0f ? 1f : Math.Clamp(fadeElapsed / duration, 0f, 1f);
        shownTint = new Color(
            fadeFrom.R + ((fadeTo.R - fadeFrom.R) * k),
            fadeFrom.G + ((fadeTo.G - fadeFrom.G) * k),
            fadeFrom.B + ((fadeTo.B - fadeFrom.B) * k),
            fadeFrom.A + ((fadeTo.A - fadeFrom.A) * k));
        if (TargetGraphic != null && !TargetGraphic.IsDestroyed)
        {
            TargetGraphic.Tint = shownTint;
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        IsPointerInside = false;
        IsPointerDown = false;
    }
}
