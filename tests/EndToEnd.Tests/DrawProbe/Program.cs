/*
 * Builds one scene in a 540 by 960 window, steps it through 31 frames of 1/60 s and saves the last
 * of them to the path in the first argument. The setup order matters: the window gives the host
 * its screen size, the host is then attached to the window, and the scene objects follow. Ui
 * places each canvas element, while Ripples fills the strip's mesh from the physics steps that the
 * frames drive. The printed lines are read after the last frame and before the host is disposed.
 * The exit code is 2 without an argument, 1 if the screenshot was not saved and 0 otherwise.
 */
using System.Globalization;
using System.Numerics;
using StackTide.Engine;
using StackTide.Engine.Raylib;

// Draws a label, a half horizontal fill, a quarter radial fill, a rippling mesh and a particle burst, saves a
// screenshot and prints where the layout put each thing (screen pixels, y up) for the test to compare.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: StackTide.DrawProbe SCREENSHOT.png");
    return 2;
}

using var window = RaylibWindow.Open(540, 960, vsync: false);
var host = new GameHost(new HostOptions { Seed = 1, RethrowComponentErrors = true, ScreenWidth = window.Width, ScreenHeight = window.Height });
window.Attach(host);

var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
camObj.Transform.Position = new Vector3(0, 0, -10);
var cam = camObj.AddComponent<Camera>();
// Half the view's height: y runs from -5 to 5, and at 540:960 the width is 10 * 540 / 960 = 5.625,
// so x runs from -2.8125 to 2.8125. The strip's position and scale below rely on these numbers.
cam.OrthographicSize = 5f;
cam.BackgroundColor = new Color(0.1f, 0.1f, 0.2f);

// A strip of 100 columns across the lower view, its tops moved every physics step.
var water = new SceneObject("water");
water.Transform.Position = new Vector3(-2.8125f, -5f, 0f);
// 100 columns have 99 gaps, so dividing by 99 puts column 99 exactly on the right edge. The y
// scale of 2 lifts a top at local height 1 to world y -5 + 2 = -3.
water.Transform.LocalScale = new Vector3(5.625f / 99f, 2f, 1f);
water.AddComponent<MeshFilter>();
water.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Color")) { Color = new Color(0.2f, 0.6f, 0.9f) };
water.AddComponent<Ripples>();

var burst = new SceneObject("burst");
burst.Transform.Position = new Vector3(0f, -1.5f, 0f);
var fx = burst.AddComponent<ParticleEffect>();
fx.BurstCount = 60;
fx.StartSpeed = MinMaxValue.Of(1.5f);
// Far longer than the roughly half second that is run, so no particle expires before the count is
// printed.
fx.StartLifetime = MinMaxValue.Of(10f);
fx.StartSize = MinMaxValue.Of(0.25f);
fx.StartColor = new Color(1f, 0.5f, 0f);
fx.Duration = 5f;

var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
var label = Ui<TextLabel>("label", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(900, 160));
label.Text = "Score 12,345";
label.FontSize = 120f;
label.Color = Color.White;
label.RaycastTarget = false;
// Measured only once the text and font size are set. The rect then shrinks from its provisional
// 900 by 160 to this size, so the printed rectangle is that of the text.
var measured = label.PreferredSize;
label.Rect.SetSize(measured);

var note = Ui<TextLabel>("note", canvas.Transform, new Vector2(0f, 0.5f), new Vector2(300, -150), new Vector2(560, 200));
note.Text = "Best 1234m\nTap to start";
note.FontSize = 40f;
note.Alignment = TextAlignment.TopLeft;
note.Color = new Color(1f, 1f, 1f, 0.9f);

var back = Ui<UIImage>("bar-back", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0, -500), new Vector2(800, 100));
back.Color = new Color(0.3f, 0.3f, 0.3f);
// A child of the same size, centred on its parent, so the grey back shows wherever the bar is not
// filled.
var bar = Ui<UIImage>("bar", back.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 100));
bar.Color = new Color(0.1f, 0.8f, 0.2f);
bar.Type = ImageType.Filled;
bar.FillMethod = FillMethod.Horizontal;
bar.FillOrigin = FillOrigin.Left;
bar.FillAmount = 0.5f;

var dial = Ui<UIImage>("dial", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(400, 400));
dial.Color = new Color(1f, 0.9f, 0.1f);
dial.Type = ImageType.Filled;
dial.FillMethod = FillMethod.Radial360;
dial.FillOrigin = FillOrigin.Top;
dial.FillClockwise = true;
dial.FillAmount = 0.25f;

