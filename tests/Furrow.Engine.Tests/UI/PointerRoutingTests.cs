/*
 * Checks which element receives a mouse press or touch and what it hears of it. Each test places
 * buttons on a UiFixture, sends input at a pixel found with PixelAt, and reads the list of names
 * that the buttons add on a click, along with press state and raycast results. A press picks the
 * topmost graphic that takes raycasts and goes up from there to a handler; the element pressed
 * then also gets the release. PointerProbe records the order of those events.
 */
using System.Numerics;
using Furrow.Engine.Input;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

public sealed class PointerRoutingTests
{
    /// <summary>
    /// On one canvas the later sibling lies on top, so Second wins; a canvas with the higher sort
    /// order comes before that rule, so First wins in the other row. First covers x from -150 to
    /// 150 and Second from -50 to 250, which puts the click at 50 inside both.
    /// </summary>
    [Theory]
    [InlineData(false, "Second")]
    [InlineData(true, "First")]
    public void A_click_goes_to_the_topmost_of_two_overlapping_buttons(bool firstOnHigherCanvas, string expected)
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var firstParent = firstOnHigherCanvas ? f.MakeCanvas("Top", 5).Transform : f.Canvas.Transform;
        f.MakeButton("First", firstParent, Vector2.Zero, new Vector2(300f, 300f), clicks);
        f.MakeButton("Second", f.Canvas.Transform, new Vector2(100f, 0f), new Vector2(300f, 300f), clicks);

        f.Click(f.PixelAt(new Vector2(50f, 0f)));
        Assert.Equal([expected], clicks);

