/*
 * Builds a small headless game for tests and undoes its process-wide state afterwards. The
 * constructor resets the globals, creates the host, applies the project tables, then makes the
 * sound object, the block template and the slots the generator draws on. Tests advance time
 * through Frames and must dispose the fixture, because the globals and layer collisions are static
 * and outlive the host.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Game;
using StackTide.Game.Art;

namespace StackTide.Game.Tests.Support;

/// <summary>A headless host with the game's tables, a block template, a sound manager and a tray generator of three slots.</summary>
public class TrayFixture : IDisposable
{
    /// <summary>
    /// A power of two, so the step is exact in binary: 64 frames add up to exactly 1 second, with
    /// no rounding drift.
    /// </summary>
    public const float Frame = 1f / 64f;
    public readonly GameHost Host;
    public readonly SceneObject BlockTemplate;
    public readonly Sprite[] Sprites = [BlockArt.CreateBevelledSquare("a"), BlockArt.CreateBevelledSquare("b")];
    public readonly ShapeGenerator Generator;
    public readonly SceneObject[] Slots = new SceneObject[3];
    public readonly PhysicsMaterial2D Sticky = new("Sticky", friction: 0.6f, bounciness: 0f);

    /// <param name="fillTray">false keeps the generator's object off, so no tray fill happens on the first frame.</param>
    public TrayFixture(int seed = 1, bool fillTray = true, float cellScale = 1f)
    {
        Globals.ResetForNewProcess();
        Host = new GameHost(new HostOptions { RethrowComponentErrors = true, Seed = seed });
        ProjectTables.Apply();
        var sound = new SceneObject("Sound").AddComponent<SoundManager>();
        SoundArt.AssignTo(sound);
        new SceneObject("ShapesHolder") { Tag = ProjectTables.ShapesHolderTag };

        BlockTemplate = SceneObject.CreateTemplate("Block");
        BlockTemplate.Transform.LocalScale = new Vector3(cellScale);
        BlockTemplate.AddComponent<SpriteRenderer>().Sprite = Sprites[0];

        var generatorObject = new SceneObject("ShapeGenerator");
        // Switched off before the component is added, so the generator does not run until its
        // prefab, sprites, material and slots are assigned.
        generatorObject.SetActive(false);
        Generator = generatorObject.AddComponent<ShapeGenerator>();
        Generator.blockPrefab = BlockTemplate;
        Generator.blockSprites = Sprites;
        Generator._sticky = Sticky;
        for (int i = 0; i < 3; i++)
        {
            var slot = new SceneObject($"Slot_{i}");
            // Slots 0, 1 and 2 stand at x = -3, 0 and 3.
            slot.Transform.Position = new Vector3(-3 + 3 * i, -6, 0);
            slot.AddComponent<SpriteRenderer>().Sprite = Sprites[1];
            var traySlot = slot.AddComponent<TraySlot>();
            traySlot.slotIndex = i;
            Slots[i] = slot;
        }
        Generator.shapeSlots = Slots;
        // Comes last, once every field above is set.
        if (fillTray) generatorObject.SetActive(true);
    }

    public void Frames(int n = 1) => Host.RunFrames(n, Frame);

    public void Dispose()
    {
        Host.Dispose();
        Physics2D.ResetLayerCollisions();
        Globals.ResetForNewProcess();
        GC.SuppressFinalize(this);
    }
}