// Ripples fills its mesh only in a physics step, so frames must pass before there is a strip to
// capture.
for (int i = 0; i < 30; i++)
{
    host.RunFrame(1f / 60f);
    window.Present(host);
}
host.RunFrame(1f / 60f);
bool saved = window.Present(host, args[0]);

Print("label", label.Rect.WorldRect);
Print("note", note.Rect.WorldRect);
Print("bar", bar.Rect.WorldRect);
Print("dial", dial.Rect.WorldRect);
// The tops' resting height. The ripple of 0.1 is doubled by the y scale, so the drawn edge lies
// within 0.2 of this.
var meshTop = cam.WorldToScreenPoint(new Vector3(0f, -3f, 0f));
var meshBottom = cam.WorldToScreenPoint(new Vector3(0f, -5f, 0f));
Console.WriteLine(Invariant($"mesh {meshBottom.Y} {meshTop.Y}"));
var centre = cam.WorldToScreenPoint(burst.Transform.Position);
Console.WriteLine(Invariant($"burst {centre.X} {centre.Y} {fx.ParticleCount}"));
Console.WriteLine(Invariant($"items {window.Drawer.UIItemCount}"));
host.Dispose();
return saved ? 0 : 1;

// Both anchors are the same point of the parent, so the size delta is the element's full size and
// the position is an offset from that point. The rect is added before T, whose own Rect the
// callers go on to use.
static T Ui<T>(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) where T : Component, new()
{
    var obj = new SceneObject(name);
    obj.Transform.SetParent(parent, keepWorldValues: false);
    var rect = obj.AddComponent<UIRect>();
    rect.AnchorMin = rect.AnchorMax = anchor;
    rect.SizeDelta = size;
    rect.AnchoredPosition = position;
    return obj.AddComponent<T>();
}

static void Print(string what, Rect r) => Console.WriteLine(Invariant($"{what} {r.X} {r.Y} {r.Width} {r.Height}"));

// Taking a FormattableString delays the formatting until the culture is chosen, so 2.5 prints with
// a point on every machine.
static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

/// <summary>Moves the strip's tops on a sine every physics step, rebuilding the whole mesh as the water does.</summary>
sealed class Ripples : Component
{
    private const int Columns = 100;
    /// <summary>
    /// Two vertices per column i: the bottom at index 2i and the top at 2i + 1.
    /// </summary>
    private readonly Vector3[] _vertices = new Vector3[2 * Columns];
    private readonly Vector2[] _uv = new Vector2[2 * Columns];
    private readonly int[] _triangles = new int[6 * (Columns - 1)];
    private int _steps;

    protected override void OnFirstFrame()
    {
        for (int j = 0; j < Columns - 1; j++)
        {
            // For j = 1, a is 2 and the quad becomes triangles 2, 3, 5 and 2, 5, 4: bottom left,
            // top left, top right, then bottom left, top right, bottom right. The indices never
            // change, so they are built once.
            int a = 2 * j;
            _triangles[6 * j] = a; _triangles[6 * j + 1] = a + 1; _triangles[6 * j + 2] = a + 3;
            _triangles[6 * j + 3] = a; _triangles[6 * j + 4] = a + 3; _triangles[6 * j + 5] = a + 2;
        }
        var mesh = new Mesh("WaterMesh");
        mesh.MarkDynamic();
        GetComponent<MeshFilter>()!.Mesh = mesh;
    }

    protected override void OnPhysicsStep()
    {
        var mesh = GetComponent<MeshFilter>()!.SharedMesh;
        // Until OnFirstFrame has assigned a mesh there is nothing to fill.
        if (mesh is null) return;
        _steps++;
        for (int i = 0; i < Columns; i++)
        {
            _vertices[2 * i] = new Vector3(i, 0f, 0f);
            _vertices[2 * i + 1] = new Vector3(i, 1f + 0.1f * MathF.Sin(i * 0.3f + _steps * 0.2f), 0f);
            _uv[2 * i] = new Vector2((float)i / Columns, 0f);
            _uv[2 * i + 1] = new Vector2((float)i / Columns, 0.5f);
        }
        // The vertices go in before the triangles that index them, and the normals are
        // recalculated last, from both.
        mesh.Clear();
        mesh.Vertices = _vertices;
        mesh.Triangles = _triangles;
        mesh.Uv = _uv;
        mesh.RecalculateNormals();
    }
}
