using System.Numerics;
using StackTide.Engine;
using StackTide.Game.Art;

namespace StackTide.Game.Scenes;

/// <summary>
/// The first scene: the game's title over the sky while the services start, with the kept managers that receive
/// their answers (ads, social platform, attribution) and the start-up that then loads the game scene.
/// </summary>
public static class SplashScene
{
    public const string Name = "SplashScene";

    /// <summary>Where a deployment supplies the attribution developer key: the environment first, then the stored settings.</summary>
    public const string DevKeyVariable = "STACKTIDE_APPSFLYER_DEV_KEY";
    public const string DevKeySetting = "AppsFlyerDevKey";

    public static void Build()
    {
        var cam = SceneKit.MainCamera(new Vector3(0, 0, -10), MainScene.MainCameraSize);
        var sky = SceneKit.Make("Background", Vector3.Zero);
        var skyRenderer = sky.AddComponent<SpriteRenderer>();
        skyRenderer.Sprite = SceneArt.Sky;
        skyRenderer.SortingLayerName = "Background";
        sky.AddComponent<BackgroundFitOrthoCam>().cam = cam;

        var canvas = SceneKit.Make("Canvas", Vector3.Zero, layer: "UI").AddComponent<Canvas>();
        var title = new SceneObject("Title") { Layer = Layers.NameToLayer("UI") };
        title.Transform.SetParent(canvas.Transform, keepWorldValues: false);
        var rect = title.AddComponent<UIRect>();
        rect.AnchorMin = new Vector2(0f, 0.5f);
        rect.AnchorMax = new Vector2(1f, 0.5f);
        rect.SizeDelta = new Vector2(0, 300);
        rect.AnchoredPosition = new Vector2(0, 260);
        var label = title.AddComponent<TextLabel>();
        label.Text = "StackTide";
        label.FontName = "DejaVuSans-Bold";
        label.FontSize = 180f;
        label.Color = UiArt.Ink;
        label.RaycastTarget = false;

        SceneKit.Make("AdsManager", Vector3.Zero).AddComponent<AdsManager>();
        SceneKit.Make("FacebookManager", Vector3.Zero).AddComponent<FacebookManager>();
        var attribution = SceneKit.Make("AppsFlyerInit", Vector3.Zero).AddComponent<AppsFlyerInit>();
        attribution.devkey = DevKey();
        SceneKit.Make("SplashInitializer", Vector3.Zero).AddComponent<SplashInitializer>();
    }

    /// <summary>The key exactly as supplied; empty when none is, and the service then stays off.</summary>
    private static string DevKey()
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable(DevKeyVariable);
        return !string.IsNullOrEmpty(fromEnvironment) ? fromEnvironment : Settings.GetString(DevKeySetting, "");
    }
}
