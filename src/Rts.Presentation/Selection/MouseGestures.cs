using System.Numerics;
using Platform.Input;

namespace Rts.Presentation.Selection;

/// <summary>
/// The selection's mouse buttons: the left button selects (a click, or a box dragged from off the interface) and
/// places, the right button gives the smart order or cancels a mode.
/// </summary>
internal sealed class MouseGestures
{
    private readonly SelectionController owner;
    private Vector2 mousePressPosition;
    private Vector2 leftPressPosition;
    private bool mouseBoxCandidate;
    private bool mouseBoxing;
    private bool mousePressOverUi;
    private bool leftPressOverUi;
    private bool rightPressOverUi;

    public MouseGestures(SelectionController owner) => this.owner = owner;

    /// <summary>This frame's buttons at the pointer; Shift (<paramref name="additive"/>) adds to the selection and queues orders.</summary>
    public void Handle(InputSnapshot input, Vector2 pointer, bool additive)
    {
        NotePresses(input, pointer);
        if (owner.Lines.Lining)
        {
            owner.Lines.HandleMouse(input, pointer, leftPressOverUi, rightPressOverUi);
            return;
        }

        StructurePlacement placement = owner.Placement;
        if (input.WasMouseButtonPressed(MouseButton.Left))
        {
            leftPressPosition = pointer;
            if (placement.Placing == null)
            {
                mouseBoxCandidate = !leftPressOverUi;
            }
            else
            {
                mouseBoxCandidate = false;
                if (placement.PlacingTower && !leftPressOverUi)
                    placement.BeginMouseLink(pointer);
            }
        }

        if (placement.LinkingByMouse)
        {
            placement.FollowMouseLink(input, pointer, leftPressPosition);
            return;
        }

        bool click = Vector2.Distance(pointer, mousePressPosition) <= owner.TapMaxPixels && !owner.OverUi(pointer) &&
                     !mousePressOverUi;
        if (mouseBoxCandidate && input.IsMouseButtonDown(MouseButton.Left))
        {
            if (Vector2.Distance(pointer, leftPressPosition) > owner.TapMaxPixels)
                mouseBoxing = true;
            if (mouseBoxing)
                owner.BoxView?.Show(leftPressPosition, pointer);
        }

        if (input.WasMouseButtonReleased(MouseButton.Left))
        {
            if (mouseBoxing)
            {
                owner.BoxSelect(leftPressPosition, pointer, additive);
                owner.BoxView?.Hide();
            }
            else if (click)
            {
                owner.PrimaryTap(pointer, additive, true);
            }

            mouseBoxCandidate = false;
            mouseBoxing = false;
        }

        if (input.WasMouseButtonReleased(MouseButton.Right) && click)
        {
            if (placement.Placing != null || owner.PickingGuard)
                owner.CancelPlacement();
            else
                owner.CommandTap(pointer, additive);
        }
    }

    // Whether a mouse press that began this frame belongs to the interface. The interface has already handled the
    // frame's presses and clicks, and a button clicked within this frame may have closed its panel, so the event
    // system's record of the press counts as well as what lies under the pointer now.
    private bool PressOverUi(MouseButton button, Vector2 pointer) =>
        owner.OverUi(pointer) ||
        (owner.IsOverUi != null && (Platform.UI.EventSystem.Current?.MousePressBeganOverUi(button) ?? false));

    // Notes where the frame's mouse presses began and whether they began over the interface.
    private void NotePresses(InputSnapshot input, Vector2 pointer)
    {
        bool left = input.WasMouseButtonPressed(MouseButton.Left);
        bool right = input.WasMouseButtonPressed(MouseButton.Right);
        if (left)
            leftPressOverUi = PressOverUi(MouseButton.Left, pointer);
        if (right)
            rightPressOverUi = PressOverUi(MouseButton.Right, pointer);
        if (left || right)
        {
            mousePressPosition = pointer;
            mousePressOverUi = left ? leftPressOverUi : rightPressOverUi;
        }
    }
}
