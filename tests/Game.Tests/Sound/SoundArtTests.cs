using StackTide.Engine;
using StackTide.Game.Art;

namespace StackTide.Game.Tests.Sound;

public sealed class SoundArtTests
{
    private static readonly SoundSet Set = SoundArt.Build();

    /// <summary>
    /// Single makes a missing name fail, and a duplicated one too.
    /// </summary>
    private static AudioClip Named(string name) => Set.All.Single(c => c.Name == name);

    [Theory]
    [InlineData("uiClick", 0.03, 0.12)]
    [InlineData("swoosh", 0.2, 0.45)]
    [InlineData("shapeDrop", 0.12, 0.35)]
    [InlineData("pop", 0.05, 0.15)]
    [InlineData("waterSplash", 0.5, 0.7)]
    [InlineData("start", 0.3, 0.8)]
    [InlineData("countLoop", 0.015, 0.06)]
    [InlineData("restartAppear", 0.3, 0.8)]
    [InlineData("gameOverScore", 0.4, 1.0)]
    [InlineData("streak", 0.2, 0.6)]
    [InlineData("lifeLost", 0.3, 0.8)]
    [InlineData("streakBreak", 0.15, 0.45)]
    public void Each_clip_is_short_unclipped_centred_and_silent_at_both_ends(string name, double minSeconds, double maxSeconds)
    {
        var clip = Named(name);
        var s = clip.Samples;
        Assert.Equal((44100, 1), (clip.SampleRate, clip.Channels));
        Assert.InRange(clip.Length, minSeconds, maxSeconds);

        float peak = 0;
        double sum = 0;
        foreach (var x in s)
        {
            Assert.True(float.IsFinite(x));
            peak = Math.Max(peak, Math.Abs(x));
            sum += x;
        }
        // The lower bound rejects a nearly silent clip, the upper one samples beyond full scale.
        // The mean below must be close to zero, or the waveform would sit off centre.
        Assert.InRange(peak, 0.1f, 1f);
        Assert.InRange(sum / s.Length, -1e-3, 1e-3);

        // No click when it starts or stops: the first and last quarter millisecond stay near zero.
        const int edge = 11;
        for (int i = 0; i < edge; i++)
        {
            Assert.True(Math.Abs(s[i]) < 0.05f, $"{name} starts loud at sample {i}: {s[i]}");
            Assert.True(Math.Abs(s[^(i + 1)]) < 0.05f, $"{name} ends loud {i} samples before the end: {s[^(i + 1)]}");
        }
        // Stricter than the loop above, which tolerates up to 0.05: the outermost samples must be
        // exactly zero.
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
    }

    [Fact]
    public void The_clips_are_the_same_at_every_build_and_differ_from_each_other()
    {
        var again = SoundArt.Build();
        for (int i = 0; i < Set.All.Count; i++)
            Assert.True(Set.All[i].Samples.SequenceEqual(again.All[i].Samples), $"{Set.All[i].Name} changed between builds");
        Assert.Equal(12, Set.All.Select(c => c.Name).Distinct().Count());
        // Compares 64 samples from a third of the way in, joined into a string so that Distinct
        // compares contents and not array references. The shortest clip allowed above, 0.015 s,
        // has about 661 samples, so the window from 220 to 283 still fits.
        Assert.Equal(12, Set.All.Select(c => string.Join(",", Enumerable.Range(0, 64).Select(k => c.Samples[c.Samples.Length / 3 + k]))).Distinct().Count());
    }

    /// <summary>Zero crossings per second: a rough measure of how high a stretch sounds.</summary>
    private static double Crossings(ReadOnlySpan<float> s, int sampleRate)
    {
        // Counts sign changes between neighbours, with zero taken as positive. A steady tone
        // crosses twice per cycle, so 1000 Hz gives about 2000 per second.
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n * (double)sampleRate / s.Length;
    }

    [Fact]
    public void The_count_tick_is_the_shortest_highest_and_quietest_clip()
    {
        var tick = Named("countLoop");
        float Peak(AudioClip c) { float p = 0; foreach (var x in c.Samples) p = Math.Max(p, Math.Abs(x)); return p; }
        foreach (var other in Set.All.Where(c => c != tick))
        {
            Assert.True(tick.Length < other.Length, other.Name);
            Assert.True(Peak(tick) < Peak(other), other.Name);
        }
        // Pitch is held to a fixed floor, not compared with the other clips: 4000 crossings per
        // second is roughly a 2000 Hz tone.
        Assert.True(Crossings(tick.Samples, 44100) > 4000);
    }

    [Theory]
    [InlineData("lifeLost", -1)]
    [InlineData("streakBreak", -1)]
    [InlineData("swoosh", 1)]
    [InlineData("waterSplash", -1)]
    public void Sliding_clips_move_the_way_they_should(string name, int direction)
    {
        var s = Named(name).Samples;
        int third = s.Length / 3;
        // Only the outer thirds are compared, so the middle of the slide does not matter. Equal
        // rates give a sign of 0, which fails for either direction.
        double early = Crossings(s[..third], 44100), late = Crossings(s[(2 * third)..], 44100);
        Assert.True(Math.Sign(late - early) == direction, $"{name}: {early:F0}/s then {late:F0}/s");
    }

    [Fact]
    public void Assigning_fills_every_clip_field_of_the_manager_each_from_its_own_cue()
    {
        using var host = new GameHost(new HostOptions { RethrowComponentErrors = true, Seed = 1 });
        var m = new SceneObject("SoundManager").AddComponent<SoundManager>();
        SoundArt.AssignTo(m);
        // A clip field with no cue of its own stays empty, or shares a clip: either fails here.
        var fields = typeof(SoundManager).GetFields().Where(f => f.FieldType == typeof(AudioClip)).Select(f => (AudioClip?)f.GetValue(m)).ToList();
        // Reflection finds the clip fields independently of the cue list, so a new AudioClip field
        // without a cue breaks this count. The next check compares in order: the field of cue
        // number i must hold shared clip number i.
        Assert.Equal(SoundArt.Cues.Count, fields.Count);
        Assert.Equal(SoundArt.Shared.All, SoundArt.Cues.Select(c => c.Field(m)));
        Assert.Equal(SoundArt.Cues.Select(c => c.Name), SoundArt.Shared.All.Select(c => c.Name));
        Assert.Equal(fields.Count, fields.Distinct().Count());
    }
}
