using System.Numerics;
using StackTide.Engine;
using StackTide.Game;
using StackTide.Game.Tests.Support;

namespace StackTide.Game.Tests.Play;

/// <summary>
/// The real game scene built with one of the play components' references left out: the log names the component and
/// the field once, and a player's press, drop, streak and lost piece then go by without an error.
/// </summary>
public sealed class PlayWiringTests
{
    private static T On<T>(GameHost host) where T : Component =>
        host.Objects.Select(o => o.GetComponent<T>()).First(c => c is not null)!;

    private static readonly Dictionary<string, Action<GameHost>> Cuts = new()
    {
        ["GameManager.uiManager"] = h => On<GameManager>(h).uiManager = null,
        ["GameManager.comboManager"] = h => On<GameManager>(h).comboManager = null,
        ["GameManager.cameraTowerFollow"] = h => On<GameManager>(h).cameraTowerFollow = null,
        ["ShapDragManager.shapeGenerator"] = h => On<ShapDragManager>(h).shapeGenerator = null,
        ["ShapDragManager.gameManager"] = h => On<ShapDragManager>(h).gameManager = null,
        ["ShapDragManager.shapeSlots"] = h => On<ShapDragManager>(h).shapeSlots = null,
        // The drag manager finds the probe on its own object when it is created.
        ["ShapDragManager.moveSnapper"] = h => EngineObject.DestroyImmediate(On<MoveSnapper>(h)),
        ["MoveSnapper.grid"] = h => On<MoveSnapper>(h).grid = null,
        ["ComboManager.labelTMP"] = h => On<ComboManager>(h).labelTMP = null,
        ["ComboManager._img"] = h => On<ComboManager>(h)._img = null,
        ["LivesDeductor.gameManager"] = h => On<LivesDeductor>(h).gameManager = null,
        ["Grid.shapeGenerator"] = h => On<Grid>(h).shapeGenerator = null,
        ["TowerHeightManager.GameManager"] = h => On<TowerHeightManager>(h).GameManager = null,
    };

    // The session starts no services, and the remote configuration's fetch reports that: not a fault of the scene.
    private static List<string> SceneErrors(LogCapture log) =>
        log.Messages(LogLevel.Error).Where(e => !e.StartsWith("FetchComplete was unsuccessful")).ToList();

    public static TheoryData<string> Missing => new(Cuts.Keys);

    [Theory]
    [MemberData(nameof(Missing))]
    public void A_missing_reference_is_named_once_and_play_goes_on_without_an_error(string missing)
    {
        var (component, field) = (missing.Split('.')[0], missing.Split('.')[1]);
        using var log = Log.Capture();
        // Component errors are rethrown here: any fault at a press, a frame or a call fails the test.
        using var s = new GameSession(tutorialPassed: true, alterScene: Cuts[missing]);

        var slot = s.SlotOnScreen(0);
        s.Touches.Press(0, slot);
        s.Frames();
        for (int i = 1; i <= 8; i++)
        {
            s.Touches.Move(0, slot + new Vector2(0, 60 * i));
            s.Frames();
        }
        s.Touches.Release(0);
        s.Frames();

        // The calls the drag and the loss zone make on the rules, as a streak of three and a lost piece.
        var rules = On<GameManager>(s.Host);
        for (int i = 0; i < 3; i++) rules.IncrementStreak(new Vector2(0, 2));
        s.Seconds(0.5f);
        rules.TryDeductLife();
        s.Seconds(5f);

        var line = Assert.Single(SceneErrors(log));
        Assert.Contains($"{component} on '", line);
        Assert.EndsWith($"did not set {field}", line);
    }

    [Fact]
    public void The_whole_scene_sets_every_reference()
    {
        using var log = Log.Capture();
        using var s = new GameSession(tutorialPassed: true);
        var rules = On<GameManager>(s.Host);
        for (int i = 0; i < 3; i++) rules.IncrementStreak(new Vector2(0, 2));
        s.Seconds(0.5f);
        Assert.Empty(SceneErrors(log));
    }
}
