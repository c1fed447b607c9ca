using StackTide.Engine;

namespace StackTide.Game.Scenes;

/// <summary>The frame rate in the bottom-right corner, small and quiet, above where the banner strip shows.</summary>
internal static class FpsReadout
{
    private const float BannerStrip = 160f;
    private static readonly Layout Corner = Layout.At(Layout.BottomRight, -40, BannerStrip + 16, 260, 50, pivot: Layout.BottomRight);

    public static FpsDisplayTMP Build(Canvas canvas)
    {
        var label = UiKit.Label("FpsDisplay", canvas.Transform, Corner, "", 32f, Color.White.WithAlpha(0.85f), TextAlignment.BottomRight);
        return label.SceneObject.AddComponent<FpsDisplayTMP>();
    }
}
