/*
 * Checks how LoadData turns JSON files into typed records: which members it fills, what becomes of
 * values it cannot read, and which paths it refuses. xUnit creates the class anew for each test
 * case, so a case writes its JSON through its own ContentFolder, loads it through Content, then
 * inspects both the record and the log before Dispose runs. The nested types are the load targets,
 * and ThemeRecord's initial values let a test tell a kept default from a value that was read.
 */
using Tolvane.Engine.Audio;
using System.Numerics;
using Tolvane.Engine.Content;

namespace Tolvane.Engine.Tests.Content;

public class DataAssetTests : IDisposable
{
    private readonly ContentFolder _content = new();
    public void Dispose() => _content.Dispose();

    public sealed class ThemeRecord : DataAsset
    {
        [SerializeField] private float coinsPerLevel = 10f;
        /// <summary>
        /// The JSON key for this field is "softCurrency", so the leading underscore is not part of
        /// the key.
        /// </summary>
        [SerializeField] private string _softCurrency = "coins";
        public Mood mood;
        public Layers layers;
        public Color[] grounds = [];
        public Vector3 sunDirection;
        public Quaternion tilt = Quaternion.Identity;
        public List<Entry> entries = new();
        public FakeClip? music;
        public IObjectTemplate? puff;

        public float CoinsPerLevel => coinsPerLevel;
        public string SoftCurrency => _softCurrency;
    }

    public sealed class Entry
    {
        public string Id { get; set; } = "";
        public Color Tint { get; set; }
    }

    /// <summary>
    /// A positional record has no parameterless constructor, so its values have to arrive through
    /// Cost and Name, matched here by the keys "cost" and "name". Its value equality lets a test
    /// compare the whole record at once.
    /// </summary>
    public sealed record Positional(int Cost, string Name);

    public sealed class Shelf : DataAsset
    {
        public string title = "";
        public AudioClip? jingle;
    }

    [Theory]
    [InlineData("../{outside}")]
    [InlineData("Data/../../{outside}")]
    [InlineData("/tmp/{outside}")]
    public void Content_paths_that_step_out_of_the_content_folder_are_refused_like_template_addresses(string pattern)
    {
        // A real file just outside the content folder, so a refusal cannot be a file not found.
        var outside = "outside-" + Guid.NewGuid().ToString("N");
        // The parent of the root is where "../" leads. "Data/../../" goes one folder down and two
        // up, so it ends in the same place.
        var outsideFile = Path.Combine(Path.GetDirectoryName(_content.Root)!, outside + ".json");
        File.WriteAllText(outsideFile, """{ "title": "taken from outside" }""");
        // Attribute arguments must be constants, so the random file name can only be put into the
        // pattern here.
        var path = pattern.Replace("{outside}", outside);
        try
        {
            _content.Write("Data/Shelf.json", $$"""{ "title": "shop", "jingle": "{{path}}" }""");

            Assert.Null(_content.Content.LoadData<Shelf>(path));
            Assert.Null(_content.Content.LoadAsset<AudioClip>(path));
            var shelf = _content.Content.LoadData<Shelf>("Data/Shelf");

            Assert.Equal("shop", shelf!.title);   // the rest of the record is kept
            Assert.Null(shelf.jingle);
            var refusals = _content.Log.Errors.Select(e => e.Message).ToList();
            // One refusal each comes from LoadData, LoadAsset and the jingle inside Shelf, which
            // makes 3. Either wording counts, because a pattern may be refused for stepping out or
            // for being rooted.
            Assert.Equal(3, refusals.Count(m => m.Contains("may not step out of the content folder") || m.Contains("not a rooted path")));
        }
        finally
        {
            // The file lies outside the content root, so it is removed here, even when an
            // assertion above has thrown.
            File.Delete(outsideFile);
        }
    }

