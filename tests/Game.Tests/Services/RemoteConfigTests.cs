using StackTide.Engine;
using StackTide.Game.Scenes;
using StackTide.Sdks.Local;

namespace StackTide.Game.Tests.Services;

public sealed class RemoteConfigTests
{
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
        run.Seconds(1.5f);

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
        run.Seconds(1.5f);
        File.WriteAllText(run.PathOf(LocalRemoteConfig.FileName), """{ "a": "1", "b": "2" }""");
        run.Host.Scenes.LoadNow(MainScene.Name);
        run.Seconds(1.5f);

        Assert.Equal(2, run.Info.Count(m => m == "Fetching data..."));
        Assert.Equal(["Remote config values : 1", "Remote config values : 2"], run.Info.Where(m => m.StartsWith("Remote config values")));
    }
}
