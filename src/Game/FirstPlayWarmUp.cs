using System.Reflection;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using StackTide.Engine;
using StackTide.Game.Art;

namespace StackTide.Game;

/// <summary>
/// What the first pick-up and the first landing would otherwise do for the first time while the player watches,
/// done once while the scene loads: the device sounds made from the clips, and one copy of a piece-shaped object
/// (cloning reads each component type's fields the first time it copies one), and one piece made and taken apart
/// (the first merge, bodies and outline). Leaves nothing behind in the scene and draws nothing random.
/// </summary>
public static class FirstPlayWarmUp
{
    /// <summary>
    /// Work that needs no scene, started on worker threads before the window opens (which keeps the main thread
    /// waiting on the window system for about 150 ms): the sounds' synthesis, the scenes' pictures, the libraries'
    /// first calls, and compiling the game's, the engine's and their libraries' methods that the ahead-of-time build
    /// left to the JIT.
    /// </summary>
    public static void StartAhead()
    {
        SoundArt.PrepareAhead();
        Scenes.SceneArt.MakeAllAhead();
        ThreadPool.QueueUserWorkItem(static _ => WarmLibraries());
        ThreadPool.QueueUserWorkItem(static _ => CompileAhead());
    }

    /// <summary>
    /// The first use of some libraries costs a frame or more, paid here instead: the system's crypto library loads at
    /// the first random bytes (the push token, about 15 ms), JSON's writers warm up at the first service record, and
    /// the physics libraries at the first piece.
    /// </summary>
    private static void WarmLibraries()
    {
        try
        {
            RandomNumberGenerator.GetBytes(1);
            new JsonObject { ["time"] = "", ["event"] = "", ["value"] = 0.5, ["on"] = true, ["params"] = new JsonObject { ["n"] = 1 } }
                .DeepClone().ToJsonString(new JsonSerializerOptions { WriteIndented = false });
            PhysicsWarmUp.Run();
        }
        catch (Exception e) { Log.Warning($"Warming up stopped: {e.Message}"); }
    }

    private static void CompileAhead()
    {
        // Only ever a head start: nothing it meets may escape the worker thread, which would end the process.
        try { CompileAll(); }
        catch (Exception e) { Log.Warning($"Compiling ahead stopped: {e.Message}"); }
    }

    private static void CompileAll()
    {
        Assembly[] assemblies =
        [
            typeof(FirstPlayWarmUp).Assembly, typeof(GameHost).Assembly, typeof(Sdks.AppServices).Assembly,
            typeof(Clipper2Lib.Clipper).Assembly, typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly,
        ];
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = [.. e.Types.OfType<Type>()]; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var m in type.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters) continue;
                    try
                    {
                        if (m.GetMethodBody() is not null) RuntimeHelpers.PrepareMethod(m.MethodHandle);
                    }
                    catch (Exception) { }   // a method the runtime will not prepare ahead is compiled when first called
                }
            }
        }
    }

    public static void Run(GameHost host)
    {
        host.Audio.Prepare(SoundArt.Shared.All);
        WarmCloning(host);
        // A whole piece needs its creation calls, which run once the scene is built.
        void AfterLoad(string _)
        {
            host.Scenes.SceneLoaded -= AfterLoad;
            host.FindFirst<ShapeGenerator>()?.AssembleAndDiscard();
        }
        host.Scenes.SceneLoaded += AfterLoad;
    }

    /// <summary>
    /// A stand-in with a piece's component types, copied as the shadow and the ghost are; both stay off, so no
    /// creation call runs, no body or renderer is registered and nothing random is drawn, and both are gone at once.
    /// </summary>
    private static void WarmCloning(GameHost host)
    {
        SceneObject original, copy;
        using (host.DeferCreationCalls())
        {
            original = new SceneObject("WarmUpPiece");
            original.SetActive(false);
            original.AddComponent<RigidBody2D>();
            original.AddComponent<CompositeCollider2D>();
            original.AddComponent<PolygonCollider2D>();
            original.AddComponent<DraggableShape>();
            var block = new SceneObject("WarmUpBlock");
            block.Transform.SetParent(original.Transform, keepWorldValues: false);
            block.AddComponent<SpriteRenderer>();
            block.AddComponent<BoxCollider2D>();
            var outline = new SceneObject("WarmUpOutline");
            outline.Transform.SetParent(original.Transform, keepWorldValues: false);
            outline.AddComponent<LineRenderer>();
            copy = SceneObject.Instantiate(original);
            copy.SetActive(false);
        }
        EngineObject.DestroyImmediate(copy);
        EngineObject.DestroyImmediate(original);
    }
}
