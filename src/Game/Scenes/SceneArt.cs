using System.Reflection;
using StackTide.Engine;
using StackTide.Game.Art;

namespace StackTide.Game.Scenes;

/// <summary>
/// The pictures the game's scenes show, named once. Each is made the first time it is asked for and then shared (see
/// <see cref="ArtCache"/>), and <see cref="MakeAll"/> makes them all on a worker thread while the window opens and
/// the splash shows, so the game scene's first load makes none.
/// </summary>
internal static class SceneArt
{
    // ---- the play field and the tray ----
    public static Sprite Sky => SkyArt.CreateSkyGradient();
    public static List<Sprite> Clouds => CloudArt.CreateAll();
    public static Sprite Block => BlockArt.CreateBevelledSquare();
    public static Sprite Solid => BlockArt.CreateSolid();
    public static Sprite Platform => BlockArt.CreatePlatform(6);
    public static Sprite Slot => BlockArt.CreateSlot();
    public static Sprite Droplet => WaterArt.CreateDroplet();
    /// <summary>The display's and the combo's pops.</summary>
    public static Sprite Spark => WaterArt.CreateDroplet("spark");
    public static Texture Water => WaterArt.CreateWaterTexture();

    // ---- the in-game display ----
    public static Sprite PauseButton => ScreenArt.Rounded(130, 130, 34, lip: 8);
    public static Sprite Heart => UiArt.CreateHeart();
    public static Sprite Pill => UiArt.CreatePill();
    public static Sprite Hand => ScreenArt.Hand();

    // ---- the screens' panels and buttons ----
    public static Sprite RecordsCard => ScreenArt.Rounded(390, 150, 28);
    public static Sprite PlayButton => ScreenArt.Rounded(300, 105, 44, lip: 9);
    public static Sprite PausePanel => ScreenArt.Rounded(430, 600, 40, lip: 12);
    public static Sprite RevivePanel => ScreenArt.Rounded(430, 450, 40, lip: 12);
    public static Sprite ResultsPanel => ScreenArt.Rounded(440, 620, 40, lip: 12);
    /// <summary>Resume and revive.</summary>
    public static Sprite WideButton => ScreenArt.Rounded(300, 90, 40, lip: 8);
    public static Sprite NoThanksButton => ScreenArt.Rounded(220, 60, 28, lip: 6);
    /// <summary>Home and restart on the pause panel.</summary>
    public static Sprite SmallButton => ScreenArt.Rounded(110, 95, 30, lip: 8);
    public static Sprite SwitchFace => ScreenArt.Rounded(110, 110, 55, lip: 8);
    public static Sprite RestartButton => ScreenArt.Rounded(310, 95, 44, lip: 9);
    public static Sprite Badge => ScreenArt.Rounded(270, 84, 42, lip: 6);

    // ---- icons ----
    public static Sprite PlayIcon => ScreenArt.Play();
    public static Sprite PauseIcon => ScreenArt.Pause();
    public static Sprite HomeIcon => ScreenArt.Home();
    public static Sprite RestartIcon => ScreenArt.Restart();
    public static Sprite SoundOnIcon => ScreenArt.SoundOn();
    public static Sprite SoundOffIcon => ScreenArt.SoundOff();
    public static Sprite VibrationOnIcon => ScreenArt.VibrationOn();
    public static Sprite VibrationOffIcon => ScreenArt.VibrationOff();

    /// <summary>Makes every picture above on a worker thread; only ever a head start, so a failure is logged and left.</summary>
    public static void MakeAllAhead() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        try { MakeAll(); }
        catch (Exception e) { Log.Warning($"Making the pictures ahead stopped: {e.Message}"); }
    });

    /// <summary>Makes every picture above (those made already are only looked up); their textures.</summary>
    public static List<Texture> MakeAll()
    {
        var textures = new List<Texture>();
        foreach (var p in typeof(SceneArt).GetProperties(BindingFlags.Public | BindingFlags.Static))
        {
            switch (p.GetValue(null))
            {
                case Sprite sprite: textures.Add(sprite.Texture); break;
                case Texture texture: textures.Add(texture); break;
                case IEnumerable<Sprite> sprites: textures.AddRange(sprites.Select(x => x.Texture)); break;
            }
        }
        return textures;
    }
}
