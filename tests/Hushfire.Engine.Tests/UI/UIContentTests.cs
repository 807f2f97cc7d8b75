/*
 * Loads one scene holding the widgets from JSON and checks that authored fields, object paths and
 * listeners work as written. The constructor writes the scene and a sprite into a new folder,
 * points the static Content.Root at it and loads the scene; Dispose puts the old root back and
 * deletes the folder. xUnit makes a new instance for each test, so tests do not see each other's
 * clicks or values. A test runs Host.Step to lay the scene out, sends pointer input at screen
 * positions, steps again and reads the widgets. MenuActions records the calls that authored
 * listeners make.
 */
using System.Numerics;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Engine.Tests.UI;

/// <summary>Scenes that author every widget, loaded through the strict content loader from a temporary content folder.</summary>
public class UIContentTests : UITest
{
    /// <summary>
    /// A new GUID for each instance keeps this folder apart from those of other tests and other
    /// runs.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "hushfire-ui-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before any constructor body, so this holds the root as it was before
    /// the constructor replaces it.
    /// </summary>
    readonly string oldRoot = Content.Root;

    /// <summary>
    /// References are paths: "Canvas/Actions" starts at the scene's root, while "./Label" starts at
    /// the object that holds the component. A call without a component goes to the target object
    /// itself, as SetActive does on the label. The reference height of 720 matches the test screen,
    /// so the scale is 1 and the sizes and positions here can be read as pixels. Several tests work
    /// out click points and expected values from these numbers, so changes here must be carried
    /// over to them.
    /// </summary>
    const string Scene = """
    {
      "objects": [
        { "name": "EventSystem", "components": [ { "type": "EventSystem", "dragThreshold": 5 } ] },
        { "name": "Canvas", "rect": {}, "components": [
            { "type": "Canvas", "sortingOrder": 2 },
            { "type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1280, 720], "matchWidthOrHeight": 1 } ],
          "children": [
            { "name": "Actions", "rect": {}, "components": [ { "type": "MenuActions" } ] },
            { "name": "Play", "rect": { "anchors": [0.5, 0.5, 0.5, 0.5], "pos": [0, 0], "size": [200, 80] },
              "components": [
                { "type": "Image", "color": "#336699FF", "shape": "RoundedRectangle", "cornerRadius": 12, "sprite": "UI/Dot", "imageType": "Sliced" },
                { "type": "Button", "colors": { "normal": "#FFFFFF", "pressed": "#808080", "fadeDuration": 0 }, "onClick": { "calls": [
                    { "target": "Canvas/Actions", "component": "MenuActions", "method": "Open" },
                    { "target": "Canvas/Actions", "component": "MenuActions", "method": "Pay", "int": 5 },
                    { "target": "./Label", "method": "SetActive", "bool": false } ] } },
                { "type": "Outline", "effectColor": "#000000FF", "effectDistance": [2, -2] } ],
              "children": [
                { "name": "Label", "rect": { "stretch": true }, "components": [
                    { "type": "Text", "text": "<b>Play</b>", "fontSize": 32, "alignment": "MiddleCenter", "color": "#FFFFFF", "horizontalOverflow": "Overflow" },
                    { "type": "Shadow" } ] } ] },
            { "name": "Volume", "rect": { "anchors": [0, 0, 0, 0], "pivot": [0, 0], "pos": [100, 100], "size": [400, 40] },
              "components": [ { "type": "Slider", "minValue": 0, "maxValue": 10, "value": 3, "wholeNumbers": true,
                  "fillRect": "./Fill Area/Fill", "handleRect": "./Handle Area/Handle",
                  "onValueChanged": { "calls": [ { "target": "Canvas/Actions", "component": "MenuActions", "method": "SetVolume" } ] } } ],
              "children": [
                { "name": "Fill Area", "rect": { "stretch": true }, "children": [
                    { "name": "Fill", "rect": { "stretch": true }, "components": [ { "type": "Image", "imageType": "Filled", "fillMethod": "Horizontal" } ] } ] },
                { "name": "Handle Area", "rect": { "stretch": true }, "children": [
                    { "name": "Handle", "rect": { "size": [20, 40] }, "components": [ { "type": "Image", "shape": "Circle" } ] } ] } ] },
            { "name": "Options", "rect": { "anchors": [0, 1, 0, 1], "pivot": [0, 1], "pos": [20, -20], "size": [300, 300] },
              "components": [
                { "type": "CanvasGroup", "alpha": 0.5, "interactable": true },
                { "type": "VerticalLayoutGroup", "padding": { "left": 10, "top": 10 }, "spacing": 4, "childControlHeight": false, "childForceExpandHeight": false },
                { "type": "ContentSizeFitter", "verticalFit": "PreferredSize" },
                { "type": "ToggleGroup", "allowSwitchOff": false } ],
              "children": [
                { "name": "Easy", "rect": { "size": [200, 40] }, "components": [
                    { "type": "Image" }, { "type": "Toggle", "isOn": true, "group": "Canvas/Options", "graphic": "./Check" }, { "type": "LayoutElement", "minHeight": 40 } ],
                  "children": [ { "name": "Check", "rect": { "size": [20, 20] }, "components": [ { "type": "Image", "color": [0, 1, 0] } ] } ] },
                { "name": "Hard", "rect": { "size": [200, 40] }, "components": [
                    { "type": "Image" }, { "type": "Toggle", "isOn": false, "group": "Canvas/Options" } ] },
                { "name": "Quality", "rect": { "size": [200, 40] }, "components": [
                    { "type": "Image" },
                    { "type": "Dropdown", "captionText": "./Caption", "template": "./Template", "itemText": "./Template/Item/Text", "value": 1,
                      "options": [ { "text": "Low" }, { "text": "High" }, { "text": "Ultra" } ] } ],
                  "children": [
                    { "name": "Caption", "rect": { "stretch": true }, "components": [ { "type": "Text" } ] },
                    { "name": "Template", "active": false, "rect": { "anchors": [0, 0, 1, 0], "pivot": [0.5, 1], "size": [0, 120] }, "children": [
                        { "name": "Item", "rect": { "anchors": [0, 1, 1, 1], "pivot": [0.5, 1], "size": [0, 40] }, "components": [ { "type": "Image" }, { "type": "Toggle" } ],
                          "children": [ { "name": "Text", "rect": { "stretch": true }, "components": [ { "type": "Text" } ] } ] } ] } ] } ] },
            { "name": "Scroll", "rect": { "anchors": [1, 0, 1, 0], "pivot": [1, 0], "pos": [-10, 10], "size": [300, 200] },
              "components": [ { "type": "Image" }, { "type": "RectMask2D", "padding": [2, 2, 2, 2] },
                { "type": "ScrollRect", "content": "./Content", "horizontal": false, "movementType": "Clamped", "decelerationRate": 0.2 } ],
              "children": [
                { "name": "Content", "rect": { "anchors": [0, 1, 1, 1], "pivot": [0.5, 1], "size": [0, 600] }, "components": [
                    { "type": "GridLayoutGroup", "cellSize": [90, 90], "spacing": [5, 5], "constraint": "FixedColumnCount", "constraintCount": 3 } ] } ] },
            { "name": "Row", "rect": { "size": [300, 50] }, "components": [ { "type": "HorizontalLayoutGroup", "spacing": 2, "reverseArrangement": true } ] },
            { "name": "Portrait", "rect": { "pos": [-500, 0], "size": [64, 64] }, "components": [ { "type": "RawImage", "texture": "UI/Portrait", "uvRect": [0, 0, 0.5, 0.5] }, { "type": "Mask", "showMaskGraphic": false } ] },
            { "name": "Sparks", "rect": { "size": [10, 10] }, "components": [ { "type": "UIParticle", "rate": 20, "lifetime": 0.5, "playOnAwake": false, "greyscale": true, "pixelate": 4 } ] }
          ] }
      ]
    }
    """;

