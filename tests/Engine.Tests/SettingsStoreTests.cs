using System.Text.Json;

namespace StackTide.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("stacktide-settings-").FullName;
    private string FilePath => Path.Combine(_dir, SettingsStore.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_new_store_on_the_same_folder()
    {
        var store = new SettingsStore(_dir);
        store.SetInt("BestScore", 1234);
        store.SetInt("Negative", -5);
        store.SetString("userId", "a-b-c");
        store.SetString("Empty", "");
        store.SetString("Gone", "x");
        store.DeleteKey("Gone");
        Assert.True(store.Save());

        var again = new SettingsStore(_dir);
        Assert.Equal(1234, again.GetInt("BestScore"));
        Assert.Equal(-5, again.GetInt("Negative", 3));
        Assert.Equal("a-b-c", again.GetString("userId"));
        Assert.True(again.HasKey("Empty"));
        Assert.Equal("", again.GetString("Empty", "default"));
        Assert.False(again.HasKey("Gone"));
        Assert.False(again.HasKey("Missing"));
        Assert.Equal(42, again.GetInt("Missing", 42));
        Assert.Equal("fallback", again.GetString("Missing", "fallback"));
        // A key read with the other kind answers the default.
        Assert.Equal(9, again.GetInt("userId", 9));
        Assert.Equal("d", again.GetString("BestScore", "d"));

        again.DeleteKey("BestScore");
        again.Save();
        Assert.False(new SettingsStore(_dir).HasKey("BestScore"));
    }

    [Fact]
    public void A_save_replaces_the_whole_file_through_a_temporary_one()
    {
        var store = new SettingsStore(_dir);
        // Something longer than what will be written, so a partial overwrite would leave a tail.
        File.WriteAllText(FilePath, "{\"Old\": \"" + new string('x', 5000) + "\"}");
        store.SetInt("A", 1);
        Assert.True(store.Save());

        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Equal(["settings.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        Assert.Equal(["A"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, doc.RootElement.GetProperty("A").GetInt32());
    }

    [Fact]
    public void The_host_saves_its_store_when_it_is_disposed()
    {
        using (new GameHost(new HostOptions { DataDir = _dir, Seed = 1 }))
            Settings.SetInt("SoundToggle", 1);
        Assert.Equal(1, new SettingsStore(_dir).GetInt("SoundToggle"));
    }

    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "not json", "{\"BestScore\": 12"u8.ToArray() },
        { "empty", [] },
        { "an array", "[1, 2, 3]"u8.ToArray() },
        { "a duplicate key", "{\"A\": 1, \"A\": 2}"u8.ToArray() },
        { "binary", [0, 0xFF, 0xFE, 0x7B, 0x00, 0x22] },
        { "a bare number", "17"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_set_aside_reported_and_the_store_starts_from_defaults(string what, byte[] bytes)
    {
        File.WriteAllBytes(FilePath, bytes);
        using var log = Log.Capture();

        var store = new SettingsStore(_dir);

        Assert.False(store.HasKey("A"), what);
        Assert.Equal(0, store.GetInt("BestScore"));
        Assert.Single(log.Messages(LogLevel.Error));
        var aside = Directory.GetFiles(_dir).Where(f => f != FilePath).ToArray();
        Assert.Single(aside);
        Assert.Equal(bytes, File.ReadAllBytes(aside[0]));

        // The next save writes a good file and leaves the set-aside copy alone.
        store.SetInt("BestScore", 3);
        Assert.True(store.Save());
        Assert.Equal(3, new SettingsStore(_dir).GetInt("BestScore"));
        Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
    }

    [Fact]
    public void Two_corrupt_files_in_a_row_are_both_kept()
    {
        File.WriteAllText(FilePath, "first {");
        using (Log.Capture()) _ = new SettingsStore(_dir);
        File.WriteAllText(FilePath, "second {");
        using (Log.Capture()) _ = new SettingsStore(_dir);

        var kept = Directory.GetFiles(_dir).Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first {", "second {"], kept);
    }

    [Fact]
    public void Values_that_are_neither_integers_nor_texts_are_skipped_with_a_warning()
    {
        File.WriteAllText(FilePath, "{\"A\": 1, \"F\": 1.5, \"B\": true, \"N\": null, \"O\": {}, \"S\": \"s\"}");
        using var log = Log.Capture();
        var store = new SettingsStore(_dir);
        Assert.Equal((1, "s"), (store.GetInt("A"), store.GetString("S")));
        Assert.False(store.HasKey("F"));
        Assert.Equal(4, log.Messages(LogLevel.Warning).Count());
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_and_the_values_stay_in_memory()
    {
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "a regular file");
        var folder = Path.Combine(blocker, "StackTide");
        using var log = Log.Capture();

        using var host = new GameHost(new HostOptions { DataDir = folder, Seed = 1 });
        Settings.SetInt("BestHeight", 88);
        Assert.False(host.Settings.Save());
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("could not be saved"));
        Assert.Equal(88, Settings.GetInt("BestHeight"));
        Assert.Equal("a regular file", File.ReadAllText(blocker));
    }
}
