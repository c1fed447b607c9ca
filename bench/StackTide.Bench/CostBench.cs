using System.Diagnostics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using StackTide.Engine;
using StackTide.Game;
using Vector2 = System.Numerics.Vector2;

namespace StackTide.Bench;

/// <summary>
/// Cost of one fixed step with many resting pieces: the game's pieces in our world (a whole host frame of one fixed
/// step), against the same fixtures as bare bodies in a bare Aether world stepped with the same substeps and iterations.
/// </summary>
public static class CostBench
{
    private const float GroundTop = 0f;
    private const float SettleSeconds = 4f;
    private const int AwakeWarmup = 50;
    private const int Block = 25;

    /// <summary>Pieces, and the wall that holds them: bands of T pairs (one flat side down, the next flat side up).</summary>
    private static readonly Case[] Cases = [new(50, 5, 5, 1000), new(200, 10, 10, 600), new(500, 25, 10, 300)];

    private readonly record struct Case(int Pieces, int PairsPerBand, int Bands, int Steps);

    public readonly record struct Stats(double MedianMs, double P95Ms, double BytesPerStep, int Awake, int Asleep, int Contacts, int Pairs);

    public static void Run()
    {
        Console.WriteLine($"cost: one fixed step of {Clock.FixedStep} s ({PhysicsWorld.Substeps} substeps, {PhysicsWorld.VelocityIterations}/{PhysicsWorld.PositionIterations} iterations)");
        Console.WriteLine("  a packed wall of T pieces, bands of pairs turned flat side down and flat side up, each piece 2 rectangles;");
        Console.WriteLine($"  {SettleSeconds} s to settle, then timed; 'kept awake' turns sleeping off and waits {AwakeWarmup} steps first;");
        Console.WriteLine($"  ours and bare are timed in alternating blocks of {Block} steps, so a change in the machine's load hits both.");
        Console.WriteLine("  ours: a host frame of one fixed step (sync, gravity, 4 world steps, write-back, contact calls, interpolation)");

        // The first pass warms up the JIT (tiered compilation included) and is not printed.
        Measure(Cases[0]);

        Console.WriteLine("  pieces  state         world  awake asleep touching/pairs  median ms  p95 ms  B/step   ours/bare");
        foreach (var c in Cases)
        {
            var (rest, awake) = Measure(c);
            Row(c.Pieces, "resting", rest);
            Row(c.Pieces, "kept awake", awake);
        }
    }

    private static void Row(int pieces, string state, (Stats Ours, Stats Bare) s)
    {
        var (o, b) = s;
        Console.WriteLine($"  {pieces,6}  {state,-12}  ours  {o.Awake,6} {o.Asleep,6} {o.Contacts,8}/{o.Pairs,-5}  {o.MedianMs,9:0.000}  {o.P95Ms,6:0.000}  {o.BytesPerStep,6:0}   {o.MedianMs / b.MedianMs,5:0.00}×");
        Console.WriteLine($"  {"",6}  {"",-12}  bare  {b.Awake,6} {b.Asleep,6} {b.Contacts,8}/{b.Pairs,-5}  {b.MedianMs,9:0.000}  {b.P95Ms,6:0.000}  {b.BytesPerStep,6:0}");
    }

    private static ((Stats Ours, Stats Bare) Resting, (Stats Ours, Stats Bare) Awake) Measure(Case c)
    {
        float groundWidth = 4 * c.PairsPerBand + 6;
        using var ours = new Ours(groundWidth, c.PairsPerBand, c.Bands);
        if (ours.Bodies.Count != c.Pieces) throw new InvalidOperationException($"the wall has {ours.Bodies.Count} pieces, not {c.Pieces}");
        var bare = new BareWorld(ours.Copies, GroundTop, groundWidth);

        int settle = (int)MathF.Round(SettleSeconds / Clock.FixedStep);
        ours.Step(settle);
        bare.Step(settle);
        var rest = Time(ours, bare, c.Steps);

        ours.KeepAwake();
        bare.KeepAwake();
        ours.Step(AwakeWarmup);
        bare.Step(AwakeWarmup);
        var awake = Time(ours, bare, c.Steps);
        return (rest, awake);
    }

    // ---- ours ----