    /// <summary>
    /// The order matters: the files must exist and the root must point at them before the scene
    /// loads, because loading resolves the scene and the sprite through that root.
    /// </summary>
    public UIContentTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "resources", "UI"));
        File.WriteAllText(Path.Combine(root, "scenes", "UiAll.scene.json"), Scene);
        // The scene names this sprite as "UI/Dot", its path under resources without the extension.
        // The border of 8 is what the sliced Play image reads back.
        File.WriteAllText(Path.Combine(root, "resources", "UI", "Dot.sprite.json"),
            """{ "texture": "UI/DotAtlas", "rect": [0, 0, 32, 32], "border": [8, 8, 8, 8] }""");
        Content.Root = root;
        // Drops resources cached under the previous root, so that a path such as "UI/Dot" is
        // looked up in this folder.
        Resources.ClearCache();
        Host.LoadScene("UiAll");
    }

    /// <summary>
    /// Restores the root and clears the cache before the base class tears down, so later tests do
    /// not get resources from this folder. Deletion comes last, and an IOException, for instance
    /// from a file still open, leaves the folder behind rather than failing the test.
    /// </summary>
    public override void Dispose()
    {
        Content.Root = oldRoot;
        Resources.ClearCache();
        base.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// If the object is not found, the exception carries the logged errors, so a scene that failed
    /// to load says why. A missing component is not checked here: the null passes through and fails
    /// at the caller.
    /// </summary>
    T Get<T>(string path) where T : Component => (GameObject.Find(path) ?? throw new InvalidOperationException(string.Join("\n", Logs.Errors))).GetComponent<T>()!;

    [Fact]
    public void A_button_listener_authored_in_the_scene_calls_its_method()
    {
        // The first frame gives the rects their places, which the click position depends on.
        Host.Step();
        var actions = Get<MenuActions>("Canvas/Actions");
        Assert.Equal(new Vector2(640, 360), Get<Button>("Canvas/Play").GetComponent<Image>()!.RectTransform.WorldRect.Center);
        // Play is anchored to the middle of the 1280x720 screen, so its centre is (640, 360).
        PointerInput.Click(new Vector2(640, 360));
        Host.Step();
        // The order follows the authored list, and Pay receives the integer written beside it in
        // the scene.
        Assert.Equal(new[] { "open", "pay 5" }, actions.Calls);
        // The third call switches off the label through the object itself, with the authored value
        // false.
        Assert.False(GameObject.Find("Canvas")!.Transform.Find("Play/Label")!.GameObject.ActiveSelf);
        // A listener that cannot be resolved logs an error instead of throwing, so an empty log is
        // part of the check.
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void A_slider_authored_in_the_scene_reports_drags_to_its_listener()
    {
        Host.Step();
        var slider = Get<Slider>("Canvas/Volume");
        Assert.Equal(3, slider.Value);
        var fill = slider.FillRect!.GameObject.GetComponent<Image>()!;
        // Value 3 on the range 0 to 10 is 0.3. The fill image is of type Filled, so the slider
        // shows it through FillAmount, while the handle shows it through its anchors.
        AssertNear(0.3f, fill.FillAmount);
        Assert.Equal(new Vector2(0.3f, 0), slider.HandleRect!.AnchorMin);

        // The slider spans x from 100 to 500 and y from 100 to 140. A press at 72% gives 7.2,
        // which whole numbers turn into 7, and the move to 90% gives 9. That move is 72 pixels,
        // well over the drag threshold of 5.
        PointerInput.Down(new Vector2(100 + 400 * 0.72f, 120));
        PointerInput.Move(new Vector2(100 + 400 * 0.9f, 120));
        PointerInput.Up(new Vector2(100 + 400 * 0.9f, 120));
        Host.Step();
        // Exactly two calls: loading the authored value 3 does not notify, and neither does the
        // release at the place where the drag ended.
        Assert.Equal(new[] { "volume 7", "volume 9" }, Get<MenuActions>("Canvas/Actions").Calls);
        AssertNear(0.9f, fill.FillAmount);
    }

    [Fact]
    public void Every_widget_loads_with_its_authored_fields()
    {
        Host.Step();
        Assert.Equal(2, Get<Canvas>("Canvas").SortingOrder);
        var play = Get<Image>("Canvas/Play");
        Assert.Equal(ImageShape.RoundedRectangle, play.Shape);
        Assert.Equal(ImageType.Sliced, play.Type);
        // The border comes from the sprite file that the constructor writes, which shows that the
        // sprite reference was followed.
        Assert.Equal(new Vector4(8, 8, 8, 8), play.Sprite!.Border);
        Assert.Equal("UI/DotAtlas", play.Sprite.Texture);
        Assert.Equal(new Vector2(2, -2), Get<Outline>("Canvas/Play").Offsets[0]);
        var label = Get<Text>("Canvas/Play/Label");
        Assert.Equal("Play", label.PlainText);
        Assert.True(label.Runs[0].Bold);
        Assert.Equal(TextAnchor.MiddleCenter, label.Alignment);

        var easy = Get<Toggle>("Canvas/Options/Easy");
        var hard = Get<Toggle>("Canvas/Options/Hard");
        // Both toggles name the group by path and must end up with the same instance, or switching
        // one on would not switch the other off.
        Assert.Same(easy.Group, hard.Group);
        Assert.Equal(1f, easy.Graphic!.RendererAlpha);
        var dropdown = Get<Dropdown>("Canvas/Options/Quality");
        Assert.Equal(1, dropdown.Value);
        // Value is a zero-based index into the options, so 1 selects "High", and the empty caption
        // text is filled from it.
        Assert.Equal("High", Get<Text>("Canvas/Options/Quality/Caption").Content);

        var options = (RectTransform)GameObject.Find("Canvas/Options")!.Transform;
        // Top padding of 10, three children of 40 and two gaps of 4 make 138. The fitter replaces
        // the authored height of 300, and the bottom padding was left out, so it adds nothing.
        Assert.Equal(10 + 40 + 4 + 40 + 4 + 40, options.Rect.Height);
        var drawn = UISystem.DrawList.Single(i => i.Graphic == easy.GetComponent<Image>());
        // The CanvasGroup sits on the parent, so its alpha of 0.5 has to reach the toggle's image
        // through the hierarchy.
        AssertNear(0.5f, drawn.GroupAlpha);

        var scroll = Get<ScrollRect>("Canvas/Scroll");
        Assert.False(scroll.Horizontal);
        Assert.Equal(MovementType.Clamped, scroll.MovementType);
        Assert.Equal(new Vector2(90, 90), Get<GridLayoutGroup>("Canvas/Scroll/Content").CellSize);
        Assert.True(Get<HorizontalLayoutGroup>("Canvas/Row").ReverseArrangement);
        var portrait = Get<RawImage>("Canvas/Portrait");
        Assert.Equal("UI/Portrait", portrait.TexturePath);
        // With showMaskGraphic false the image stays in the draw list, since Single must find it
        // there, but is marked as not visible.
        Assert.False(UISystem.DrawList.Single(i => i.Graphic == portrait).Visible);
        var sparks = Get<UIParticle>("Canvas/Sparks");
        Assert.True(sparks.Greyscale);
        Assert.Equal(4, sparks.Pixelate);
        Assert.False(sparks.IsPlaying);
        Assert.Equal(5, Get<EventSystem>("EventSystem").DragThreshold);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void Toggles_in_a_group_and_the_dropdown_answer_clicks()
    {
        Host.Step();
        var easy = Get<Toggle>("Canvas/Options/Easy");
        var hard = Get<Toggle>("Canvas/Options/Hard");
        var hardRect = hard.GetComponent<Image>()!.RectTransform.WorldRect;
        PointerInput.Click(hardRect.Center);
        Host.Step();
        Assert.True(hard.IsOn);
        // Easy was authored as on, and the group switches it off when Hard goes on; its check mark
        // then fades to alpha 0.
        Assert.False(easy.IsOn);
        Assert.Equal(0f, easy.Graphic!.RendererAlpha);
        // A second click on the toggle that is on would normally switch it off, but allowSwitchOff
        // is false, so the group keeps it on.
        PointerInput.Click(hardRect.Center);
        Host.Step();
        Assert.True(hard.IsOn);

        var dropdown = Get<Dropdown>("Canvas/Options/Quality");
        // Starts at -1, which is no option index, so a 2 later on can only have come from the
        // listener.
        int picked = -1;
        dropdown.OnValueChanged.AddListener(v => picked = v);
        PointerInput.Click(dropdown.GetComponent<Image>()!.RectTransform.WorldRect.Center);
        Host.Step();
        Assert.True(dropdown.IsExpanded);
        // The opened list holds one toggle per option, built from the template's Item, and the
        // current value 1 shows as the item that is on.
        var items = dropdown.List!.GetComponentsInChildren<Toggle>();
        Assert.Equal(new[] { "Low", "High", "Ultra" }, items.Select(t => t.GetComponentInChildren<Text>()!.Content));
        Assert.True(items[1].IsOn);
        Host.Step();
        // The click aims at the item's own rect, so it keeps working if the template's sizes
        // change.
        PointerInput.Click(items[2].GetComponent<Image>()!.RectTransform.WorldRect.Center);
        Host.Step();
        Assert.Equal(2, picked);
        Assert.Equal("Ultra", Get<Text>("Canvas/Options/Quality/Caption").Content);
        Assert.False(dropdown.IsExpanded);

        PointerInput.Click(dropdown.GetComponent<Image>()!.RectTransform.WorldRect.Center);
        Host.Step();
        Assert.True(dropdown.IsExpanded);
        // This point near the top right corner lies outside the list and the other widgets. A
        // click there closes the list and keeps the value picked before.
        PointerInput.Click(new Vector2(1200, 700));
        Host.Step();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
    }
}
