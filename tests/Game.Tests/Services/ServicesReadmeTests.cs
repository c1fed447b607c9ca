using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using StackTide.Sdks.Local;

namespace StackTide.Game.Tests.Services;

/// <summary>The staging file's defaults are written twice, in the README and in the code: they must say the same.</summary>
public sealed partial class ServicesReadmeTests
{
    private static string ReadmeText()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "StackTide.slnx"))) return File.ReadAllText(Path.Combine(dir.FullName, "README.md"));
        throw new DirectoryNotFoundException("no repository above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"`services\.json`[^\n]*stages the outcomes.*?```json\s*\n(?<json>.*?)\n```", RegexOptions.Singleline)]
    private static partial Regex ServicesBlock();

    /// <summary>Every leaf of the JSON by its path ("ads.banner.fill"); an empty list counts as a leaf.</summary>
    private static Dictionary<string, JsonNode?> Leaves(JsonNode? node, string path = "", Dictionary<string, JsonNode?>? into = null)
    {
        into ??= [];
        if (node is JsonObject obj)
            foreach (var (key, child) in obj) Leaves(child, path.Length == 0 ? key : path + "." + key, into);
        else into[path] = node;
        return into;
    }

    private static string Say(JsonNode? v) =>
        v is JsonValue value && value.TryGetValue<double>(out double d) ? d.ToString("R") : v?.ToJsonString() ?? "null";

    [Fact]
    public void The_readme_services_block_gives_the_code_defaults_key_by_key()
    {
        var match = ServicesBlock().Match(ReadmeText());
        Assert.True(match.Success, "README.md has no ```json block after \"`services.json` ... stages the outcomes\"");
        var readme = Leaves(JsonNode.Parse(match.Groups["json"].Value));
        var code = Leaves(JsonSerializer.SerializeToNode(new StandInConfig(), new JsonSerializerOptions { PropertyNamingPolicy = JsonNamingPolicy.CamelCase }));

        Assert.All(readme, kv =>
        {
            Assert.True(code.ContainsKey(kv.Key), $"the README stages '{kv.Key}', which the code does not read");
            Assert.True(Say(code[kv.Key]) == Say(kv.Value), $"'{kv.Key}': README {Say(kv.Value)}, code {Say(code[kv.Key])}");
        });
        // The ad units share one set of options and the README shows each unit only those it uses, so an ad unit's
        // option needs to appear under one unit; every other option appears where it belongs.
        static string Shared(string key) => Regex.Replace(key, @"^ads\.(banner|interstitial|rewarded)\.", "ads.*.");
        var shown = readme.Keys.Select(Shared).ToHashSet();
        Assert.All(code.Keys, key => Assert.True(shown.Contains(Shared(key)), $"the README does not show '{key}'"));
    }
}
