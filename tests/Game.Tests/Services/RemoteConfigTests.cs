/*
 * Checks the remote config fetch against a local file: a good file logs its number of values,
 * while a missing, broken or unreadable one ends in one error line. A fetch starts when
 * RemoteConfigManager is added or the game scene loads, and it ends some frames later. Tests
 * therefore put the file in place first, start the fetch, and run frames until an end line shows.
 */
using StackTide.Engine;
using StackTide.Game.Scenes;
using StackTide.Sdks.Local;
using Xunit.Abstractions;

namespace StackTide.Game.Tests.Services;

public sealed class RemoteConfigTests(ITestOutputHelper output)
{
    /// <summary>
    /// True for success and failure alike, so a failed fetch reaches the assertions too. It looks
    /// through the whole log and stays true after the first fetch; waits for a later fetch need a
    /// condition of their own.
    /// </summary>
    private static bool FetchEnded(ServiceRun run) =>
        run.Info.Any(m => m.StartsWith("Remote config values")) || run.Errors.Any(m => m.StartsWith("FetchComplete was unsuccessful"));

    /// <summary>
    /// A null file means none is written, and a null count means failure is expected. An empty
    /// object is a success with 0 values. Only top-level entries count: welcome, waves and storm
    /// make 3, whatever storm holds.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("{}", 0)]
    [InlineData("""{ "welcome": "Stack high", "waves": 3, "storm": { "on": true } }""", 3)]
    [InlineData("{ broken", null)]
    public void A_fetch_logs_the_count_of_values_or_the_failure_without_values(string? file, int? count)
    {
        using var run = new ServiceRun();
        if (file is not null) File.WriteAllText(run.PathOf(LocalRemoteConfig.FileName), file);
        new SceneObject("RemoteConfigManager").AddComponent<RemoteConfigManager>();
        Assert.Equal(["Fetching data..."], run.Info);
        run.Seconds(0.5f);
        // Half a second on, the fetch is still under way: it takes time and does not finish within
        // the call that starts it.
        Assert.Equal(["Fetching data..."], run.Info);
        run.FramesUntil(() => FetchEnded(run));

        if (count is { } n)
        {
            Assert.Empty(run.Errors);
            Assert.Matches(@"^Remote data loaded and ready for use\. Last fetch time .+\.$", run.Info.ElementAt(1));
            Assert.Equal($"Remote config values : {n}", run.Info.ElementAt(2));
        }
        else
        {
            Assert.Equal(["FetchComplete was unsuccessful\nLastFetchStatus: Failure"], run.Errors);
            Assert.DoesNotContain(run.Info, m => m.StartsWith("Remote config values"));
        }
    }

    [Fact]
    public void Each_load_of_the_game_scene_fetches_again()
    {
        using var run = new ServiceRun();
        File.WriteAllText(run.PathOf(LocalRemoteConfig.FileName), """{ "a": "1" }""");
        run.Host.Scenes.LoadNow(MainScene.Name);
        run.FramesUntil(() => FetchEnded(run));
        File.WriteAllText(run.PathOf(LocalRemoteConfig.FileName), """{ "a": "1", "b": "2" }""");
        run.Host.Scenes.LoadNow(MainScene.Name);
        // Waits for a second count line, because FetchEnded is already true from the first load.
        run.FramesUntil(() => run.Info.Count(m => m.StartsWith("Remote config values")) == 2);

        Assert.Equal(2, run.Info.Count(m => m == "Fetching data..."));
        Assert.Equal(["Remote config values : 1", "Remote config values : 2"], run.Info.Where(m => m.StartsWith("Remote config values")));
    }

    public static TheoryData<string> Unusable => [SpecialFiles.Pipe, SpecialFiles.Folder, SpecialFiles.Unreadable, SpecialFiles.Large];

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_file_that_cannot_be_read_fails_the_fetch_with_one_line_and_is_left_as_it_is(string kind)
    {
        using var run = new ServiceRun();
        string path = run.PathOf(LocalRemoteConfig.FileName);
        if (!SpecialFiles.Make(kind, path, output, LocalRemoteConfig.MaxBytes)) return;
        using var guard = SpecialFiles.Guard(path);
        run.Host.Scenes.LoadNow(MainScene.Name);
        run.FramesUntil(() => FetchEnded(run));

        Assert.False(guard.Freed, "a frame waited on the pipe");
        Assert.Equal(["FetchComplete was unsuccessful\nLastFetchStatus: Failure"], run.Errors);
        var line = Assert.Single(run.Warnings, m => m.StartsWith("Remote config: "));
        // Size has a wording of its own; the other kinds share "cannot be read".
        Assert.Contains(kind == SpecialFiles.Large ? "is too large (" : "cannot be read (", line);
        Assert.True(SpecialFiles.IsStill(kind, path, LocalRemoteConfig.MaxBytes));

        // The next fetch finds the file fixed.
        if (kind == SpecialFiles.Folder) Directory.Delete(path);
        else File.Delete(path);
        File.WriteAllText(path, """{ "a": "1" }""");
        run.Host.Scenes.LoadNow(MainScene.Name);
        // A failed fetch does not stop later ones: loading the scene again reads the replaced
        // file.
        run.FramesUntil(() => run.Info.Contains("Remote config values : 1"));
    }
}