        // Outside the overlap each button gets its own clicks.
        clicks.Clear();
        // The points -120 and 220 each lie inside just one button, which shows that the overlap
        // does not take clicks from the rest of the lower one.
        f.Click(f.PixelAt(new Vector2(-120f, 0f)));
        f.Click(f.PixelAt(new Vector2(220f, 0f)));
        Assert.Equal(["First", "Second"], clicks);
    }

    /// <summary>
    /// The release goes to the element that was pressed even when the pointer is over another one
    /// by then, so that A does not stay pressed. The click is sent only if both match, and after
    /// the release event.
    /// </summary>
    [Fact]
    public void A_click_needs_down_and_up_on_the_same_element_and_up_goes_to_the_pressed_one()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var a = f.MakeButton("A", f.Canvas.Transform, new Vector2(-300f, 0f), new Vector2(200f, 200f), clicks);
        f.MakeButton("B", f.Canvas.Transform, new Vector2(300f, 0f), new Vector2(200f, 200f), clicks);
        // The probe shares the button's object and hears the same events, so handlers on one
        // object do not take them from each other.
        var probe = a.GameObject.AddComponent<PointerProbe>();
        var downs = 0;
        a.OnPointerDown += () => downs++;

        f.MouseDown(f.PixelAt(new Vector2(-300f, 0f)));
        Assert.Equal(1, downs);
        Assert.True(a.IsPressed);
        Assert.Equal(["down"], probe.Events);

        f.MouseUp(f.PixelAt(new Vector2(300f, 0f)));
        Assert.Empty(clicks);
        Assert.False(a.IsPressed);
        Assert.Equal(["down", "up"], probe.Events);

        f.Click(f.PixelAt(new Vector2(-300f, 0f)));
        Assert.Equal(["A"], clicks);
        Assert.Equal(2, downs);
        Assert.Equal(["down", "up", "down", "up", "click"], probe.Events);
    }

    /// <summary>
    /// Pointer state is kept by finger id. An id that has not touched anything reports that it is
    /// not over the UI, and so does a finger that began outside the elements.
    /// </summary>
    [Fact]
    public void Touches_route_by_finger_and_report_whether_they_are_over_the_ui()
    {
        var f = new UiFixture(540f, 960f);
        var clicks = new List<string>();
        f.MakeButton("Play", f.Canvas.Transform, Vector2.Zero, new Vector2(300f, 120f), clicks);
        var onButton = f.PixelAt(Vector2.Zero);
        // The button is 120 high and centred, so its edge is 60 from the middle, and 600 is well
        // clear of it.
        var onWorld = f.PixelAt(new Vector2(0f, 600f));

        f.Touch(3, onButton, TouchPhase.Began);
        Assert.True(f.Ui.IsPointerOverUi(3));
        Assert.False(f.Ui.IsPointerOverUi(4));
        f.Touch(3, onButton, TouchPhase.Ended);
        Assert.Equal(["Play"], clicks);

        f.Touch(4, onWorld, TouchPhase.Began);
        Assert.False(f.Ui.IsPointerOverUi(4));

        // A cancelled touch does not click.
        f.Touch(5, onButton, TouchPhase.Began);
        f.Touch(5, onButton, TouchPhase.Canceled);
        Assert.Equal(["Play"], clicks);

        // A finger the host stops reporting releases its button without a click.
        f.Touch(6, onButton, TouchPhase.Began);
        var play = f.Scene.Find("Play")!.GetComponent<Button>()!;
        Assert.True(play.IsPressed);
        f.Host.Step();
        Assert.False(play.IsPressed);
        Assert.Equal(["Play"], clicks);
    }

    /// <summary>
    /// The ways in which the upper button is kept from taking input. The enum has to be public
    /// because the public test method takes it as a parameter.
    /// </summary>
    public enum Blocker
    {
        NotInteractable,
        ComponentDisabled,
        ObjectInactive,
        GroupNotInteractable,
        NotRaycastTarget,
        GroupNotBlocking,
    }

    /// <summary>
    /// The cases fall into two kinds. Where the upper image still takes the raycast, the click is
    /// swallowed and neither button gets it (null). Where the image is left out of the raycast, the
    /// click falls through to Under. A disabled Button belongs to the first kind, since its Image
    /// stays enabled.
    /// </summary>
    [Theory]
    [InlineData(Blocker.NotInteractable, null)]
    [InlineData(Blocker.ComponentDisabled, null)]
    [InlineData(Blocker.ObjectInactive, "Under")]
    [InlineData(Blocker.GroupNotInteractable, null)]
    [InlineData(Blocker.NotRaycastTarget, "Under")]
    [InlineData(Blocker.GroupNotBlocking, "Under")]
    public void Disabled_or_inactive_elements_take_no_input(Blocker blocker, string? expected)
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        f.MakeButton("Under", f.Canvas.Transform, Vector2.Zero, new Vector2(400f, 400f), clicks);
        var over = f.MakeButton("Over", f.Canvas.Transform, Vector2.Zero, new Vector2(400f, 400f), clicks);
        var downs = 0;
        over.OnPointerDown += () => downs++;
        switch (blocker)
        {
            case Blocker.NotInteractable:
                over.Interactable = false;
                break;
            case Blocker.ComponentDisabled:
                over.Enabled = false;
                break;
            case Blocker.ObjectInactive:
                over.GameObject.SetActive(false);
                break;
            case Blocker.GroupNotInteractable:
                over.GameObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case Blocker.NotRaycastTarget:
                over.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case Blocker.GroupNotBlocking:
                over.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
        }

        f.Click(f.PixelAt(Vector2.Zero));

        Assert.Equal(expected is null ? [] : [expected], clicks);
        // In all six cases the upper button must not even see the press, whether or not the one
        // below gets the click.
        Assert.Equal(0, downs);
    }

    /// <summary>
    /// The icon lies over the button's centre and is what the raycast returns, but it has no click
    /// handler, so the click goes up to its parent. An exception from a handler is not swallowed
    /// but reaches whoever drives the frame.
    /// </summary>
    [Fact]
    public void A_child_graphic_passes_the_click_up_to_its_button_and_handler_faults_are_rethrown()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var button = f.MakeButton("Button", f.Canvas.Transform, Vector2.Zero, new Vector2(300f, 300f), clicks);
        var icon = f.Element("Icon", button.Transform, Vector2.Zero, new Vector2(100f, 100f));
        icon.GameObject.AddComponent<Image>();

        f.Click(f.PixelAt(Vector2.Zero));
        Assert.Equal(["Button"], clicks);
        Assert.Same(icon.GetComponent<Image>(), f.Ui.Raycast(f.PixelAt(Vector2.Zero)));

        button.OnClick += () => throw new InvalidOperationException("boom");
        // The press stays outside the Throws check, so the exception must come from the release,
        // where the click is raised.
        f.MouseDown(f.PixelAt(Vector2.Zero));
        Assert.Throws<InvalidOperationException>(() => f.MouseUp(f.PixelAt(Vector2.Zero)));
    }

    /// <summary>
    /// The press effect exists only in the draw commands. Writing it into the image's colour or the
    /// transform would overwrite values that belong to the user and could build up over repeated
    /// presses.
    /// </summary>
    [Fact]
    public void Pressing_tints_and_shrinks_the_button_without_touching_its_own_colour_or_scale()
    {
        var f = new UiFixture();
        var button = f.MakeButton("Button", f.Canvas.Transform, Vector2.Zero, new Vector2(200f, 200f));
        f.MouseDown(f.PixelAt(Vector2.Zero));
        // The effect is not checked straight after the press; ten frames give the transition time
        // to reach its end value.
        f.Host.Step(10);

        var pressed = Assert.Single(f.Commands());
        // The image is white, so the drawn colour equals the tint itself.
        Assert.Equal(button.PressedTint.R, pressed.Color.R, 3);
        Assert.Equal(200f * button.PressedScale, pressed.ScreenRect.Width, 2);
        Assert.Equal(Mathematics.Color.White, button.GetComponent<Image>()!.Color);
        Assert.Equal(System.Numerics.Vector3.One, button.Transform.LocalScale);

        f.MouseUp(f.PixelAt(Vector2.Zero));
        f.Host.Step(10);
        var released = Assert.Single(f.Commands());
        Assert.Equal(1f, released.Color.R, 3);
        Assert.Equal(200f, released.ScreenRect.Width, 2);

        button.Interactable = false;
        f.Host.Step(10);
        Assert.Equal(button.DisabledTint.R, Assert.Single(f.Commands()).Color.R, 3);
    }

    /// <summary>
    /// Records pointer events in the order in which they arrive, so that a test can compare the
    /// whole sequence and not just counts.
    /// </summary>
    private sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Events { get; } = [];

        public void OnPointerDown(PointerEvent e) => Events.Add("down");

        public void OnPointerUp(PointerEvent e) => Events.Add("up");

        public void OnPointerClick(PointerEvent e) => Events.Add("click");
    }
}
