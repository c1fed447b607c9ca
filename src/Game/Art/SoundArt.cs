using StackTide.Engine;

namespace StackTide.Game.Art;

/// <summary>
/// Synthesizes the sound effects: 44.1 kHz mono, deterministic, each with a soft attack and decay that starts
/// and ends in silence, no offset and headroom below full scale.
/// </summary>
public static class SoundArt
{
    public const int SampleRate = 44100;

    private static readonly Lazy<SoundSet> _shared = new(Build);

    /// <summary>One set for the whole process, so a backend converts each clip only once.</summary>
    public static SoundSet Shared => _shared.Value;

    /// <summary>
    /// Starts making the shared set on a worker thread (about 35-90 ms of synthesis), so the scene that assigns the
    /// clips finds them made instead of making them while the first frame waits.
    /// </summary>
    public static void PrepareAhead() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        // An exception escaping a worker thread ends the process; the set keeps it, and the scene's use throws it.
        try { _ = _shared.Value; }
        catch (Exception) { }
    });

    /// <summary>The manager's field that a cue's clip fills.</summary>
    public delegate ref AudioClip? ClipField(SoundManager manager);

    /// <summary>One sound cue: the clip's name, how it is made, and the manager's field it fills.</summary>
    public sealed record Cue(string Name, Func<AudioClip> Make, ClipField Field);

    /// <summary>Every sound the game makes, said once: a new cue is a row here, a field and a cue method on the manager.</summary>
    public static readonly IReadOnlyList<Cue> Cues =
    [
        new("uiClick", UiClick, m => ref m.uiClickClip),
        new("swoosh", Swoosh, m => ref m.swooshClip),
        new("shapeDrop", ShapeDrop, m => ref m.shapeDropClip),
        new("pop", Pop, m => ref m.popClip),
        new("waterSplash", WaterSplash, m => ref m.waterSplashClip),
        new("start", Start, m => ref m.StartClip),
        new("countLoop", CountTick, m => ref m.countLoopSfx),
        new("restartAppear", RestartAppear, m => ref m.restartAppearSfx),
        new("gameOverScore", GameOverScore, m => ref m.GameOverScoreClip),
        new("streak", Streak, m => ref m.StreakClip),
        new("lifeLost", LifeLost, m => ref m.LifeLostClip),
        new("streakBreak", StreakBreak, m => ref m.StreakBreakClip),
    ];

    public static SoundSet Build() => new(Cues.Select(cue => cue.Make()).ToArray());

    /// <summary>A button press: a short, slightly falling blip with a tiny knock.</summary>
    public static AudioClip UiClick()
    {
        var s = Buffer(0.07);
        var noise = new Noise(11);
        double phase = 0, lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = T(i);
            double f = 1250 + 650 * Math.Exp(-t / 0.008);
            phase += Tau * f / SampleRate;
            lp += 0.35 * (noise.Next() - lp);
            s[i] = (float)(Decay(t, 0.001, 0.014) * (Math.Sin(phase) + 0.25 * lp * Math.Exp(-t / 0.004)));
        }
        return Finish(s, "uiClick", 0.55);
    }

    /// <summary>Picking up or putting back a piece: air through a band that sweeps upwards.</summary>
    public static AudioClip Swoosh()
    {
        const double length = 0.32;
        var s = Buffer(length);
        var noise = new Noise(23);
        BandPass first = new(), second = new();
        for (int i = 0; i < s.Length; i++)
        {
            double u = T(i) / length;
            double centre = 300 * Math.Pow(2400 / 300.0, u);
            // Two narrow stages in a row, so the sweep is heard as a moving band rather than a hiss.
            double x = second.Step(first.Step(noise.Next(), centre, 3), centre, 3);
            double env = Math.Pow(Math.Sin(Math.PI * Math.Pow(u, 0.7)), 2);
            s[i] = (float)(x * env);
        }
        return Finish(s, "swoosh", 0.45);
    }

    /// <summary>A piece landing: a soft, low wooden knock.</summary>
    public static AudioClip ShapeDrop()
    {
        var s = Buffer(0.24);
        var noise = new Noise(37);
        double body = 0, knock = 0, lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = T(i);
            body += Tau * (95 + 70 * Math.Exp(-t / 0.03)) / SampleRate;
            knock += Tau * 410.0 / SampleRate;
            lp += 0.08 * (noise.Next() - lp);
            double x = Decay(t, 0.003, 0.055) * Math.Sin(body)
                       + 0.35 * Decay(t, 0.002, 0.018) * Math.Sin(knock)
                       + 0.6 * Decay(t, 0.0015, 0.006) * lp;
            s[i] = (float)x;
        }
        return Finish(s, "shapeDrop", 0.8);
    }

    /// <summary>A quick upward pop.</summary>
    public static AudioClip Pop()
    {
        var s = Buffer(0.1);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = T(i);
            phase += Tau * (380 + 900 * (1 - Math.Exp(-t / 0.012))) / SampleRate;
            s[i] = (float)(Decay(t, 0.002, 0.022) * Math.Sin(phase));
        }
        return Finish(s, "pop", 0.6);
    }

    /// <summary>A piece hitting the water: a noise burst whose brightness falls away, with a few bubbles.</summary>
    public static AudioClip WaterSplash()
    {
        const double length = 0.6;
        var s = Buffer(length);
        var noise = new Noise(41);
        LowPass stage1 = new(), stage2 = new(), stage3 = new();
        var bubbles = new (double at, double f, double sweep)[] { (0.05, 520, 1.9), (0.12, 700, 1.6), (0.2, 430, 2.1), (0.29, 610, 1.8), (0.37, 820, 1.5) };
        var phases = new double[bubbles.Length];
        for (int i = 0; i < s.Length; i++)
        {
            double t = T(i);
            double cutoff = 300 + 4200 * Math.Exp(-t / 0.08);
            // Three gentle stages roll off the hiss above the falling cutoff.
            double x = 2.5 * stage3.Step(stage2.Step(stage1.Step(noise.Next(), cutoff), cutoff), cutoff) * Decay(t, 0.004, 0.16);
            for (int b = 0; b < bubbles.Length; b++)
            {
                double dt = t - bubbles[b].at;
                if (dt < 0) continue;
                phases[b] += Tau * bubbles[b].f * (1 + (bubbles[b].sweep - 1) * Math.Min(1, dt / 0.04)) / SampleRate;
                x += 0.22 * Decay(dt, 0.002, 0.018) * Math.Sin(phases[b]);
            }
            s[i] = (float)(x * Tail(t, length, 0.15));
        }
        return Finish(s, "waterSplash", 0.7);
    }

    /// <summary>A run begins: two rising bell notes.</summary>
    public static AudioClip Start() => Notes("start", 0.55, 0.7, (0.0, 523.25, 0.22), (0.12, 783.99, 0.3));

    /// <summary>One tick of the results count-up: short, high and quiet, made to repeat quickly.</summary>
    public static AudioClip CountTick()
    {
        var s = Buffer(0.035);
        for (int i = 0; i < s.Length; i++)
        {
            double t = T(i);
            s[i] = (float)(Decay(t, 0.0008, 0.006) * (Math.Sin(Tau * 3300 * t) + 0.3 * Math.Sin(Tau * 6600 * t)));
        }
        return Finish(s, "countLoop", 0.28);
    }

    /// <summary>The restart button appears: a rising three-note chime.</summary>
    public static AudioClip RestartAppear() =>
        Notes("restartAppear", 0.6, 0.62, (0.0, 659.25, 0.2), (0.08, 830.61, 0.22), (0.16, 987.77, 0.3));

    /// <summary>The score is shown: a soft major chord that swells and fades.</summary>
    public static AudioClip GameOverScore()
    {
        const double length = 0.75;
        var s = Buffer(length);
        double[] chord = [523.25, 659.25, 783.99];
        for (int i = 0; i < s.Length; i++)
        {
            double t = T(i);
            double x = 0;
            foreach (var f in chord) x += Math.Sin(Tau * f * t) + 0.2 * Math.Sin(Tau * 2 * f * t);
            s[i] = (float)(x * Decay(t, 0.06, 0.22) * Tail(t, length, 0.2));
        }
        return Finish(s, "gameOverScore", 0.6);
    }

    /// <summary>The streak rises: one bright chime (the cue raises its pitch with the streak).</summary>
    public static AudioClip Streak() => Notes("streak", 0.38, 0.6, (0.0, 880.0, 0.12));

    /// <summary>A life is lost: a tone that slides down.</summary>
    public static AudioClip LifeLost()
    {
        const double length = 0.55;
        var s = Buffer(length);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = T(i);
            double f = 540 * Math.Pow(210 / 540.0, t / length);
            phase += Tau * f / SampleRate;
            double x = Math.Sin(phase) + 0.3 * Math.Sin(2 * phase) + 0.12 * Math.Sin(3 * phase);
            s[i] = (float)(x * Decay(t, 0.006, 0.3) * Tail(t, length, 0.12));
        }
        return Finish(s, "lifeLost", 0.65);
    }

    /// <summary>A streak ends: two short falling notes.</summary>
    public static AudioClip StreakBreak() => Notes("streakBreak", 0.32, 0.55, (0.0, 659.25, 0.05), (0.12, 440.0, 0.07));

    /// <summary>Sets every clip field of the manager from the shared set.</summary>
    public static void AssignTo(SoundManager manager)
    {
        var clips = Shared.All;
        for (int i = 0; i < Cues.Count; i++) Cues[i].Field(manager) = clips[i];
    }

    // ---- building blocks ----

    private const double Tau = 2 * Math.PI;

    private static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * SampleRate)];

    private static double T(int i) => (double)i / SampleRate;

    /// <summary>A smooth rise over <paramref name="attack"/> seconds, then an exponential fall with time constant <paramref name="tau"/>.</summary>
    private static double Decay(double t, double attack, double tau)
    {
        if (t < 0) return 0;
        double rise = t < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * t / attack) : 1;
        return rise * Math.Exp(-Math.Max(0, t - attack) / tau);
    }

    /// <summary>1 until the last <paramref name="fade"/> seconds, then a cosine down to 0 at the end.</summary>
    private static double Tail(double t, double length, double fade)
    {
        double left = length - t;
        return left >= fade ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * Math.Max(0, left) / fade);
    }

    /// <summary>Bell-like notes: (start, frequency, decay time constant) each, with a few inharmonic partials.</summary>
    private static AudioClip Notes(string name, double length, double peak, params (double at, double f, double tau)[] notes)
    {
        var s = Buffer(length);
        (double ratio, double gain, double decay)[] partials = [(1, 1, 1), (2.0, 0.45, 0.6), (3.01, 0.2, 0.4), (4.2, 0.12, 0.25)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = T(i);
            double x = 0;
            foreach (var n in notes)
            {
                double dt = t - n.at;
                if (dt < 0) continue;
                foreach (var p in partials)
                    x += p.gain * Decay(dt, 0.003, n.tau * p.decay) * Math.Sin(Tau * n.f * p.ratio * dt);
            }
            s[i] = (float)(x * Tail(t, length, 0.06));
        }
        return Finish(s, name, peak);
    }

    /// <summary>Takes out any offset, closes both ends in silence and scales the loudest sample to <paramref name="peak"/>.</summary>
    private static AudioClip Finish(float[] s, string name, double peak)
    {
        double mean = 0;
        foreach (var x in s) mean += x;
        mean /= s.Length;
        int edge = Math.Min(s.Length / 4, (int)(0.002 * SampleRate));
        for (int i = 0; i < s.Length; i++)
        {
            double w = 1;
            if (i < edge) w = 0.5 - 0.5 * Math.Cos(Math.PI * i / edge);
            else if (i >= s.Length - edge) w = 0.5 - 0.5 * Math.Cos(Math.PI * (s.Length - 1 - i) / edge);
            s[i] = (float)((s[i] - mean) * w);
        }
        float max = 0;
        foreach (var x in s) max = Math.Max(max, Math.Abs(x));
        if (max > 0)
        {
            float k = (float)(peak / max);
            for (int i = 0; i < s.Length; i++) s[i] *= k;
        }
        return new AudioClip(s, SampleRate, 1, name);
    }

    /// <summary>Seeded white noise in -1..1, the same every run.</summary>
    private sealed class Noise(uint seed)
    {
        private uint _state = seed * 2654435761u | 1u;

        public double Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (double)uint.MaxValue * 2 - 1;
        }
    }

    /// <summary>One-pole low-pass with a cutoff that may change every sample.</summary>
    private sealed class LowPass
    {
        private double _y;

        public double Step(double x, double cutoff)
        {
            double a = 1 - Math.Exp(-Tau * cutoff / SampleRate);
            _y += a * (x - _y);
            return _y;
        }
    }

    /// <summary>State-variable band-pass with a moving centre.</summary>
    private sealed class BandPass
    {
        private double _low, _band;

        public double Step(double x, double centre, double q)
        {
            double f = 2 * Math.Sin(Math.PI * Math.Min(centre, SampleRate / 6.0) / SampleRate);
            double high = x - _low - _band / q;
            _band += f * high;
            _low += f * _band;
            return _band;
        }
    }
}
