/*
 * Drives one held L piece with scripted touches and a fake space key, and checks how it follows
 * the finger, how it drops and what its limits say. The constructor, which xUnit runs anew for
 * each test, installs both input sources and a camera before MakeHeldPiece adds the slider,
 * because a slider added without a camera switches itself off. Each test then sets an input, runs
 * frames through the fixture and reads the piece or its body.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Engine.Testing;
using StackTide.Game;
using StackTide.Game.Tests.Support;

namespace StackTide.Game.Tests.Core;

public class ShapeSliderTests : IDisposable
{
    private readonly TrayFixture _f = new(fillTray: false);
    private readonly ScriptedTouches _touches = new();
    private readonly FakeKeys _keys = new();
    private readonly Camera _cam;
    private SceneObject _piece = null!;
    private ShapeSlider _slider = null!;

    private sealed class FakeKeys : IKeySource
    {
        /// <summary>
        /// Stays set until the test clears it, so WasPressed reports a new press in each frame
        /// until then.
        /// </summary>
        public bool Space;
        public bool WasPressed(Key key) => key == Key.Space && Space;
    }

    public ShapeSliderTests()
    {
        _f.Host.Input.TouchSource = _touches;
        _f.Host.Input.KeySource = _keys;
        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = new Vector3(0, 0, -10);
        _cam = camObject.AddComponent<Camera>();
        _cam.OrthographicSize = 8;
        _f.Generator.SceneObject.Transform.Position = new Vector3(0, 6, 0);
        MakeHeldPiece();
    }

    private void MakeHeldPiece()
    {
        _piece = _f.Generator.CreatePiece(TetrominoType.L, Rotation.R0, Vector3.Zero)!;
        _f.Frames();
        _piece.GetComponent<RigidBody2D>()!.LinearVelocity = new Vector2(0.7f, 3f);
        _slider = _piece.AddComponent<ShapeSlider>();
        _slider.AssignShapeGenerator(_f.Generator);
    }

    public void Dispose() => _f.Dispose();

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Touches are given in screen coordinates, so tests name a world point and convert it through
    /// the same camera.
    /// </summary>
    private Vector2 Screen(Vector2 world) => _cam.WorldToScreenPoint(new Vector3(world, 0)).XY();

    [Fact]
    public void The_held_piece_floats_one_unit_above_the_finger_without_physics()
    {
        var body = _piece.GetComponent<RigidBody2D>()!;
        Assert.False(body.Simulated);
        Assert.Equal(0f, body.GravityScale);
        _touches.Press(0, Screen(new Vector2(1, 2)));
        _f.Frames();
        AssertNear(new Vector2(1, 3), _piece.Transform.Position.XY());
        _touches.Move(0, Screen(new Vector2(-2, -1)));
        _f.Frames();
        Assert.Equal(-2f, _piece.Transform.Position.X, 3);
        Assert.Equal(0f, _piece.Transform.Position.Y, 3);
    }

    [Fact]
    public void Lifting_the_finger_drops_the_piece_where_it_was_with_its_gravity_and_a_new_test_piece_appears()
    {
        _touches.Press(0, Screen(new Vector2(1, 2)));
        _f.Frames();
        var body = _piece.GetComponent<RigidBody2D>()!;
        // Set again while the piece is held, so the values below come from the drop: X keeps 0.7,
        // while the upward 3 becomes a slight fall of -0.01.
        body.LinearVelocity = new Vector2(0.7f, 3f);
        _touches.Release(0);
        _f.Frames();
        AssertNear(new Vector2(1, 3), _piece.Transform.Position.XY());
        AssertNear(new Vector2(0.7f, -0.01f), body.LinearVelocity);
        Assert.True(body.Simulated);
        Assert.Equal(4.5f, body.GravityScale);
        Assert.False(body.FreezeRotation);
        Assert.Null(_piece.GetComponent<ShapeSlider>());
        // One is the dropped piece, the other the new one.
        Assert.Equal(2, _f.Host.Objects.Count(o => o.Name.StartsWith("Piece_")));
    }

    [Fact]
    public void The_space_key_drops_even_without_a_touch_and_a_second_drop_does_nothing()
    {
        _slider.dropOnPointerUp = false;
        _keys.Space = true;
        _f.Frames();
        _keys.Space = false;
        var body = _piece.GetComponent<RigidBody2D>()!;
        Assert.True(body.Simulated);
        Assert.Equal(-0.01f, body.LinearVelocity.Y, 4);
        // The first drop already spawned the second piece; if this call dropped again, the count
        // below would be 3.
        _slider.DropNow();
        _f.Frames();
        Assert.Equal(2, _f.Host.Objects.Count(o => o.Name.StartsWith("Piece_")));
    }

    [Fact]
    public void Without_a_camera_the_slider_reports_and_switches_itself_off()
    {
        // The camera must be gone before the new slider is added, as the error is already logged
        // when AddComponent returns.
        EngineObject.DestroyImmediate(_cam.SceneObject);
        using var log = Log.Capture();
        var other = _f.Generator.CreatePiece(TetrominoType.O, Rotation.R0, Vector3.Zero)!;
        var slider = other.AddComponent<ShapeSlider>();
        Assert.Equal(["[ShapeSlider] Missing Rigidbody2D/PolygonCollider2D/Camera"], log.Messages(LogLevel.Error));
        Assert.False(slider.Enabled);
    }

    [Fact]
    public void The_limits_keep_the_collider_inside_the_view_but_do_not_hold_the_piece()
    {
        // The view reaches 8 up and 8 * Aspect sideways from the origin; each limit lies inside
        // that edge by the collider's half size plus 0.05.
        var e = _piece.GetComponent<PolygonCollider2D>()!.Bounds.Extents;
        float halfWidth = 8 * _cam.Aspect;
        Assert.Equal(-halfWidth + e.X + 0.05f, _slider.leftLimit, 3);
        Assert.Equal(8 - e.Y - 0.05f, _slider.topLimit, 3);
        // X 30 lies outside the view for any aspect below 3.75, yet the piece follows the finger
        // there.
        _touches.Press(0, Screen(new Vector2(30, 0)));
        _f.Frames();
        Assert.Equal(30f, _piece.Transform.Position.X, 2);
    }
}