    private sealed class Ours : IStepper, IDisposable
    {
        private readonly PieceScene _scene;
        public readonly List<RigidBody2D> Bodies;
        public readonly List<BodyCopy> Copies;

        public Ours(float groundWidth, int pairs, int bands)
        {
            _scene = new PieceScene(seed: 1, groundWidth, GroundTop);
            Bodies = BuildWall(_scene, pairs, bands);
            _scene.Release();
            Copies = Bodies.Select(BodyCopy.Of).ToList();
        }

        /// <summary>Frames of exactly one fixed step each.</summary>
        public void Step(int n)
        {
            var host = _scene.Host;
            for (int i = 0; i < n; i++)
            {
                double before = host.Clock.FixedTime;
                host.RunFrame(Clock.FixedStep);
                if (Math.Abs(host.Clock.FixedTime - before - Clock.FixedStep) > 1e-4)
                    throw new InvalidOperationException("a frame did not run exactly one fixed step");
            }
        }

        public void KeepAwake()
        {
            foreach (var rb in Bodies) rb.Body!.SleepingAllowed = false;
        }

        public Stats Counts()
        {
            int awake = Bodies.Count(rb => rb.IsAwake);
            var all = new HashSet<Contact>();
            foreach (var rb in Bodies)
                for (var e = rb.Body!.ContactList; e is not null; e = e.Next) all.Add(e.Contact);
            return new Stats(0, 0, 0, awake, Bodies.Count - awake, all.Count(c => c.IsTouching), all.Count);
        }

        public void Dispose() => _scene.Dispose();
    }

    /// <summary>
    /// Bands two cells high. In a band a T with its flat side down and, two cells to the right, one with its flat side
    /// up fill both rows between them (the second lies partly on the first and on the next pair); pairs repeat every
    /// four cells, and each band lies on the one below. Every piece starts one contact gap from what it rests on and
    /// from its neighbours, so the wall starts close to rest.
    /// </summary>
    private static List<RigidBody2D> BuildWall(PieceScene scene, int pairs, int bands)
    {
        float g = StabilityBench.ContactGap;
        float pairPitch = 4f + 2f * g;
        float left = -pairs * pairPitch / 2f;
        var bodies = new List<RigidBody2D>();
        for (int b = 0; b < bands; b++)
        {
            float bottom = scene.GroundTop + g + b * (2f + 2f * g);
            for (int p = 0; p < pairs; p++)
            {
                // A T's origin is at the centre of its cells' pivots: one cell right of its leftmost cell, half a cell up.
                float x = left + p * pairPitch + 1f;
                bodies.Add(scene.Piece(TetrominoType.T, Rotation.R0, new Vector2(x, bottom + 1f)));
                bodies.Add(scene.Piece(TetrominoType.T, Rotation.R180, new Vector2(x + 2f + g, bottom + g + 1f)));
            }
        }
        return bodies;
    }

    // ---- timing ----

    /// <summary>Times <paramref name="steps"/> single steps of each world in alternating blocks; counts are taken after the last.</summary>
    private static (Stats Ours, Stats Bare) Time(IStepper ours, IStepper bare, int steps)
    {
        IStepper[] worlds = [ours, bare];
        var samples = new[] { new long[steps], new long[steps] };
        var bytes = new long[2];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (int start = 0; start < steps; start += Block)
        {
            for (int w = 0; w < worlds.Length; w++)
            {
                for (int i = start; i < Math.Min(steps, start + Block); i++)
                {
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    worlds[w].Step(1);
                    long t1 = Stopwatch.GetTimestamp();
                    bytes[w] += GC.GetAllocatedBytesForCurrentThread() - b0;
                    samples[w][i] = t1 - t0;
                }
            }
        }
        return (Summary(samples[0], bytes[0], ours.Counts()), Summary(samples[1], bytes[1], bare.Counts()));
    }

    private static Stats Summary(long[] ticks, long bytes, Stats counts)
    {
        Array.Sort(ticks);
        int n = ticks.Length;
        return counts with
        {
            MedianMs = Ms(ticks[n / 2]),
            P95Ms = Ms(ticks[(int)Math.Min(n - 1, Math.Ceiling(n * 0.95) - 1)]),
            BytesPerStep = bytes / (double)n,
        };

        static double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
    }
}