    [Fact]
    public void A_data_asset_reads_private_serialized_fields_enums_colours_vectors_assets_and_templates()
    {
        // The loader hands its path back inside the clip, so theme.music shows which address the
        // record asked for.
        _content.Content.RegisterAssetLoader(path => new FakeClip(path));
        _content.Template("Prefabs/Puff", """{ "name": "Puff" }""");
        _content.Write("Data/ThemeConfig.json", """
        {
          // comments and trailing commas are fine
          "coinsPerLevel": 12.5, "softCurrency": "gems",
          "mood": "Angry", "layers": "Ground, Blocks",
          "grounds": ["#00FF00", [0, 0, 1, 0.5], "white"],
          "sunDirection": [0, -1, 0.5], "tilt": [0, 90, 0],
          "entries": [ { "id": "default", "tint": { "r": 1, "g": 0.5, "b": 0 } } ],
          "music": "Audio/Theme", "puff": "Prefabs/Puff",
        }
        """);

        var theme = _content.Content.LoadData<ThemeRecord>("Data/ThemeConfig")!;

        Assert.Equal("", _content.ProblemText);
        Assert.Equal(("Data/ThemeConfig", 12.5f, "gems"), (theme.ResourcePath, theme.CoinsPerLevel, theme.SoftCurrency));
        Assert.Equal((Mood.Angry, Layers.Ground | Layers.Blocks), (theme.mood, theme.layers));
        // Three notations give colours: hex text, an array of channels whose fourth number is
        // alpha, and a colour name.
        Assert.Equal([Color.Green, new Color(0, 0, 1, 0.5f), Color.White], theme.grounds);
        Assert.Equal(new Vector3(0, -1, 0.5f), theme.sunDirection);
        // The three numbers are degrees about the axes: 90 about Y turns +Z into +X. The result is
        // compared by distance because the rotation leaves a small rounding error.
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, theme.tilt)) < 1e-4f);
        // The tint object gives no alpha, and the colour comes out opaque with alpha 1.
        Assert.Equal(("default", new Color(1, 0.5f, 0, 1)), (theme.entries[0].Id, theme.entries[0].Tint));
        Assert.Equal("Audio/Theme", theme.music!.Path);
        // Loading the same address again must return the very instance the record holds, not an
        // equal copy.
        Assert.Same(_content.Content.LoadTemplate("Prefabs/Puff"), theme.puff);
    }

    [Fact]
    public void Positional_records_and_misspelt_keys_are_read_with_a_warning_for_each_unknown_key()
    {
        _content.Write("Data/Item.json", """{ "$note": "the shop's hat", "cost": 5, "name": "Hat", "colour": "red" }""");
        _content.Write("Data/Theme.json", """{ "entries": [ { "id": "a", "tnt": "#000000" } ] }""");

        var item = _content.Content.LoadData<Positional>("Data/Item");
        var theme = _content.Content.LoadData<ThemeRecord>("Data/Theme");

        Assert.Equal(new Positional(5, "Hat"), item);
        Assert.Equal("a", theme!.entries[0].Id);
        // An unknown key is only a warning: the record still loads and the error list stays empty.
        Assert.Empty(_content.Log.Errors);
        Assert.Contains("Data/Item", _content.WarningText);
        Assert.Contains("colour: Positional has no member of that name", _content.WarningText);
        Assert.Contains("entries[0].tnt: Entry has no member of that name", _content.WarningText);
        Assert.DoesNotContain("$note", _content.WarningText);   // notes are for designers, never warned about
    }

    [Theory]
    [InlineData(null, "is missing: no file")]
    [InlineData("{ \"coinsPerLevel\": ", "is malformed")]
    [InlineData("null", "the file holds null")]
    [InlineData("[1, 2]", "is malformed")]
    public void A_missing_or_malformed_data_asset_gives_null_and_a_line_with_the_file_and_reason(string? text, string reason)
    {
        // A null text writes no file at all, which makes the missing-file case.
        if (text is not null) _content.Write("Data/ThemeConfig.json", text);

        var theme = _content.Content.LoadData<ThemeRecord>("Data/ThemeConfig");
        // Where LoadData gives null, this call gives a fresh record with its initial values, so a
        // caller can go on without a null check.
        var fallback = _content.Content.LoadDataOrDefault<ThemeRecord>("Data/ThemeConfig");

        Assert.Null(theme);
        Assert.Equal((10f, "coins"), (fallback.CoinsPerLevel, fallback.SoftCurrency));
        // Two loads of the same bad file have run, so the log may hold more than one line; only
        // the first is examined.
        var line = _content.Log.Errors.First().Message;
        Assert.Contains(Path.Combine(_content.Root, "Data/ThemeConfig.json"), line);
        Assert.Contains(reason, line);
    }

    // One member that cannot be read as its type: that member is named and keeps its default, and
    // everything else the file says (here the currency and the first entry) still counts.
    [Theory]
    [InlineData("\"mood\": \"Sleepy\"", "mood", "\"Sleepy\"", "keeps its default")]
    [InlineData("\"grounds\": [\"#12\"]", "grounds[0]", "is not a colour", "left out")]
    [InlineData("\"sunDirection\": [1, 2]", "sunDirection", "expected 3 numbers", "keeps its default")]
    [InlineData("\"coinsPerLevel\": \"ten\"", "coinsPerLevel", "\"ten\"", "keeps its default")]
    [InlineData("\"coinsPerLevel\": null", "coinsPerLevel", "null", "keeps its default")]
    public void A_mistyped_member_is_named_and_keeps_its_default_while_the_rest_is_read(string member, string name, string reason, string outcome)
    {
        // In a raw string with two dollar signs only double braces interpolate, so the single
        // braces stay as JSON. The broken member sits between two good ones, which shows that
        // reading goes on after it.
        _content.Write("Data/ThemeConfig.json", $$"""{ "softCurrency": "gems", {{member}}, "entries": [ { "id": "a" } ] }""");

        var theme = _content.Content.LoadData<ThemeRecord>("Data/ThemeConfig");

        Assert.NotNull(theme);
        // Each case breaks one member and leaves the others out, so the same tuple holds for all
        // the cases: "gems" comes from the file and the other four are defaults. In the grounds
        // case the only element is dropped, which leaves a length of 0.
        Assert.Equal(("gems", 10f, Mood.Calm, 0, Vector3.Zero), (theme.SoftCurrency, theme.CoinsPerLevel, theme.mood, theme.grounds.Length, theme.sunDirection));
        Assert.Equal("a", Assert.Single(theme.entries).Id);
        var line = Assert.Single(_content.Log.Errors).Message;
        Assert.Contains(Path.Combine(_content.Root, "Data/ThemeConfig.json"), line);
        Assert.Contains($"{name}: ", line);
        Assert.Contains(reason, line);
        Assert.Contains(outcome, line);
    }

    [Fact]
    public void One_bad_field_of_a_list_entry_costs_only_that_field_and_an_entry_that_is_no_record_only_itself()
    {
        _content.Write("Data/ThemeConfig.json", """
            { "entries": [ { "id": "a", "tint": "pinkish" }, 42, { "id": "c", "tint": "#00FF00" } ] }
            """);

        var theme = _content.Content.LoadData<ThemeRecord>("Data/ThemeConfig")!;

        // The 42 is dropped, so "c" moves from index 2 in the file to index 1 in the list. Entry
        // "a" stays, with the default of Tint, because only its tint was unreadable.
        Assert.Equal(new[] { ("a", default(Color)), ("c", new Color(0, 1, 0, 1)) }, theme.entries.Select(e => (e.Id, e.Tint)));
        Assert.Equal(2, _content.Log.Errors.Count());
        Assert.Contains(_content.Log.Errors, e => e.Message.Contains("entries[0].tint: ") && e.Message.Contains("keeps its default"));
        // The index is the position in the file, not in the shortened list, so it leads to the
        // faulty element.
        Assert.Contains(_content.Log.Errors, e => e.Message.Contains("entries[1]: ") && e.Message.Contains("left out"));
    }

    [Fact]
    public void A_missing_asset_leaves_its_entry_empty_and_keeps_the_rest_of_the_record()
    {
        // A loader that returns null reports that the asset does not exist; the record must
        // survive that.
        _content.Content.RegisterAssetLoader<FakeClip>(path => null);
        _content.Write("Data/ThemeConfig.json", """{ "music": "Audio/Gone", "mood": "Angry" }""");

        var theme = _content.Content.LoadData<ThemeRecord>("Data/ThemeConfig")!;

        Assert.Equal((null, Mood.Angry), (theme.music, theme.mood));
        // The error names the record that asked as well as the asset, so the file to correct can
        // be found.
        Assert.Contains("data asset Data/ThemeConfig", _content.ErrorText);
        Assert.Contains("FakeClip asset 'Audio/Gone' was not found", _content.ErrorText);
    }
}
