using StackTide.Sdks.Local;

namespace StackTide.Game.Tests.Services;

public sealed class PushMessagingTests
{
    private static void Drop(ServiceRun run, string name, string json)
    {
        string inbox = run.PathOf(LocalPushMessaging.InboxFolder);
        Directory.CreateDirectory(inbox);
        File.WriteAllText(Path.Combine(inbox, name + ".tmp"), json);
        // Whole files only: the inbox sees it once it is complete.
        File.Move(Path.Combine(inbox, name + ".tmp"), Path.Combine(inbox, name));
    }

    [Fact]
    public void A_message_file_is_picked_up_while_the_game_runs_and_logged_with_one_line_per_data_pair()
    {
        using var run = new ServiceRun("""{ "analytics": { "inboxPollSeconds": 0.05 } }""");
        FirebaseManager.Initialize();
        run.Seconds(1f);
        Assert.Contains("[FCM] Token received", run.Info);

        Drop(run, "a.json", """{ "sender": "tide-news", "data": { "title": "Storm", "body": "Waves rise", "level": "3" } }""");
        run.FramesUntil(() => run.Info.Contains("    level = 3"));
        Drop(run, "b.json", """{ "sender": "tide-news" }""");
        run.FramesUntil(() => run.Info.Count(m => m.StartsWith("[FCM] Message from: ")) == 2);

        Assert.Equal(["[FCM] Message from: tide-news", "    title = Storm", "    body = Waves rise", "    level = 3", "[FCM] Message from: tide-news"],
            run.Info.Where(m => m.StartsWith("[FCM] Message") || m.StartsWith("    ")).ToList());
        Assert.Empty(Directory.GetFiles(run.PathOf(LocalPushMessaging.InboxFolder)));
        Assert.Equal(["a.json", "b.json"], Directory.GetFiles(run.PathOf(LocalPushMessaging.DeliveredFolder)).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{ "data": { "a": "b" } }""")]
    [InlineData("""{ "sender": "x", "data": { "count": 3 } }""")]
    public void A_file_that_is_not_a_message_is_set_aside_with_one_warning_and_the_game_goes_on(string json)
    {
        using var run = new ServiceRun("""{ "analytics": { "inboxPollSeconds": 0.05 } }""");
        FirebaseManager.Initialize();
        run.Seconds(1f);
        string inbox = run.PathOf(LocalPushMessaging.InboxFolder);
        Directory.CreateDirectory(inbox);
        string file = Path.Combine(inbox, "bad.json");
        File.WriteAllText(file, json);
        // Older than a file still being written.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(-1));

        run.FramesUntil(() => run.Warnings.Any(m => m.StartsWith("Push: bad.json is not a message")));
        Assert.Single(run.Warnings, m => m.StartsWith("Push: "));
        Assert.Equal(json, File.ReadAllText(run.PathOf(Path.Combine(LocalPushMessaging.RejectedFolder, "bad.json"))));
        Assert.DoesNotContain(run.Info, m => m.StartsWith("[FCM] Message from"));
    }
}
