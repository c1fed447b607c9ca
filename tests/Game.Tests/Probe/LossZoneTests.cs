using System.Numerics;
using StackTide.Engine;
using StackTide.Game;
using StackTide.Game.Tests.Support;

namespace StackTide.Game.Tests.Probe;

/// <summary>
/// Loss zones in the real game scene, placed high up beside the play field. The rules' cooldown is set to 0, so every
/// report to them costs a life and plays the life-lost cue: the cue count is the report count.
/// </summary>
public class LossZoneTests : IDisposable
{
    private readonly GameSession _s = new(tutorialPassed: true);
    private readonly GameManager _rules;

    public LossZoneTests()
    {
        _rules = _s.Find<GameManager>();
        _rules.lifeCooldown = 0f;
    }

    public void Dispose() => _s.Dispose();

    private int Reports => _s.Audio.PlaysOf(SoundManager.Instance!.LifeLostClip!).Count();
    private static string LayerOf(SceneObject o) => Layers.LayerToName(o.Layer);

    private LivesDeductor Zone(Vector2 centre, Vector2 size, bool followingCam = false)
    {
        var o = new SceneObject("TestLivesZone") { Layer = Layers.NameToLayer("Water") };
        o.Transform.Position = centre.ToVector3();
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        var zone = o.AddComponent<LivesDeductor>();
        zone.gameManager = _rules;
        zone.isFollowingCam = followingCam;
        return zone;
    }

    /// <summary>
    /// A real O piece taken through its stages (built, picked and grown to full size, dropped) and then put on
    /// <paramref name="layer"/> at <paramref name="centre"/>, drifting at a steady velocity without gravity.
    /// </summary>
    private SceneObject Piece(Vector2 centre, Vector2 velocity, string layer = "Shape")
    {
        var piece = _s.Generator.CreatePiece(TetrominoType.O, Rotation.R0, new Vector3(centre.X, centre.Y + 20f, 0f))!;
        var shape = piece.GetComponent<DraggableShape>()!;
        _s.Seconds(0.2f);
        shape.ShapePicked();
        _s.Seconds(0.3f);
        Assert.Equal(1f, piece.Transform.LocalScale.X, 4);
        shape.ShapeDropped();
        DraggableShape.SetLayerRecursively(piece, layer);
        piece.Transform.Position = centre.ToVector3();
        var body = piece.GetComponent<RigidBody2D>()!;
        body.GravityScale = 0f;
        body.LinearDamping = 0f;
        body.Simulated = true;
        body.LinearVelocity = velocity;
        return piece;
    }

    private static void Drift(SceneObject piece, Vector2 velocity) => piece.GetComponent<RigidBody2D>()!.LinearVelocity = velocity;

    [Fact]
    public void A_placed_piece_is_reported_once_retired_at_once_and_gone_eight_seconds_of_game_time_later()
    {
        Zone(new Vector2(60f, 30f), new Vector2(6f, 1f));
        Zone(new Vector2(60f, 27f), new Vector2(6f, 1f));
        var piece = Piece(new Vector2(60f, 31.6f), new Vector2(0f, -1f));   // its bottom 0.1 above the upper zone

        float? entered = null;
        bool wasInside = false;
        for (int i = 0; i < 30 && entered is null; i++)
        {
            wasInside = piece.GetComponent<Collider2D>()!.Bounds.Min.Y < 30.5f;
            _s.Frames();
            if (LayerOf(piece) == "Default") entered = Time.ScaledTime;
        }
        Assert.NotNull(entered);
        Assert.False(wasInside, "the piece was retired before it reached the zone");
        Assert.Equal(1, Reports);
        Assert.All(piece.Transform.SelfAndDescendants().Skip(1), t => Assert.Equal("Shape", LayerOf(t.SceneObject)));

        // Down through the lower zone, then back up into the upper one: no further report.
        _s.Seconds(3.6f);
        Assert.True(piece.GetComponent<Collider2D>()!.Bounds.Min.Y < 27.5f);
        Drift(piece, new Vector2(0f, 1f));
        _s.Seconds(2f);
        Assert.True(piece.GetComponent<Collider2D>()!.Bounds.Min.Y < 30.5f);
        Assert.Equal(1, Reports);

        // The wait counts game time: a stopped clock holds it.
        Drift(piece, Vector2.Zero);
        _s.Host.Clock.TimeScale = 0f;
        _s.Seconds(12f);
        Assert.False(piece.IsDestroyed);
        _s.Host.Clock.TimeScale = 1f;
        _s.Seconds(7.7f - (Time.ScaledTime - entered!.Value));
        Assert.False(piece.IsDestroyed);
        _s.Seconds(0.5f);
        Assert.True(piece.IsDestroyed);
        Assert.Equal(1, Reports);
    }

