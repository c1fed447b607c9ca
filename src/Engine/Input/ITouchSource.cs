namespace StackTide.Engine;

/// <summary>Where a frame's touches come from: the window, or a test's script.</summary>
public interface ITouchSource
{
    /// <summary>Fills <paramref name="touches"/> with this frame's touches, in finger order.</summary>
    void Poll(List<Touch> touches);
}
