using System.Numerics;
using StackTide.Engine;
using StackTide.Game.Tests.Support;

namespace StackTide.Game.Tests.Play;

/// <summary>What a run stored is on disk once the run is over, before the program ends or crashes.</summary>
public sealed class RunEndSaveTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("stacktide-run-").FullName;
    private readonly GameSession _s;

    public RunEndSaveTests()
    {
        using (Log.Capture()) _s = new GameSession(dataDir: _dir);
    }

    public void Dispose()
    {
        _s.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_tutorial_mark_of_a_run_is_saved_when_its_last_life_is_lost()
    {
        for (int life = 3; life > 0; life--)
        {
            var piece = _s.DropOnTower((4 - life) % 3, 0f);
            _s.Seconds(0.7f);
            // Stored by the first placement, and not saved by it.
            Assert.Equal(1, _s.Host.Settings.GetInt(Globals.TutorialPassedKey));
            if (life == 3) Assert.False(File.Exists(Path.Combine(_dir, SettingsStore.FileName)));

            piece.Transform.Position = new Vector3(7f, -0.5f, 0);
            piece.GetComponent<RigidBody2D>()!.LinearVelocity = new Vector2(0, -6f);
            _s.Seconds(3.2f);
        }

        Assert.True(Globals.isGameOver);
        Assert.Equal(1, new SettingsStore(_dir).GetInt(Globals.TutorialPassedKey));
    }
}