    public static TheoryData<string> NotPlaced => new() { "ShapeTray", "NoCollide", "Default" };

    [Theory]
    [MemberData(nameof(NotPlaced))]
    public void A_piece_that_is_not_placed_is_left_alone(string layer)
    {
        Zone(new Vector2(60f, 30f), new Vector2(6f, 1f));
        var piece = Piece(new Vector2(60f, 30.5f), new Vector2(0f, -1f), layer);
        _s.Seconds(9f);
        Assert.Equal(0, Reports);
        Assert.Equal(layer, LayerOf(piece));
        Assert.False(piece.IsDestroyed);
    }

    public static TheoryData<bool, float, bool> Speeds => new()
    {
        // following the camera, vertical speed at entry, reported
        { true, -0.5f, true },
        { true, -3f, true },
        { true, -0.49f, false },
        { true, 0f, false },
        { true, 1f, false },
        { false, 0f, true },
        { false, 1f, true },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void A_zone_that_follows_the_camera_counts_only_pieces_falling_at_its_least_speed(bool followingCam, float vy, bool reported)
    {
        Zone(new Vector2(60f, 30f), new Vector2(6f, 1f), followingCam);
        var piece = Piece(new Vector2(60f, 31.4f), new Vector2(0f, vy));   // overlapping the zone from the start
        _s.Frames(3);
        Assert.Equal(reported ? 1 : 0, Reports);
        Assert.Equal(reported ? "Default" : "Shape", LayerOf(piece));

        if (reported) return;
        // Speeding up inside the zone does not count: only the entry is judged.
        Drift(piece, new Vector2(0f, -4f));
        _s.Seconds(0.2f);
        Assert.Equal(0, Reports);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_collider_without_a_body_counts_only_for_a_zone_that_does_not_follow_the_camera(bool followingCam, bool reported)
    {
        var block = new SceneObject("BodilessBlock") { Layer = Layers.NameToLayer("Shape") };
        block.Transform.Position = new Vector3(60f, 28f, 0f);
        block.AddComponent<BoxCollider2D>().Size = Vector2.One;

        // The zone itself moves down onto the block.
        var zone = Zone(new Vector2(60f, 29.2f), new Vector2(6f, 1f), followingCam);
        var body = zone.SceneObject.AddComponent<RigidBody2D>();
        body.GravityScale = 0f;
        body.LinearVelocity = new Vector2(0f, -2f);
        _s.Seconds(0.5f);

        Assert.Equal(reported ? 1 : 0, Reports);
        Assert.Equal(reported ? "Default" : "Shape", LayerOf(block));
    }

    public static TheoryData<string, bool> Destroyed => new()
    {
        // what touches the floor zone: a placed piece, a retired piece, a plain body that is no piece at all
        { "Shape", true },
        { "Default", true },
        { "Water", false },
    };

    [Theory]
    [MemberData(nameof(Destroyed))]
    public void Anything_touching_the_destroyer_is_gone_at_the_end_of_that_frame_and_no_life_is_lost(string layer, bool isPiece)
    {
        var floor = new SceneObject("TestDestroyer") { Layer = Layers.NameToLayer("Water") };
        floor.Transform.Position = new Vector3(60f, 30f, 0f);
        var box = floor.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(6f, 1f);
        box.IsTrigger = true;
        floor.AddComponent<ShapeDestoyer>();

        SceneObject thing;
        if (isPiece) thing = Piece(new Vector2(60f, 31.4f), Vector2.Zero, layer);
        else
        {
            thing = new SceneObject("Crate") { Layer = Layers.NameToLayer(layer) };
            thing.Transform.Position = new Vector3(60f, 30.8f, 0f);
            thing.AddComponent<RigidBody2D>().GravityScale = 0f;
            thing.AddComponent<BoxCollider2D>();
        }

        // The frame whose physics step makes the contact also removes the object.
        int frames = 0;
        while (!thing.IsDestroyed && frames < 5)
        {
            double stepped = _s.Host.Clock.FixedTime;
            _s.Frames();
            frames++;
            if (!thing.IsDestroyed) Assert.Equal(stepped, _s.Host.Clock.FixedTime);
        }
        Assert.True(thing.IsDestroyed);
        Assert.Equal(0, Reports);
        Assert.Equal(3, _s.Find<InGameUI>().LivesUI.Count(o => o.ActiveSelf));
    }
}
