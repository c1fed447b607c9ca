/*
 * Feeds JSON files to the local push inbox while frames run, and checks the log lines and the
 * folder each file ends up in. A readable message is logged and moved to the delivered folder;
 * other files go to the rejected one with a warning. Listening starts a run with a fast poll, Drop
 * and DropOld put files in, and Polls or FramesUntil gives the inbox time to see them. Since
 * polling goes by elapsed time, tests wait for a log line where one is due and for a fixed while
 * where nothing may happen.
 */
using StackTide.Sdks.Local;
using Xunit.Abstractions;

namespace StackTide.Game.Tests.Services;

public sealed class PushMessagingTests(ITestOutputHelper output)
{
    private const string FastPoll = """{ "analytics": { "inboxPollSeconds": 0.05 } }""";

    /// <summary>A run whose push handlers are registered, polling its inbox 20 times a second.</summary>
    private static ServiceRun Listening(string config = FastPoll)
    {
        var run = new ServiceRun(config);
        FirebaseManager.Initialize();
        run.Seconds(1f);
        // Tests that write straight into the inbox, through DropOld or SpecialFiles, need the
        // folder to exist; the call does nothing if it is already there.
        Directory.CreateDirectory(run.PathOf(LocalPushMessaging.InboxFolder));
        return run;
    }

    /// <summary>Runs frames for a while of wall time, so the inbox is polled many times.</summary>
    private static void Polls(ServiceRun run, double seconds = 1)
    {
        // The clock is the only condition, so frames go on for the whole time even after a message
        // arrives. Checks that something happens once, or not at all, rely on that.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        run.FramesUntil(() => DateTime.UtcNow > until);
    }

    /// <summary>
    /// Writes under the final name and then sets the file's time back a minute. This suits content
    /// that does not parse, which in a fresh file could be a half-written message. The inbox folder
    /// must already exist.
    /// </summary>
    private static void DropOld(ServiceRun run, string name, string json)
    {
        string file = run.PathOf(Path.Combine(LocalPushMessaging.InboxFolder, name));
        File.WriteAllText(file, json);
        // Older than a file still being written.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(-1));
    }
    /// <summary>
    /// For "a.json" the text is first written to "a.json.tmp" and then renamed within the same
    /// folder. File.Move throws if the name is taken, so a name can be used again only once its
    /// file has left the inbox.
    /// </summary>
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
        // Waits for the last line of a.json before b.json is dropped, which fixes the order of the
        // two messages in the log.
        run.FramesUntil(() => run.Info.Contains("    level = 3"));
        Drop(run, "b.json", """{ "sender": "tide-news" }""");
        run.FramesUntil(() => run.Info.Count(m => m.StartsWith("[FCM] Message from: ")) == 2);

        // Data pairs come in the order of the file, each indented by four spaces. The second
        // message has no data, so its header stands alone.
        Assert.Equal(["[FCM] Message from: tide-news", "    title = Storm", "    body = Waves rise", "    level = 3", "[FCM] Message from: tide-news"],
            run.Info.Where(m => m.StartsWith("[FCM] Message") || m.StartsWith("    ")).ToList());
        Assert.Empty(Directory.GetFiles(run.PathOf(LocalPushMessaging.InboxFolder)));
        Assert.Equal(["a.json", "b.json"], Directory.GetFiles(run.PathOf(LocalPushMessaging.DeliveredFolder)).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Three ways to fail: text that is not JSON, a message without a sender, and a data value that
    /// is a number. The level "3" in the test above passes because it is a string.
    /// </summary>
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
        // The rejected file keeps its text unchanged, so it can still be looked into.
        Assert.Equal(json, File.ReadAllText(run.PathOf(Path.Combine(LocalPushMessaging.RejectedFolder, "bad.json"))));
        Assert.DoesNotContain(run.Info, m => m.StartsWith("[FCM] Message from"));
    }

    /// <summary>
    /// Both are valid finite doubles, so they get through JSON parsing and are turned down for
    /// their range: one far too long, the other practically zero.
    /// </summary>
    [Theory]
    [InlineData("1e308")]
    [InlineData("1e-300")]
    public void A_poll_out_of_range_is_reported_and_the_inbox_goes_on_at_the_default_pace(string seconds)
    {
        using var run = Listening($$"""{ "analytics": { "inboxPollSeconds": {{seconds}} } }""");
        Drop(run, "a.json", """{ "sender": "first" }""");
        // The limit of five seconds of wall time is what proves the default pace took over; at
        // 1e308 seconds the message would never come.
        run.FramesUntil(() => run.Info.Contains("[FCM] Message from: first"), wallSeconds: 5);
        Drop(run, "b.json", """{ "sender": "second" }""");
        run.FramesUntil(() => run.Info.Contains("[FCM] Message from: second"), wallSeconds: 5);

        // Two messages were polled for, yet the setting is reported once.
        Assert.Single(run.Warnings, m => m.Contains("analytics.inboxPollSeconds"));
        Assert.Empty(run.Errors);
    }

