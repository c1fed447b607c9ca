/*
 * Supplies the helpers that scenes assemble their objects with. The static ones need no kit: Make
 * creates a placed object, and MainCamera and Sound build on it. The instance methods use the
 * sprites and the physics material that a kit takes up when constructed, so a scene creates one
 * kit and passes it to its builders, as MainScene does.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Game.Art;

namespace StackTide.Game.Scenes;

/// <summary>The art and the small building blocks the game's scenes share.</summary>
internal sealed class SceneKit
{
    public static readonly Color Sky = new(0.55f, 0.78f, 0.93f);
    public static readonly Color WaterTint = new(0.16f, 0.45f, 0.72f, 0.88f);

    public readonly Sprite Block = SceneArt.Block;
    public readonly Sprite Solid = SceneArt.Solid;
    public readonly Sprite Platform = SceneArt.Platform;
    public readonly Sprite Slot = SceneArt.Slot;
    /// <summary>
    /// One material per kit, so the colliders given it share a single friction setting.
    /// </summary>
    public readonly PhysicsMaterial2D Sticky = new("Sticky", friction: 0.6f, bounciness: 0f);

    /// <summary>
    /// The position is in world space even with a parent: under a parent at x 200, a position of x
    /// 1 still ends at world x 1. It is set after the parent because attaching without keeping
    /// world values would reinterpret an earlier position as local. A null layer leaves the object
    /// on its default layer.
    /// </summary>
    public static SceneObject Make(string name, Vector3 position, Transform? parent = null, string? layer = null)
    {
        var o = new SceneObject(name);
        if (layer is not null) o.Layer = Layers.NameToLayer(layer);
        if (parent is not null) o.Transform.SetParent(parent, keepWorldValues: false);
        o.Transform.Position = position;
        return o;
    }

    /// <summary>
    /// The size is half the visible height, so 8 shows 16 world units.
    /// </summary>
    public static Camera MainCamera(Vector3 position, float size)
    {
        var o = Make("Main Camera", position);
        o.Tag = Camera.MainCameraTag;
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = size;
        cam.BackgroundColor = Sky;
        return cam;
    }

    public SpriteRenderer SpriteObject(string name, Sprite sprite, Vector3 position, Vector2 scale, Color color, int order, string sortingLayer = "Default")
    {
        var o = Make(name, position);
        // The scale multiplies the sprite's own size, so it equals the size in world units only
        // for a sprite one unit wide and high.
        o.Transform.LocalScale = new Vector3(scale, 1);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Color = color;
        sr.SortingOrder = order;
        sr.SortingLayerName = sortingLayer;
        return sr;
    }

    /// <summary>The one kept sound manager, with the game's clips.</summary>
    public static SoundManager Sound()
    {
        var manager = Make("SoundManager", Vector3.Zero).AddComponent<SoundManager>();
        SoundArt.AssignTo(manager);
        return manager;
    }

    /// <summary>The cell template every piece is copied from: one bevelled square, one unit wide.</summary>
    public SceneObject BlockTemplate()
    {
        var t = SceneObject.CreateTemplate("Block");
        // The template carries just a renderer and its sprite; colour, layer and collider are not
        // part of it.
        t.AddComponent<SpriteRenderer>().Sprite = Block;
        return t;
    }

    /// <summary>The platform the tower stands on, its top at <paramref name="topY"/>.</summary>
    public SceneObject Ground(float topY, float width = 6f)
    {
        // The box is 1 high, so its centre lies half a unit below the top: topY 0 gives a platform
        // from y -1 to 0. The width applies to the collider, while the picture is made for 6, the
        // default, where the two agree.
        var o = Make("Ground", new Vector3(0, topY - 0.5f, 0), layer: "Ground");
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, 1f);
        box.SharedMaterial = Sticky;
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = Platform;
        sr.SortingOrder = 1;
        return o;
    }
}
