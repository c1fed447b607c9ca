/*
 * Checks hit testing and draw order of the UI by building small canvases in code and asking
 * UIInput about screen points. NewCanvas, Add and NewButton assemble the hierarchy, and each
 * button writes its name to _clicks, so the list shows which buttons were hit and in what order.
 * At 540 by 960 pixels a canvas unit is half a pixel, so sizes given in units cover half as many
 * pixels.
 */
using System.Numerics;

namespace StackTide.Engine.Tests.UI;

public class UIInputTests : IDisposable
{
    /// <summary>
    /// The middle of the 540 by 960 screen, where centred elements overlap. It has to follow the
    /// host's screen size if that changes.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);
    private readonly GameHost _host = new(new HostOptions { RethrowComponentErrors = true, Seed = 1, ScreenWidth = 540, ScreenHeight = 960 });
    private readonly List<string> _clicks = [];

    public void Dispose() => _host.Dispose();

    private static Canvas NewCanvas(string name, int sortOrder)
    {
        var c = new SceneObject(name).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>
    /// The UIRect is added here, and the requested component after it on the same object. Elements
    /// are not offset, so siblings share their parent's centre and only order decides which is on
    /// top.
    /// </summary>
    private static T Add<T>(string name, Transform parent, Vector2 size) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, keepWorldValues: false);
        obj.AddComponent<UIRect>().SizeDelta = size;
        return obj.AddComponent<T>();
    }

    private Button NewButton(string name, Transform parent)
    {
        var b = Add<Button>(name, parent, new Vector2(200, 200));
        b.SceneObject.AddComponent<UIImage>();
        b.OnClick.Add(() => _clicks.Add(name));
        return b;
    }

    /// <summary>
    /// Sort order beats creation order, and within a canvas the later sibling wins. Lowering the
    /// front canvas to -1 puts both back buttons above it, so the clicks go to overlay, upper and
    /// then, with upper inactive, lower.
    /// </summary>
    [Fact]
    public void A_click_goes_to_the_topmost_button_under_the_point()
    {
        var front = NewCanvas("front", sortOrder: 5); // enabled first, drawn last
        var back = NewCanvas("back", sortOrder: 0);
        var lower = NewButton("lower", back.Transform);
        var upper = NewButton("upper", back.Transform);
        var overlay = NewButton("overlay", front.Transform);

        Assert.True(UIInput.Click(Centre));
        front.SortOrder = -1;
        Assert.True(UIInput.Click(Centre));
        upper.SceneObject.SetActive(false);
        Assert.True(UIInput.Click(Centre));
        Assert.Equal(["overlay", "upper", "lower"], _clicks);

        // A 200-unit button is 100 pixels wide and ends 50 pixels from the centre, so 150 is clear
        // of them.
        Assert.False(UIInput.Click(Centre + new Vector2(0, 150))); // beside every button
        Assert.Same(lower.Rect, UIInput.TopmostAt(Centre));
        Assert.NotNull(overlay);
    }

    [Fact]
    public void What_lies_on_top_decides_blocking_and_a_label_passes_the_click_to_its_button()
    {
        var canvas = NewCanvas("c", 0);
        var under = NewButton("under", canvas.Transform);
        var label = Add<TextLabel>("label", under.Transform, new Vector2(100, 40));
        label.Text = "PLAY";
        Assert.True(UIInput.Click(Centre));

        var locked = NewButton("locked", canvas.Transform);
        locked.Interactable = false;
        Assert.False(UIInput.Click(Centre));           // a button that cannot be pressed still covers the one below
        Assert.True(UIInput.IsPointerOverUI(Centre));

        locked.SceneObject.SetActive(false);
        var glass = Add<UIImage>("glass", canvas.Transform, new Vector2(1080, 1920));
        glass.RaycastTarget = false;                   // decoration that lets touches through
        Assert.True(UIInput.Click(Centre));
        Assert.Equal(["under", "under"], _clicks);

        glass.RaycastTarget = true;
        Assert.False(UIInput.Click(Centre));
        // The corner lies outside the buttons, so only the full-screen glass can answer there.
        Assert.True(UIInput.IsPointerOverUI(new Vector2(5, 5)));
        glass.Enabled = false;
        Assert.False(UIInput.IsPointerOverUI(new Vector2(5, 5)));
    }

    /// <summary>
    /// "title" comes before "footer" because a child is drawn directly after its parent, ahead of
    /// the parent's next sibling. The inactive and the disabled image are both left out.
    /// </summary>
    [Fact]
    public void Draw_list_runs_canvases_by_sort_order_then_the_hierarchy_depth_first()
    {
        var top = NewCanvas("top", 3);
        var bottom = NewCanvas("bottom", 0);
        var panel = Add<UIImage>("panel", bottom.Transform, new Vector2(400, 400));
        Add<TextLabel>("title", panel.Transform, new Vector2(300, 60));
        var hidden = Add<UIImage>("hidden", panel.Transform, new Vector2(10, 10));
        hidden.SceneObject.SetActive(false);
        var off = Add<UIImage>("off", panel.Transform, new Vector2(10, 10));
        off.Enabled = false;
        Add<UIImage>("footer", bottom.Transform, new Vector2(100, 10));
        Add<UIImage>("popup", top.Transform, new Vector2(100, 100));

        var items = new List<UIDrawItem>();
        UIInput.CollectDrawList(_host, items);
        Assert.Equal(["panel", "title", "footer", "popup"], items.Select(i => i.Graphic.Name));
        var p = items[0];
        // 400 units are 200 pixels, centred on (270, 480): 170 to 370 across and 380 to 580 up.
        Assert.Equal(new Vector2(170, 380), p.LowerLeft);
        Assert.Equal(new Vector2(370, 580), p.UpperRight);
        Assert.True(p.InScreenSpace);

        EngineObject.DestroyImmediate(top.SceneObject);
        // The same list is passed again and ends with three entries, so collecting replaces
        // earlier contents rather than appending.
        UIInput.CollectDrawList(_host, items);
        Assert.Equal(["panel", "title", "footer"], items.Select(i => i.Graphic.Name));
    }
}
