/*
 * Follows pointers from the input queue through the UI to the handlers, and checks who receives a
 * press, click, hover or drag and in what order. A test lays out canvases, steps once, then taps,
 * drags or hovers at computed screen points. SceneSink stands behind the UI and records what the
 * UI lets through. The log components note calls in lists, and sharing one list between two of
 * them reveals the order across objects. Later tests cover stacked canvases, canvases seen through
 * a camera, and instantiated templates.
 */
using System.Numerics;
using Roomcraft.Engine.UI;

namespace Roomcraft.Engine.Tests;

public class UIEventTests : UIFixture
{
    /// <summary>
    /// Not the middle of the screen, just a spot from which the boxes and offsets below are easy to
    /// count.
    /// </summary>
    private static readonly Vector2 Centre = new(500, 500);

    /// <summary>The room behind the UI: a sink at a lower priority that takes every pointer it is offered.</summary>
    private sealed class SceneSink : IPointerSink
    {
        /// <summary>
        /// Only phases are kept, so a test can tell a pointer that got through from one that the UI
        /// took: the list then stays empty.
        /// </summary>
        public readonly List<PointerPhase> Seen = new();

        public bool OnPointerEvent(in PointerEvent e)
        {
            Seen.Add(e.Phase);
            return true;
        }
    }

    /// <summary>Writes the pointer events it receives as "name:event" into a shared list.</summary>
    private sealed class HandlerLog : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Replaceable so that two logs can write into one list; otherwise the order between
        /// objects could not be compared.
        /// </summary>
        public List<string> Entries = new();

        private void Note(string e) => Entries.Add($"{Name}:{e}");

