using StackTide.Tests.Shared;

namespace StackTide.Game.Tests.Screens;

/// <summary>A settled screen makes no garbage frame after frame, so the collector never interrupts a player who only looks.</summary>
public class FrameBytesTests
{
    [Fact]
    public void Once_settled_nearly_every_frame_on_every_screen_allocates_nothing()
    {
        const int frames = 120;
        var allocating = new Dictionary<ScreenTour.Screen, List<long>>();
        using var tour = new ScreenTour();
        tour.Visit(settle: 2f, screen =>
        {
            var seen = allocating[screen] = [];
            for (int i = 0; i < (screen == ScreenTour.Screen.Splash ? 20 : frames); i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                tour.Frames(1);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes != 0) seen.Add(bytes);
            }
        });
        Assert.Equal(Enum.GetValues<ScreenTour.Screen>(), allocating.Keys);
        // The odd frame does work and may allocate: a cloud comes round again, a service answers, an ad refreshes.
        Assert.All(allocating, kv => Assert.True(kv.Value.Count <= 4, $"{kv.Key}: {kv.Value.Count} frames allocated ({string.Join(", ", kv.Value.Take(8))} B...)"));
    }
}
