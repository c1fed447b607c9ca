using Clipper2Lib;
using nkast.Aether.Physics2D.Dynamics;
using AeVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace StackTide.Engine;

/// <summary>
/// The physics libraries' first calls cost a frame: Clipper's first union about 17 ms and Aether's first bodies and
/// steps about 7 ms, mostly compiling generic code the ahead-of-time build cannot hold. Run on a worker while the
/// window opens, a throwaway union and a throwaway world take that cost, so the first piece of a run does not.
/// </summary>
public static class PhysicsWarmUp
{
    public static void Run()
    {
        var clipper = new ClipperD(4) { PreserveCollinear = false };
        clipper.AddSubject(new PathsD
        {
            new PathD { new(0, 0), new(1, 0), new(1, 1), new(0, 1) },
            new PathD { new(1, 0), new(2, 0), new(2, 1), new(1, 1) },
        });
        clipper.Execute(ClipType.Union, FillRule.NonZero, new PathsD());

        var world = new World(new AeVector2(0f, -9.81f));
        var piece = world.CreateBody(new AeVector2(0f, 0.5f), 0f, BodyType.Dynamic);
        piece.CreateRectangle(2f, 1f, 1f, AeVector2.Zero);
        var ground = world.CreateBody(new AeVector2(0f, -0.5f), 0f, BodyType.Static);
        ground.CreateRectangle(6f, 1f, 1f, AeVector2.Zero);
        // As our own static bodies: no time-of-impact sweep, whose scratch state Aether keeps in statics.
        ground.IgnoreCCD = true;
        var iterations = PhysicsWorld.Iterations();
        for (int i = 0; i < PhysicsWorld.Substeps * 2; i++) world.Step(Clock.FixedStep / PhysicsWorld.Substeps, ref iterations);
    }
}