    public static TheoryData<string> Unusable => [SpecialFiles.Pipe, SpecialFiles.Unreadable, SpecialFiles.Large];

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_file_the_inbox_cannot_read_goes_to_rejected_with_one_line_and_later_messages_still_arrive(string kind)
    {
        using var run = Listening();
        string file = run.PathOf(Path.Combine(LocalPushMessaging.InboxFolder, "a.json"));
        if (!SpecialFiles.Make(kind, file, output, LocalPushMessaging.MaxFileBytes)) return;
        using var guard = SpecialFiles.Guard(file);
        // Gives the inbox time to meet the unreadable file before a good one arrives, so b.json
        // shows that polling survived it.
        Polls(run, 0.5);
        Drop(run, "b.json", """{ "sender": "tide-news" }""");
        run.FramesUntil(() => run.Info.Contains("[FCM] Message from: tide-news"), wallSeconds: 10);
        // Further polls after the delivery: a repeated warning or a second delivery would show up
        // in the counts below.
        Polls(run, 0.5);

        Assert.False(guard.Freed, "the inbox waited on the pipe");
        var line = Assert.Single(run.Warnings, m => m.StartsWith("Push: "));
        Assert.StartsWith($"Push: a.json cannot be read (", line);
        Assert.EndsWith("it was moved to push/rejected/a.json.", line);
        // The move must carry the file over as it is, so a pipe is still a pipe in the rejected
        // folder.
        Assert.True(SpecialFiles.IsStill(kind, run.PathOf("push/rejected/a.json"), LocalPushMessaging.MaxFileBytes));
        Assert.Empty(Directory.GetFiles(run.PathOf(LocalPushMessaging.InboxFolder)));
        Assert.Single(run.Info, m => m.StartsWith("[FCM] Message from: "));
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData(LocalPushMessaging.DeliveredFolder)]
    [InlineData(LocalPushMessaging.RejectedFolder)]
    public void A_delivered_or_rejected_that_is_not_a_folder_is_reported_once_and_nothing_is_lost(string folder)
    {
        using var run = Listening();
        // A plain file under the folder's name keeps a directory from being made there.
        File.WriteAllText(run.PathOf(folder), "in the way");
        Drop(run, "good.json", """{ "sender": "tide-news" }""");
        DropOld(run, "bad.json", "not json");
        // A fixed while instead of a condition, since one of the two cases expects that no message
        // is handed on.
        Polls(run);

        var pushLines = run.Warnings.Where(m => m.StartsWith("Push: ")).ToList();
        Assert.StartsWith($"Push: {folder} is not a folder the game can use (", pushLines[0]);
        string inbox = run.PathOf(LocalPushMessaging.InboxFolder);
        if (folder == LocalPushMessaging.DeliveredFolder)
        {
            // Nothing can leave the inbox, so nothing is read or handed on.
            Assert.Single(pushLines);
            Assert.DoesNotContain(run.Info, m => m.StartsWith("[FCM] Message from"));
            Assert.Equal(["bad.json", "good.json"], Directory.GetFiles(inbox).Select(Path.GetFileName).Order());
        }
        else
        {
            // Many polls, two lines: one for the folder and one for bad.json. The bad file stays
            // in the inbox and must not be reported again at each poll.
            Assert.Equal(2, pushLines.Count);
            Assert.StartsWith("Push: bad.json is not a message (", pushLines[1]);
            Assert.EndsWith("; it cannot be moved to push/rejected, so it is skipped.", pushLines[1]);
            // The delivered folder is usable in this case, so the good message goes through even
            // though the bad one is stuck.
            Assert.Single(run.Info, "[FCM] Message from: tide-news");
            Assert.Equal(["bad.json"], Directory.GetFiles(inbox).Select(Path.GetFileName));
        }
        Assert.Equal("in the way", File.ReadAllText(run.PathOf(folder)));

        // Once the folder is one, the inbox empties.
        File.Delete(run.PathOf(folder));
        // With the blocking file gone, the files held back earlier must leave as well, so the wait
        // asks for an empty inbox and not just for the new message.
        DropOld(run, "later.json", """{ "sender": "later" }""");
        run.FramesUntil(() => Directory.GetFiles(inbox).Length == 0 && run.Info.Contains("[FCM] Message from: later"));
    }

    [Fact]
    public void Control_characters_in_a_file_name_sender_key_or_value_are_logged_escaped_and_forge_no_line()
    {
        using var run = Listening();
        // In this raw string the backslashes reach the JSON parser, which turns them into real
        // control characters. The verbatim strings expected below hold a backslash and a letter
        // instead, so the log has them escaped.
        Drop(run, "m.json", """{ "sender": "tide\n[Error] x", "data": { "k\r\ney": "v\u2028al\tue" } }""");
        // Here C# itself makes the line break, so the file name really contains one. Unescaped,
        // the rest of the name would read as a log line of its own. The missing sender is what
        // gets the file rejected.
        DropOld(run, "bad\n2026-01-01 00:00:00 [Error] forged.json", """{ "data": { "a": "b" } }""");
        run.FramesUntil(() => run.Warnings.Any(m => m.StartsWith("Push: bad")) && run.Info.Any(m => m.StartsWith("    ")));

        Assert.Equal([@"[FCM] Message from: tide\n[Error] x", @"    k\r\ney = v\u2028al\tue"],
            run.Info.Where(m => m.StartsWith("[FCM] Message") || m.StartsWith("    ")));
        string rejected = Assert.Single(run.Warnings, m => m.StartsWith("Push: "));
        Assert.StartsWith(@"Push: bad\n2026-01-01 00:00:00 [Error] forged.json is not a message", rejected);
    }
}
