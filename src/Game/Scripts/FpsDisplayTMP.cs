using System.Globalization;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>The frame rate in its object's label: every interval of unscaled time, the mean of the frames' own rates since the last refresh.</summary>
[RequiresComponent(typeof(TextLabel))]
public class FpsDisplayTMP : Component
{
    /// <summary>Seconds between FPS updates.</summary>
    public float updateInterval = 0.5f;
    private const string Suffix = " FPS";
    private TextLabel fpsText = null!;
    private float timeLeft;
    private float accum;
    private int frames;
    private float fps;

    /// <summary>The average shown last.</summary>
    public float Fps => fps;

    protected override void OnCreate()
    {
        fpsText = GetComponent<TextLabel>()!;
        timeLeft = updateInterval;
    }

    protected override void OnFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        timeLeft -= dt;
        if (dt > 0f) accum += 1f / dt;
        frames++;
        if (timeLeft > 0f) return;
        fps = accum / frames;
        // Written into a buffer first: the same reading as the label's leaves it alone, so a steady rate allocates nothing.
        Span<char> text = stackalloc char[48];
        if (fps.TryFormat(text, out int n, "F1", CultureInfo.CurrentCulture) && n + Suffix.Length <= text.Length)
        {
            Suffix.AsSpan().CopyTo(text[n..]);
            var reading = text[..(n + Suffix.Length)];
            if (!reading.SequenceEqual(fpsText.Text)) fpsText.Text = reading.ToString();
        }
        else fpsText.Text = string.Format(CultureInfo.CurrentCulture, "{0:F1} FPS", fps);
        timeLeft = updateInterval;
        accum = 0f;
        frames = 0;
    }
}
