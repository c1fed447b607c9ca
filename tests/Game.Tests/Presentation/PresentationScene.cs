using System.Numerics;
using StackTide.Engine;
using StackTide.Game;

namespace StackTide.Game.Tests.Presentation;

/// <summary>A headless host with the game's tables and one small test scene built by the test's own code.</summary>
public sealed class PresentationScene : IDisposable
{
    public const string Scene = "PresentationTest";
    public const float Dt = 1f / 60f;

    public readonly GameHost Host;

    public PresentationScene(Action build, int seed = 1, Func<double>? realTime = null)
    {
        Globals.ResetForNewProcess();
        Host = new GameHost(new HostOptions { RethrowComponentErrors = true, Seed = seed, RealTime = realTime });
        ProjectTables.Apply();
        Host.Scenes.Register(Scene, build);
        Host.Scenes.LoadNow(Scene);
    }

    public void Frames(int count, float dt = Dt) => Host.RunFrames(count, dt);

    public void Seconds(float seconds, float dt = Dt) => Host.RunSeconds(seconds, dt);

    public void Dispose()
    {
        Host.Dispose();
        Globals.ResetForNewProcess();
    }

    /// <summary>An orthographic camera tagged as the main one.</summary>
    public static Camera MakeCamera(Vector3 position, float size = 5f, float aspect = 0.5f)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = position;
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = size;
        cam.Aspect = aspect;
        return cam;
    }

    /// <summary>A static box on the layer of placed pieces, spanning the given world rectangle.</summary>
    public static BoxCollider2D MakeTowerBox(float xMin, float xMax, float yMin, float yMax, string layer = "Shape")
    {
        var o = new SceneObject("Tower") { Layer = Layers.NameToLayer(layer) };
        o.Transform.Position = new Vector3((xMin + xMax) / 2f, (yMin + yMax) / 2f, 0f);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(xMax - xMin, yMax - yMin);
        return box;
    }
}

/// <summary>A stand-in for the tower height meter: reports whatever top the test sets.</summary>
public sealed class FakeTowerTop : Component, ITowerTopSource
{
    public float TopY { get; set; } = float.NegativeInfinity;
}
