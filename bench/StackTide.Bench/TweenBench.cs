/*
 * Gives each scene object one of four tween set-ups in turn, then times the host's tween step
 * apart from the rest of the frame. Ten whole frames run first, so start-up work stays outside the
 * figures. The timed loop then calls the tween update directly, with 1/60 s for both arguments.
 */
using System.Diagnostics;
using System.Numerics;
using StackTide.Engine;

namespace StackTide.Bench;

/// <summary>Cost of stepping many live tweens: time per frame and bytes allocated per frame once they run.</summary>
public static class TweenBench
{
    public static void Run(int tweens = 1000, int frames = 600)
    {
        using var host = new GameHost(new HostOptions { Seed = 1 });
        var objects = new List<SceneObject>();
        for (int i = 0; i < tweens; i++)
        {
            var o = new SceneObject($"o{i}");
            objects.Add(o);
            switch (i % 4)
            {
                case 0: Tweens.Move(o.Transform, new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo).BindTo(o); break;
                case 1: Tweens.Scale(o.Transform, 2f, 0.7f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Restart); break;
                case 2: Tweens.Fade(o.AddComponent<SpriteRenderer>(), 0.2f, 0.3f).SetLoops(-1, LoopType.Yoyo).SetUnscaledTime(); break;
                default:
                    Tweens.Sequence()
                        .Append(Tweens.Scale(o.Transform, 1.5f, 0.5f))
                        .Append(Tweens.Scale(o.Transform, 1f, 0.5f))
                        .AppendCallback(static () => { })
                        .SetUnscaledTime();
                    break;
            }
        }
        host.RunFrames(10); // first steps take their start values

        // The tween step on its own, as the host calls it once a frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Tweens.Update(1f / 60f, 1f / 60f);
        sw.Stop();
        // Counts this thread only. The Stopwatch made after the first reading is included, but
        // spread over 600 steps it rounds away.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"tweens: {tweens} live, {frames} steps");
        // For example, 300 ms over 600 steps and 1000 tweens prints 0.500 ms a step and 0.50 us a
        // tween.
        Console.WriteLine($"  one step: {sw.Elapsed.TotalMilliseconds / frames:0.000} ms ({sw.Elapsed.TotalMilliseconds * 1000 / frames / tweens:0.00} us a tween), {bytes / (double)frames:0} B allocated a step");
        GC.KeepAlive(objects);
    }
}