        public void OnPointerDown(PointerEventData d) => Note("down");
        public void OnPointerUp(PointerEventData d) => Note("up");
        public void OnPointerClick(PointerEventData d) => Note("click");
        public void OnPointerEnter(PointerEventData d) => Note("enter");
        public void OnPointerExit(PointerEventData d) => Note("exit");
        public void OnBeginDrag(PointerEventData d) => Note("begin drag");
        public void OnDrag(PointerEventData d) => Note("drag");
        public void OnEndDrag(PointerEventData d) => Note("end drag");
    }

    /// <summary>Takes presses and clicks, not drags.</summary>
    private sealed class PressLog : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// The component has no drag methods on purpose of the drag test: drags look for the
        /// nearest object that handles them and so pass over this one to its parent.
        /// </summary>
        public List<string> Entries = new();

        public void OnPointerDown(PointerEventData d) => Entries.Add($"{Name}:down");
        public void OnPointerUp(PointerEventData d) => Entries.Add($"{Name}:up");
        public void OnPointerClick(PointerEventData d) => Entries.Add($"{Name}:click");
    }

    /// <summary>Takes drags only.</summary>
    private sealed class DragLog : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Can be handed to a PressLog as its list, which then holds both objects' calls in
        /// sequence.
        /// </summary>
        public List<string> Entries = new();

        public void OnBeginDrag(PointerEventData d) => Entries.Add($"{Name}:begin drag");
        public void OnDrag(PointerEventData d) => Entries.Add($"{Name}:drag");
        public void OnEndDrag(PointerEventData d) => Entries.Add($"{Name}:end drag");
    }

    private SceneSink AddScene()
    {
        // Returning the sink lets the test read what arrived. It has to be added before the tap,
        // since it records only events offered from then on.
        var sink = new SceneSink();
        Input.AddSink(sink, 10);
        return sink;
    }

    /// <summary>
    /// The last case separates two settings: a group that is not interactable stops the click but
    /// still takes the pointer from the room, while one that does not block raycasts lets it
    /// through.
    /// </summary>
    [Theory]
    [InlineData("button", true)]
    [InlineData("empty canvas", false)]
    [InlineData("image that is no raycast target", false)]
    [InlineData("button under a group that lets clicks through", false)]
    [InlineData("button under a group that is not interactable", true)]
    public void TheUiTakesAPointerOnlyOverARaycastTarget(string what, bool uiTakesIt)
    {
        var canvas = OverlayCanvas();
        var button = ButtonAt("Button", canvas.Transform, Centre, new Vector2(100, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var scene = AddScene();
        var point = Centre;
        switch (what)
        {
            case "empty canvas":
                // Far from the button, where the canvas has no graphic; a canvas by itself does
                // not take pointers.
                point = new Vector2(1500, 200);
                break;
            case "image that is no raycast target":
                button.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case "button under a group that lets clicks through":
                canvas.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "button under a group that is not interactable":
                canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
        }
        Step();

        Tap(point);

        // A tap that gets through reaches the room as exactly one down and one up.
        Assert.Equal(uiTakesIt ? [] : [PointerPhase.Down, PointerPhase.Up], scene.Seen);
        Assert.Equal(what == "button" ? 1 : 0, clicks);
    }

    /// <summary>
    /// The threshold is 10 pixels and counts as reached at exactly 10, so 9 still clicks and 10
    /// drags. Even at 40 the pointer is at x 540, still on the button that ends at 550, so a
    /// missing click is due to the drag and not to leaving the button.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(9f, true)]
    [InlineData(10f, false)]
    [InlineData(40f, false)]
    public void APressThatMovesPastTheDragThresholdDragsInsteadOfClicking(float distance, bool clicked)
    {
        var canvas = OverlayCanvas();
        var panel = Box("Panel", canvas.Transform, Centre, new Vector2(400, 400));
        var dragLog = panel.SceneObject.AddComponent<DragLog>();
        var button = ButtonAt("Button", panel.Transform, new Vector2(200, 200), new Vector2(100, 100));
        var buttonLog = button.SceneObject.AddComponent<PressLog>();
        // One shared list, so entries from the button and the panel appear in the order they
        // happened.
        buttonLog.Entries = dragLog.Entries;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Step();

        Drag(Centre, Centre + new Vector2(distance, 0), steps: 3);

        Assert.Equal(clicked ? 1 : 0, clicks);
        // The drag goes to the panel, the nearest drag handler; it takes the pointer from the pressed button.
        var log = dragLog.Entries;
        if (clicked)
        {
            Assert.Equal(["Button:down", "Button:up", "Button:click"], log);
        }
        else
        {
            // The button gets its up when the drag begins, before the pointer is released. Only
            // the first four entries and the last are compared, as the number of drag calls
            // depends on how many moves follow the threshold.
            Assert.Equal(["Button:down", "Panel:begin drag", "Button:up", "Panel:drag"], log.Take(4));
            Assert.Equal("Panel:end drag", log[^1]);
            Assert.DoesNotContain("Button:click", log);
        }
    }

    [Fact]
    public void PressesGoToTheNearestHandler_AndEnterExitToEveryObjectBetween()
    {
        var canvas = OverlayCanvas();
        var parent = Box("Parent", canvas.Transform, Centre, new Vector2(200, 200));
        var log = parent.SceneObject.AddComponent<HandlerLog>();
        var child = Box("Child", parent.Transform, new Vector2(100, 100), new Vector2(50, 50)); // plain image, no handlers
        var childLog = new SceneObject("ChildLog");
        childLog.Transform.SetParent(child.Transform, false);
        var grandchild = childLog.AddComponent<Image>();
        // The sizes nest round the same centre: parent 400 to 600, child 475 to 525, grandchild
        // 490 to 510. The taps and hovers below pick a ring by their offset.
        grandchild.RectTransform.SizeDelta = new Vector2(20, 20);
        var gLog = childLog.AddComponent<HandlerLog>();
        gLog.Entries = log.Entries;
        Box("Elsewhere", canvas.Transform, new Vector2(1500, 900), new Vector2(50, 50));
        Step();

        Input.QueueMouseHover(Centre); // over the grandchild: it and the parent are entered, in that order
        Step();
        Assert.Equal(["ChildLog:enter", "Parent:enter"], log.Entries);

        log.Entries.Clear();
        // At (560, 560) the pointer has left the child and grandchild but not the parent, so the
        // parent receives neither an exit nor a second enter.
        Input.QueueMouseHover(Centre + new Vector2(60, 60)); // still inside the parent only
        Step();
        Assert.Equal(["ChildLog:exit"], log.Entries);

        log.Entries.Clear();
        // At (520, 520) the pointer is past the grandchild's edge at 510 and still on the child.
        // The press climbs to the parent, which also gets the click.
        Tap(Centre + new Vector2(20, 20)); // on the child, which has no handlers: the parent takes the press
        Assert.Equal(["Parent:down", "Parent:up", "Parent:click"], log.Entries);

        log.Entries.Clear();
        Input.QueueMouseHover(new Vector2(1500, 900));
        Step();
        Assert.Contains("Parent:exit", log.Entries);
    }

    [Fact]
    public void PressingAButtonSelectsIt_BeforeItsClick_AndPressingTheRoomDeselects()
    {
        var canvas = OverlayCanvas();
        var button = ButtonAt("Category", canvas.Transform, Centre, new Vector2(100, 100));
        SceneObject? selectedDuringClick = null;
        // Read inside the listener, because a check after the tap could not tell whether the
        // selection came before or after the click.
        button.OnClick.AddListener(() => selectedDuringClick = EventSystem.Current!.CurrentSelectedGameObject);
        AddScene();
        Step();

        Tap(Centre);
        Assert.Same(button.SceneObject, selectedDuringClick);
        Assert.Same(button.SceneObject, Events.CurrentSelectedGameObject);
        Assert.Equal(Selectable.SelectionState.Selected, button.CurrentSelectionState);

        // Nothing of the UI is at this point, so the press goes to the room and clears the
        // selection.
        Tap(new Vector2(1500, 200));
        Assert.Null(Events.CurrentSelectedGameObject);
        Assert.Equal(Selectable.SelectionState.Normal, button.CurrentSelectionState);
    }

    [Fact]
    public void IsPointerOverUiFollowsHover_AndHeldPointers()
    {
        var canvas = OverlayCanvas();
        ButtonAt("Button", canvas.Transform, Centre, new Vector2(100, 100));
        AddScene();
        Step();

        Input.QueueMouseHover(Centre);
        Step();
        Assert.True(Events.IsPointerOverUI(0));
        Input.QueueMouseHover(new Vector2(10, 10));
        Step();
        Assert.False(Events.IsPointerOverUI(0));

        // The press is left held. Pointers are tracked by id: 3 is over the button, while 4 was
        // never used and is over nothing.
        Press(Centre, id: 3);
        Assert.True(Events.IsPointerOverUI(3));
        Assert.False(Events.IsPointerOverUI(4));
    }

    [Fact]
    public void AnEventTriggerRunsEntriesAddedAtRunTime()
    {
        var canvas = OverlayCanvas();
        var card = Box("Card", canvas.Transform, Centre, new Vector2(300, 300));
        var trigger = card.SceneObject.AddComponent<EventTrigger>();
        var entry = new EventTrigger.Entry { EventID = EventTriggerType.PointerClick };
        var clicks = new List<Vector2>();
        entry.Callback.AddListener(d => clicks.Add(d.Position));
        var down = new EventTrigger.Entry { EventID = EventTriggerType.PointerDown };
        int downs = 0;
        down.Callback.AddListener(_ => downs++);
        trigger.Triggers.Add(down);
        Step();

        // The click entry is not in the list yet, so this tap only raises the down count.
        Tap(Centre);
        Assert.Empty(clicks);
        Assert.Equal(1, downs);

        // No further setup follows the addition, so the trigger must look at its list when an
        // event arrives and not just once at the start. The second tap then reaches both entries.
        trigger.Triggers.Add(entry);
        Tap(Centre + new Vector2(5, 0));
        Assert.Equal([Centre + new Vector2(5, 0)], clicks);
        Assert.Equal(2, downs);
    }

    [Fact]
    public void TheTopMostGraphicTakesThePointer()
    {
        var low = OverlayCanvas("Low");
        var high = OverlayCanvas("High");
        high.SortingOrder = 5;
        var lowButton = ButtonAt("Low button", low.Transform, Centre, new Vector2(100, 100));
        // The low button spans 450 to 550 and the high one 510 to 610, so they overlap between 510
        // and 550, where the first tap at 530 lands.
        var highButton = ButtonAt("High button", high.Transform, Centre + new Vector2(60, 0), new Vector2(100, 100));
        var first = ButtonAt("First", low.Transform, new Vector2(200, 200), new Vector2(100, 100));
        var second = ButtonAt("Second", low.Transform, new Vector2(220, 200), new Vector2(100, 100)); // later sibling, on top
        var nestedObject = new SceneObject("Nested");
        nestedObject.Transform.SetParent(high.Transform, false);
        var nested = nestedObject.AddComponent<Canvas>();
        // Without the override the nested canvas would sort with its parent at 5 and cover the low
        // canvas. At −1 it falls below order 0.
        nested.OverrideSorting = true;
        nested.SortingOrder = -1; // drawn below the low canvas despite its parent
        // Stretched over its parent, so positions inside it count from the same bottom-left corner
        // as on the other canvases, and the buried button really lies under the tap at (210, 200).
        nested.RectTransform.AnchorMin = Vector2.Zero;
        nested.RectTransform.AnchorMax = Vector2.One;
        nested.RectTransform.SizeDelta = Vector2.Zero;
        var buried = ButtonAt("Buried", nestedObject.Transform, new Vector2(200, 200), new Vector2(30, 30));
        var clicked = new List<string>();
        foreach (var b in new[] { lowButton, highButton, first, second, buried })
        {
            // A copy per button for its listener, so the list shows which button took the tap.
            var name = b.Name;
            b.OnClick.AddListener(() => clicked.Add(name));
        }
        Step();

        Tap(Centre + new Vector2(30, 0)); // both the low and the high button are here
        Tap(new Vector2(210, 200)); // first, second and the buried button
        Tap(new Vector2(160, 200)); // only first

        Assert.Equal(["High button", "Second", "First"], clicked);
        var results = new List<RaycastResult>();
        Events.RaycastAll(new Vector2(210, 200), results);
        // The raycast returns everything under the point from the top down, including the buried
        // button that never receives a click there.
        Assert.Equal(["Second", "First", "Buried"], results.Select(r => r.SceneObject!.Name));
    }

    [Fact]
    public void ACameraCanvasMapsWorldUnitsThroughItsCamera_AndLiesUnderOverlays()
    {
        var cameraObject = new SceneObject("Room Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(10, 5, -10);
        var camera = cameraObject.AddComponent<Camera>();
        var canvasObject = new SceneObject("Palette Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        // The camera stands at z −10, so a plane 10 in front of it puts the canvas at z 0.
        canvas.PlaneDistance = 10;
        // Anchored at the canvas's bottom-right corner, in world units.
        var toggle = MakeRect("Toggle", canvasObject.Transform, new Vector2(1, 0), new Vector2(-1.25f, 1.1f), new Vector2(1, 1));
        toggle.SceneObject.AddComponent<Image>();
        var button = toggle.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Step();

        Assert.Equal(camera.WorldViewSize, canvas.RectTransform.Rect.Size);
        // The expected place is computed from the camera's view alone, not read from the toggle,
        // so the comparison tests the canvas layout itself.
        var view = camera.WorldRect;
        var centre = new Vector3(view.XMax - 1.25f, view.YMin + 1.1f, 0);
        Assert.True(toggle.Transform.Position.Xy().ApproxEqual(centre.Xy()), $"toggle at {toggle.Transform.Position}");
        Assert.Equal(0f, toggle.Transform.Position.Z, 1e-4f); // camera z + plane distance

        var screen = camera.WorldToScreenPoint(centre);
        Tap(new Vector2(screen.X, screen.Y));
        // The button reaches only half a unit to either side of its centre, so one whole unit is
        // clearly outside.
        Tap(new Vector2(screen.X - camera.PixelsPerUnit, screen.Y)); // one unit to the left: off the 1×1 button
        Assert.Equal(1, clicks);

        // Drawn into the camera's pass at the camera's pixels.
        var pass = new DrawPass { Camera = camera };
        // The test supplies its own pass and projection, which lets it inspect the camera canvas's
        // quads apart from the overlay.
        Canvases.EmitCameraCanvases(camera, pass, CanvasSystem.ProjectionOf(camera));
        var item = Assert.Single(ItemsOf(pass, toggle.GetComponent<Image>()!));
        // Half a unit down and left of the centre is the corner of the 1×1 button that P0 must
        // match, in screen pixels.
        var bottomLeft = camera.WorldToScreenPoint(centre - new Vector3(0.5f, 0.5f, 0));
        Assert.True(item.P0.ApproxEqual(new Vector2(bottomLeft.X, bottomLeft.Y)), $"P0 {item.P0}");
        Assert.Null(Canvases.OverlayPass); // nothing on the overlay

        var overlay = OverlayCanvas();
        // The cover sits on the same pixel as the camera canvas's button. The tap goes to the
        // cover only, so the first count remains 1.
        var cover = ButtonAt("Cover", overlay.Transform, new Vector2(screen.X, screen.Y), new Vector2(50, 50));
        int covered = 0;
        cover.OnClick.AddListener(() => covered++);
        Step();
        Tap(new Vector2(screen.X, screen.Y));
        Assert.Equal((1, 1), (clicks, covered));
    }

    [Fact]
    public void CopiesOfAScreenTemplateKeepTheirLayout_AndTheirOwnClickListeners()
    {
        // The template is dormant and is never placed on the canvas itself; only its instances
        // are, so it takes no part in the taps.
        var template = SceneObject.CreateDormant("Dialog");
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 300);
        template.AddComponent<Image>();
        var ok = SceneObject.CreateDormant("Ok");
        ok.Transform.SetParent(template.Transform, false);
        var okRect = ok.AddComponent<RectTransform>();
        // With anchor and pivot in the same corner, the offset (−10, 10) is simply the margin from
        // the dialog's right and bottom edges.
        okRect.AnchorMin = okRect.AnchorMax = okRect.Pivot = new Vector2(1, 0); // bottom-right corner of the dialog
        okRect.SizeDelta = new Vector2(100, 50);
        okRect.AnchoredPosition = new Vector2(-10, 10);
        ok.AddComponent<Image>();
        ok.AddComponent<Button>();
        var canvas = OverlayCanvas();

        var first = EngineObject.Instantiate(template, canvas.Transform);
        var second = EngineObject.Instantiate(template, canvas.Transform);
        // The second copy moves up 300 pixels so that its button, 700 to 750 high, no longer
        // overlaps the first copy's at 400 to 450.
        second.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 300);
        var clicks = new List<string>();
        foreach (var copy in new[] { first, second })
        {
            var tag = copy == first ? "first" : "second";
            // Listeners are added to the instances and not to the template. One entry per tap
            // shows that the copies do not share an OnClick.
            copy.Transform.Find("Ok")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => clicks.Add(tag));
        }
        Step(); // the canvas takes the screen's size here; the copies keep their anchored positions

        Tap(new Vector2(1100, 425)); // the dialog spans 760..1160 × 390..690; its button 1050..1150 × 400..450
        Tap(new Vector2(1100, 725));
        Assert.Equal(["first", "second"], clicks);
    }

    [Fact]
    public void AWorldCanvasIsHitThroughTheMainCamera()
    {
        var cameraObject = new SceneObject("Main") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        var canvasObject = new SceneObject("World Canvas");
        canvasObject.Transform.Position = new Vector3(3, -2, 5);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        // Centred on (3, −2), a 4 by 2 canvas spans x 1 to 5 and y −3 to −1.
        canvas.RectTransform.SizeDelta = new Vector2(4, 2);
        canvasObject.AddComponent<Image>();
        var log = canvasObject.AddComponent<HandlerLog>();
        Step();

        // Both points lie just below the top edge, 0.1 to either side of the right edge at x 5.
        // They are taken at z 0 although the canvas is at z 5, so the test expects depth not to
        // shift the screen point.
        var inside = camera.WorldToScreenPoint(new Vector3(4.9f, -1.1f, 0));
        var outside = camera.WorldToScreenPoint(new Vector3(5.1f, -1.1f, 0));
        Tap(new Vector2(inside.X, inside.Y));
        Tap(new Vector2(outside.X, outside.Y));
        // Only clicks are counted, since the handler also logs the down, up and hover calls of the
        // tap that hits.
        Assert.Equal(1, log.Entries.Count(e => e.EndsWith("click")));
    }
}
