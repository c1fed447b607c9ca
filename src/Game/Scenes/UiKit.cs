/*
 * Creates UI scene objects from a Layout and gives back the component that the caller goes on to
 * use. Panel, Label and Image all go through Ui, which makes the object, parents it and copies the
 * layout onto its UIRect. Button and ShadowedLabel are composed from Image and Label. Labels and
 * images are made deaf to the pointer, and Button turns that back on for its face alone.
 */
using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game.Scenes;

/// <summary>Building blocks of the screens: canvases, rectangles, labels, images and buttons from a layout.</summary>
internal static class UiKit
{
    public static Canvas Canvas(string name, int sortOrder, Transform? parent = null)
    {
        var o = SceneKit.Make(name, Vector3.Zero, parent, layer: "UI");
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>
    /// Passing UIRect as T yields a bare rectangle, which is how Panel works.
    /// </summary>
    public static T Ui<T>(string name, Transform parent, Layout layout) where T : Component, new()
    {
        var obj = new SceneObject(name) { Layer = Layers.NameToLayer("UI") };
        // World values are dropped so that the anchors, pivot and size below are read relative to
        // the new parent.
        obj.Transform.SetParent(parent, keepWorldValues: false);
        // Reuses a rectangle the object already has, so that it never gets a second one.
        var rect = obj.GetComponent<UIRect>() ?? obj.AddComponent<UIRect>();
        rect.AnchorMin = layout.AnchorMin;
        rect.AnchorMax = layout.AnchorMax;
        rect.Pivot = layout.Pivot;
        rect.SizeDelta = layout.Size;
        rect.AnchoredPosition = layout.Position;
        // The rectangle exists by now, so asking for UIRect returns it and does not add another.
        // The cast goes through Component because C# has no direct conversion from UIRect to an
        // open T.
        return typeof(T) == typeof(UIRect) ? (T)(Component)rect : obj.AddComponent<T>();
    }

    public static UIRect Panel(string name, Transform parent, Layout layout) => Ui<UIRect>(name, parent, layout);

    public static TextLabel Label(string name, Transform parent, Layout layout, string text, float fontSize, Color color,
        TextAlignment alignment = TextAlignment.Center, string font = TextLabel.DefaultFont)
    {
        var label = Ui<TextLabel>(name, parent, layout);
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.FontName = font;
        label.RaycastTarget = false;
        return label;
    }

    public static UIImage Image(string name, Transform parent, Layout layout, Sprite sprite, Color color, bool preserveAspect = false)
    {
        var image = Ui<UIImage>(name, parent, layout);
        image.Sprite = sprite;
        image.Color = color;
        image.PreserveAspect = preserveAspect;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A raised button face with an optional icon and caption; a click calls <paramref name="onClick"/>.</summary>
    public static Button Button(string name, Transform parent, Layout layout, Sprite face, Color color, Action onClick,
        Sprite? icon = null, string? text = null, float fontSize = 72f)
    {
        var image = Image(name, parent, layout, face, color);
        // Image switched this off. The face needs it on to receive clicks, while the icon and
        // caption stay off and so do not catch the pointer in front of it.
        image.RaycastTarget = true;
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.Add(onClick);
        float h = layout.Size.Y;
        if (icon is not null && text is null)
            Image("Icon", image.Transform, Layout.Centered(0, h * 0.04f, h * 0.62f, h * 0.62f), icon, Color.White, preserveAspect: true);
        if (text is not null)
        {
            // With an icon, the caption moves right to make room. For a 400 by 100 button the icon
            // is 46 square, the shift is 27.6, the icon's centre lies at -117.52 and the caption's
            // at 27.6. Without an icon the shift is 0 and the caption is centred.
            float iconSize = h * 0.46f, shift = icon is null ? 0f : iconSize * 0.6f;
            if (icon is not null)
                Image("Icon", image.Transform, Layout.Centered(-layout.Size.X * 0.28f - shift * 0.2f, h * 0.04f, iconSize, iconSize), icon, Color.White, preserveAspect: true);
            Label("Text", image.Transform, Layout.Centered(shift, h * 0.04f, layout.Size.X, h), text, fontSize, Color.White, font: Fonts.Bold);
        }
        return button;
    }

    /// <summary>A label over a softer copy of itself a little below and to the right, for titles on the sky.</summary>
    public static TextLabel ShadowedLabel(string name, Transform parent, Layout layout, string text, float fontSize, Color color, Color shadow, float drop)
    {
        // A drop of 10 puts the copy 6 to the right and 10 down.
        var shadowLayout = layout with { Position = layout.Position + new Vector2(drop * 0.6f, -drop) };
        // Made before the main label, as the earlier sibling. Only the main label is returned, and
        // this copy keeps the text given here.
        Label(name + "Shadow", parent, shadowLayout, text, fontSize, shadow, font: Fonts.Bold);
        return Label(name, parent, layout, text, fontSize, color, font: Fonts.Bold);
    }
}
