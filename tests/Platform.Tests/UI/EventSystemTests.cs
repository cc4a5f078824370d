/*
 * Drives the event system through scripted mouse, touch and keyboard input in a headless host and
 * checks which callbacks, clicks and text changes come out. Each test builds a scene, places its
 * elements, steps once, then alternates between changing the scripted input and stepping the host,
 * since input takes effect only when a frame runs. Expected hits follow from the rectangles given
 * in screen points from the lower-left corner. Small logging components at the end record pointer
 * callbacks as strings, so that their order can be compared as well as their number.
 */
using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Tests.TestSupport;
using Platform.UI;

namespace Platform.Tests.UI;

public class EventSystemTests
{
    [Fact]
    public void A_click_on_a_button_raises_its_event_once_and_a_press_released_elsewhere_raises_nothing_until_it_comes_back()
    {
        using var scene = new UiTestScene();
        var button = UiTestScene.NewButton("Ok", scene.Canvas, 100f, 100f, 200f, 80f);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        scene.Host.Step();

        scene.Click(new Vector2(150f, 120f));
        Assert.Equal(1, clicks);

        // The press lands on the button, which spans 100 to 300 by 100 to 180, but the release
        // happens outside it, so the count stays at 1.
        scene.Script.MoveMouse(new Vector2(150f, 120f)).SetButton(MouseButton.Left, true);
        scene.Host.Step();
        scene.Script.MoveMouse(new Vector2(600f, 600f)).SetButton(MouseButton.Left, false);
        scene.Host.Step();
        Assert.Equal(1, clicks);

        // Leaving the button while holding doesn't cancel the press: coming back and releasing at
        // another point of the same button still counts, which makes 2.
        scene.Script.MoveMouse(new Vector2(150f, 120f)).SetButton(MouseButton.Left, true);
        scene.Host.Step();
        scene.Script.MoveMouse(new Vector2(600f, 600f));
        scene.Host.Step();
        scene.Script.MoveMouse(new Vector2(160f, 130f)).SetButton(MouseButton.Left, false);
        scene.Host.Step();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_a_right_click_and_a_finger_tap_behave_as_players_expect()
    {
        using var scene = new UiTestScene();
        var button = UiTestScene.NewButton("Ok", scene.Canvas, 100f, 100f, 200f, 80f);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        scene.Host.Step();

        // A full press and release of the right button over the button must not count as a click.
        scene.Script.MoveMouse(new Vector2(150f, 120f)).SetButton(MouseButton.Right, true);
        scene.Host.Step();
        scene.Script.SetButton(MouseButton.Right, false);
        scene.Host.Step();
        Assert.Equal(0, clicks);

        // The mouse is taken away so that the finger alone can account for the click.
        scene.Script.MousePresent = false;
        scene.Script.SetTouch(5, new Vector2(120f, 110f));
        scene.Host.Step();
        scene.Script.LiftTouch(5);
        scene.Host.Step();
        Assert.Equal(1, clicks);

        // The same tap as before, with another finger id, now leaves the count at 1 because the
        // button is not interactable.
        button.Interactable = false;
        scene.Script.SetTouch(6, new Vector2(120f, 110f));
        scene.Host.Step();
        scene.Script.LiftTouch(6);
        scene.Host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hits_go_to_the_highest_canvas_then_the_last_drawn_graphic_skipping_graphics_that_do_not_catch_pointers_and_clipped_parts()
    {
        using var scene = new UiTestScene();
        var low = UiTestScene.Panel("Low", scene.Canvas, 0f, 0f, 500f, 500f);
        var top = UiTestScene.NewCanvas("Top", 10);
        var high = UiTestScene.Panel("High", top, 0f, 0f, 100f, 100f);
        // Glass is added after High and covers it, so it would come first in the results if it
        // caught pointers.
        var glass = UiTestScene.Panel("Glass", top, 0f, 0f, 300f, 300f);
        glass.RaycastTarget = false;
        // The viewport spans 200 to 300 both ways, while its child is 300 wide and would reach x =
        // 500 without the mask.
        var view = UiTestScene.Node("View", scene.Canvas, Vector2.Zero, new Vector2(200f, 200f), new Vector2(100f, 100f));
        view.SceneObject.AddComponent<RectMask2D>();
        var clippedChild = UiTestScene.Panel("Inside", view, 0f, 0f, 300f, 100f);
        scene.Host.Step();

        var results = new List<RaycastResult>();
        scene.Events.RaycastAll(new Vector2(50f, 50f), results);
        Assert.Equal(new[] { "High", "Low" }, results.Select(r => r.SceneObject.Name));

        // The same list is passed again and holds only the new hits, so a query replaces earlier
        // results. Glass covers this point too and is skipped again.
        scene.Events.RaycastAll(new Vector2(250f, 250f), results);
        Assert.Equal(new[] { "Inside", "Low" }, results.Select(r => r.SceneObject.Name));

        // Past the viewport's right edge the child is clipped away: only the panel behind it is hit.
        scene.Events.RaycastAll(new Vector2(350f, 250f), results);
        Assert.Equal(new[] { "Low" }, results.Select(r => r.SceneObject.Name));
        // No panel reaches 900, 900, while 450, 450 lies on Low alone, which spans 0 to 500.
        Assert.False(scene.Events.IsPointerOverUi(new Vector2(900f, 900f)));
        Assert.True(scene.Events.IsPointerOverUi(new Vector2(450f, 450f)));
        // The discards only mark these locals as used.
        _ = clippedChild;
        _ = high;
    }

    [Fact]
    public void The_pointer_enters_a_child_and_its_parents_once_and_leaves_only_what_it_left()
    {
        using var scene = new UiTestScene();
        var calls = new List<string>();
        var outer = UiTestScene.Panel("Outer", scene.Canvas, 0f, 0f, 400f, 400f);
        outer.SceneObject.AddComponent<HoverLog>().Calls = calls;
        var inner = UiTestScene.Panel("Inner", outer.RectTransform, 0f, 0f, 100f, 100f);
        inner.SceneObject.AddComponent<HoverLog>().Calls = calls;
        scene.Host.Step();

        // The first move enters both panels at once, parent before child. The second is still
        // within Outer's 400 by 400, so only Inner is left. The third leaves Outer.
        scene.Script.MoveMouse(new Vector2(50f, 50f));
        scene.Host.Step();
        scene.Script.MoveMouse(new Vector2(300f, 300f));
        scene.Host.Step();
        scene.Script.MoveMouse(new Vector2(900f, 900f));
        scene.Host.Step();

        Assert.Equal(new[] { "Outer.Enter", "Inner.Enter", "Inner.Exit", "Outer.Exit" }, calls);
    }

    [Fact]
    public void Destroying_a_button_from_its_own_click_is_safe_and_it_is_gone_before_the_components_run()
    {
        using var scene = new UiTestScene();
        var calls = new List<string>();
        var button = UiTestScene.NewButton("Close", scene.Canvas, 0f, 0f, 100f, 100f);
        button.SceneObject.AddComponent<HoverLog>().Calls = calls;
        var other = UiTestScene.NewButton("Other", scene.Canvas, 200f, 0f, 100f, 100f);
        // The handler destroys the button whose click is still being handled and another one
        // besides, so the event system has to cope with losing both in the middle of its work.
        button.OnClick.AddListener(() =>
        {
            calls.Add("clicked");
            button.SceneObject.Destroy();
            other.SceneObject.Destroy();
        });
        // Starts as true so that the test fails if the watcher never runs. It turns false only if
        // the click was handled, and Close could no longer be found, before the frame callbacks.
        var seenInFrame = true;
        var watcher = PlatformRecorder.On("Watcher", new List<string>());
        watcher.OnFrameDo = _ => seenInFrame = SceneObject.Find("Close") != null;
        scene.Host.Step();

        // The tap's press and release are both handled in the single step that follows.
        scene.Script.MoveMouse(new Vector2(50f, 50f)).TapButton(MouseButton.Left);
        scene.Host.Step();

        Assert.True(button.SceneObject.IsDestroyed);
        Assert.True(other.SceneObject.IsDestroyed);
        Assert.False(seenInFrame);
        Assert.Equal(new[] { "Close.Enter", "clicked" }, calls);

        // Moving away from where the destroyed button was must not send it an exit, so the log
        // stays at two entries.
        scene.Script.MoveMouse(new Vector2(900f, 900f));
        scene.Host.Step();
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void A_press_is_known_to_have_begun_over_the_interface_after_its_button_closed_the_panel_in_the_same_frame()
    {
        using var scene = new UiTestScene();
        var button = UiTestScene.NewButton("Resume", scene.Canvas, 0f, 0f, 100f, 100f);
        button.OnClick.AddListener(() => button.SceneObject.Destroy());
        // Both start as null, which neither Assert.True nor Assert.False accepts, so the watcher
        // must really have run.
        bool? overUiInFrame = null;
        bool? pressOverUiInFrame = null;
        var watcher = PlatformRecorder.On("Watcher", new List<string>());
        watcher.OnFrameDo = _ =>
        {
            overUiInFrame = scene.Events.IsPointerOverUi(new Vector2(50f, 50f));
            pressOverUiInFrame = scene.Events.MousePressBeganOverUi(MouseButton.Left);
        };
        scene.Host.Step();

        scene.Script.MoveMouse(new Vector2(50f, 50f)).TapButton(MouseButton.Left);
        scene.Host.Step();
        Assert.True(button.SceneObject.IsDestroyed);
        // By the time components run, the button is gone and nothing lies under the pointer. Game
        // code that asked only this would take the click as one on the map, so the press itself
        // has to be remembered.
        Assert.False(overUiInFrame);
        Assert.True(pressOverUiInFrame);

        // The next frame has no press of its own, and a press on the bare map is not the interface's.
        scene.Host.Step();
        Assert.False(pressOverUiInFrame);
        // The mouse hasn't moved: the tap is at 50, 50, where the button used to be.
        scene.Script.TapButton(MouseButton.Left);
        scene.Host.Step();
        Assert.False(pressOverUiInFrame);
    }

    [Fact]
    public void Pressing_a_text_field_focuses_it_typing_edits_it_within_its_limit_and_Enter_submits_and_lets_go()
    {
        using var scene = new UiTestScene();
        var field = TextField(scene, limit: 5);
        var changes = new List<string>();
        var submitted = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnSubmit.AddListener(submitted.Add);
        scene.Host.Step();

        scene.Click(new Vector2(50f, 20f));
        Assert.True(field.IsFocused);
        Assert.Same(field.SceneObject, scene.Events.SelectedObject);

        // A typed line break is dropped in a single-line field and doesn't submit it; the limit of
        // 5 then cuts the text off after e.
        scene.Script.Type("ab\ncdefg\u0007");
        scene.Host.Step();
        Assert.Equal("abcde", field.Text);
        // Within one frame Backspace is applied before the typed letter: abcde becomes abcd, then
        // abcdZ, and only one change is reported.
        scene.Script.TapKey(Key.Backspace).Type("Z");
        scene.Host.Step();
        Assert.Equal("abcdZ", field.Text);

        // Holding Backspace keeps deleting as the key repeats.
        scene.Script.SetKey(Key.Backspace, true);
        scene.Host.Step();
        scene.Script.RepeatKey(Key.Backspace);
        scene.Host.Step();
        // The first press removed Z and the repeat removed d; the release deletes nothing more.
        scene.Script.SetKey(Key.Backspace, false);
        scene.Host.Step();
        Assert.Equal("abc", field.Text);
        scene.Script.Type("dZ");
        scene.Host.Step();

        scene.Script.TapKey(Key.Enter);
        scene.Host.Step();
        Assert.Equal(new[] { "abcdZ" }, submitted);
        Assert.False(field.IsFocused);
        Assert.Null(scene.Events.SelectedObject);

        // The field has let go of the focus, so this letter must change nothing and add no entry
        // to the list below.
        scene.Script.Type("x");
        scene.Host.Step();
        // One entry for each frame that altered the text, the two deletions included; submitting
        // adds none.
        Assert.Equal(new[] { "abcde", "abcdZ", "abcd", "abc", "abcdZ" }, changes);

        // Text set from code is cut to the limit as well, 11 characters to 5, and also raises the
        // change event.
        field.Text = "set in code";
        Assert.Equal("set i", field.Text);
        Assert.Equal("set i", changes[^1]);
    }

    [Fact]
    public void In_a_multi_line_field_Enter_starts_a_new_line_and_keeps_the_focus()
    {
        using var scene = new UiTestScene();
        // A limit of 0 means no limit, as the seven characters expected below show.
        var field = TextField(scene, limit: 0);
        field.MultiLine = true;
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        scene.Host.Step();
        scene.Click(new Vector2(50f, 20f));

        scene.Script.Type("one");
        scene.Host.Step();
        // The key starts the new line before the typed text is added. The typed line break at the
        // end adds no second one, so a single Enter can't count twice.
        scene.Script.TapKey(Key.Enter).Type("two\n");
        scene.Host.Step();

        Assert.Equal("one\ntwo", field.Text);
        Assert.Empty(submitted);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void Pressing_outside_a_focused_text_field_takes_its_focus_away()
    {
        using var scene = new UiTestScene();
        var field = TextField(scene, limit: 0);
        var ended = 0;
        field.OnEndEdit.AddListener(_ => ended++);
        scene.Host.Step();
        scene.Click(new Vector2(50f, 20f));
        Assert.True(field.IsFocused);

        // This point is over no element at all, so pressing empty space is enough to end the
        // editing, and it does so exactly once.
        scene.Click(new Vector2(1000f, 1000f));
        Assert.False(field.IsFocused);
        Assert.Equal(1, ended);
        scene.Script.Type("x");
        scene.Host.Step();
        Assert.Equal(string.Empty, field.Text);
    }

    [Fact]
    public void A_held_button_is_tinted_pressed_and_a_disabled_one_disabled()
    {
        using var scene = new UiTestScene();
        var button = UiTestScene.NewButton("Ok", scene.Canvas, 0f, 0f, 100f, 100f);
        // With no fade, the tint reaches its target colour within the frame that is checked.
        button.Colors = ColorBlock.Default with { FadeDuration = 0f, Pressed = new Platform.Mathx.Color(0.75f, 0.85f, 1f) };
        scene.Host.Step();

        scene.Script.MoveMouse(new Vector2(50f, 50f)).SetButton(MouseButton.Left, true);
        scene.Host.Step();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(new Platform.Mathx.Color(0.75f, 0.85f, 1f), button.TargetGraphic!.Tint);

        // The mouse button is still held here, so this also shows that disabled wins over pressed.
        button.Interactable = false;
        scene.Host.Step();
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(ColorBlock.Default.Disabled, button.TargetGraphic.Tint);
    }

    [Fact]
    public void The_object_that_took_a_press_keeps_the_pointer_dragging_and_releasing_off_its_rectangle()
    {
        using var scene = new UiTestScene();
        var calls = new List<string>();
        var handle = UiTestScene.Panel("Handle", scene.Canvas, 100f, 100f, 50f, 50f);
        var log = handle.SceneObject.AddComponent<DragLog>();
        log.Calls = calls;
        // This panel lies under the release point, yet the release must still go to the handle.
        UiTestScene.Panel("Elsewhere", scene.Canvas, 600f, 600f, 200f, 200f);
        scene.Host.Step();

        scene.DragMouse(new Vector2(120f, 120f), new Vector2(700f, 700f), steps: 3);

        // Three steps from 120 to 700 move about 193.3 each, giving 313, 507 and 700 after
        // rounding. Up comes before EndDrag.
        Assert.Equal("Down,BeginDrag,Drag@313,Drag@507,Drag@700,Up,EndDrag", string.Join(",", calls));
    }

    [Fact]
    public void While_a_finger_is_on_the_screen_the_mouse_presses_nothing()
    {
        using var scene = new UiTestScene();
        var button = UiTestScene.NewButton("Ok", scene.Canvas, 0f, 0f, 100f, 100f);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        scene.Host.Step();

        // The finger rests away from the button, so it can't click anything itself; its presence
        // alone silences the mouse.
        scene.Script.SetTouch(1, new Vector2(900f, 900f));
        scene.Host.Step();
        scene.Click(new Vector2(50f, 50f));
        Assert.Equal(0, clicks);

        scene.Script.LiftTouch(1);
        scene.Host.Step();
        scene.Click(new Vector2(50f, 50f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Escape_ends_editing_without_submitting_and_a_read_only_field_takes_no_typing()
    {
        using var scene = new UiTestScene();
        var field = TextField(scene, limit: 0);
        var submitted = 0;
        var ended = new List<string>();
        field.OnSubmit.AddListener(_ => submitted++);
        field.OnEndEdit.AddListener(ended.Add);
        scene.Host.Step();

        scene.Click(new Vector2(50f, 20f));
        scene.Script.Type("Ada");
        scene.Host.Step();
        scene.Script.TapKey(Key.Escape);
        scene.Host.Step();
        Assert.False(field.IsFocused);
        Assert.Equal(0, submitted);
        // Escape keeps what was typed: the edit ends with Ada and is not undone.
        Assert.Equal(new[] { "Ada" }, ended);

        field.ReadOnly = true;
        scene.Click(new Vector2(50f, 20f));
        // Both an insertion and a deletion are tried, since a read-only field must refuse each.
        scene.Script.Type("x").TapKey(Key.Backspace);
        scene.Host.Step();
        Assert.Equal("Ada", field.Text);
    }

    /// <summary>
    /// Builds a field over the lower-left 400 by 60 points, so the tests' clicks at 50, 20 land on
    /// it.
    /// </summary>
    private static InputField TextField(UiTestScene scene, int limit)
    {
        var back = UiTestScene.Panel("Input", scene.Canvas, 0f, 0f, 400f, 60f);
        var field = back.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = back;
        field.CharacterLimit = limit;
        var textRect = new SceneObject("Text", back.Transform).AddComponent<RectTransform>();
        var label = textRect.SceneObject.AddComponent<Label>();
        // The label must not catch pointers, so that presses reach the background image, which
        // shares its object with the field.
        label.RaycastTarget = false;
        field.TextComponent = label;
        return field;
    }

    /// <summary>
    /// Logs the press and drag callbacks of its own object in the order they arrive.
    /// </summary>
    private sealed class DragLog : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Calls { get; set; } = new();

        public void OnPointerDown(PointerEventData eventData) => Calls.Add("Down");

        public void OnPointerUp(PointerEventData eventData) => Calls.Add("Up");

        public void OnBeginDrag(PointerEventData eventData) => Calls.Add("BeginDrag");

        /// <summary>
        /// Only x is logged, rounded to a whole number so that fractions of a step don't matter,
        /// and in the invariant culture so the text is the same on every machine.
        /// </summary>
        public void OnDrag(PointerEventData eventData) => Calls.Add("Drag@" + MathF.Round(eventData.Position.X).ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void OnEndDrag(PointerEventData eventData) => Calls.Add("EndDrag");
    }

    /// <summary>
    /// Logs enter and exit with the object's name in front, so several objects can share one list
    /// and still be told apart.
    /// </summary>
    private sealed class HoverLog : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Calls { get; set; } = new();

        public void OnPointerEnter(PointerEventData eventData) => Calls.Add(Name + ".Enter");

        public void OnPointerExit(PointerEventData eventData) => Calls.Add(Name + ".Exit");
    }
}
