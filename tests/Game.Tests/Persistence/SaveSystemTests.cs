/*
 * Pins down the file format and the write rules of SaveSystem: a flat JSON object whose values are
 * JSON texts held in strings. Most tests prepare the file, open a store with SaveFolder.NewStore,
 * which also loads it, and then compare the raw file with what the store answers from memory.
 * Opening another store on the same folder stands for the next run of the game. Several tests
 * overwrite the file with a sentinel behind the store's back, so that an unwanted rewrite shows
 * up. The load event has a class of its own at the end, because it is static.
 */
using System.Text;

namespace Tolvane.Game.Tests.Persistence;

public sealed class SaveSystemTests : IDisposable
{
    private readonly SaveFolder _folder = new();
    public void Dispose() => _folder.Dispose();

    [Fact]
    public void First_start_creates_an_empty_file_and_the_first_write_stores_one_member()
    {
        var store = _folder.NewStore();
        Assert.True(File.Exists(_folder.SavePath));
        // Loading alone creates the file, and it stays empty until a value is set.
        Assert.Equal("", _folder.ReadSave());
        Assert.False(store.HasKey(store.COINS));
        Assert.Equal(0, store.GetValue<int>(store.COINS));

        store.SetValue(store.COINS, 120);

        Assert.Equal("{\"COINS\":\"120\"}", _folder.ReadSave());
        Assert.Equal(120, store.GetValue(store.COINS, 0));
        Assert.Empty(_folder.Log.Errors);
    }

    /// <summary>
    /// The third column is the raw member text, encoded twice. The string default first becomes
    /// "default" with its quotes, then those quotes are escaped inside the outer string. A quote
    /// within the value gains a second layer of backslashes, a line break becomes \\n, and accented
    /// letters stay as they are.
    /// </summary>
    public static TheoryData<string, object, string> StoredValues => new()
    {
        { "LEVEL_PROGRESS", 3, "\"3\"" },
        { "LEVEL_REWARD_PROGRESS", -1000, "\"-1000\"" },
        { "SETTINGS_SOUNDS", false, "\"false\"" },
        { "ACTIVE_CHARACTER_ID", "default", "\"\\\"default\\\"\"" },
        { "NAME", "say \"hi\"", "\"\\\"say \\\\\\\"hi\\\\\\\"\\\"\"" },
        { "PATH", @"C:\saves\", "\"\\\"C:\\\\\\\\saves\\\\\\\\\\\"\"" },
        { "LINES", "a\nb\tc", "\"\\\"a\\\\nb\\\\tc\\\"\"" },
        { "ACCENT", "Gérard ✓", "\"\\\"Gérard ✓\\\"\"" },
        { "EMPTY", "", "\"\\\"\\\"\"" },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void Each_value_is_stored_as_the_json_text_of_it_inside_a_json_string(string key, object value, string member)
    {
        var store = _folder.NewStore();
        switch (value)
        {
            // The theory hands the value over as an object, so the call is chosen by its real
            // type; otherwise the store would be given an object instead of an int, bool or
            // string.
            case int i: store.SetValue(key, i); break;
            case bool b: store.SetValue(key, b); break;
            case string s: store.SetValue(key, s); break;
        }

        // Decoding the bytes by hand keeps a byte-order mark in the text, so one would fail the
        // comparison; File.ReadAllText would drop it.
        Assert.Equal($"{{\"{key}\":{member}}}", Encoding.UTF8.GetString(File.ReadAllBytes(_folder.SavePath)));

        // A new run reads back exactly what was stored.
        var reread = _folder.NewStore();
        // Each default differs from the stored value (12345, the opposite bool, "absent"), so a
        // read that fell back to its default could not pass.
        object back = value switch
        {
            int => reread.GetValue(key, 12345),
            bool b => reread.GetValue(key, !b),
            _ => reread.GetValue(key, "absent"),
        };
        Assert.Equal(value, back);
    }

    [Fact]
    public void Progress_and_default_character_look_like_this_on_disk()
    {
        var store = _folder.NewStore();
        store.SetValue(store.LEVEL_PROGRESS, 3);
        store.SetValue(store.ACTIVE_CHARACTER_ID, "default");
        var bytes = File.ReadAllBytes(_folder.SavePath);
        Assert.Equal("{\"LEVEL_PROGRESS\":\"3\",\"ACTIVE_CHARACTER_ID\":\"\\\"default\\\"\"}", Encoding.UTF8.GetString(bytes));
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark
    }

    [Fact]
    public void Replacing_a_value_keeps_the_member_order_and_removing_one_rewrites_the_rest()
    {
        var store = _folder.NewStore();
        store.SetValue("A", 1);
        store.SetValue("B", 2);
        // Setting A again changes it in place: the order stays A, B and does not become B, A.
        store.SetValue("A", 3);
        Assert.Equal("{\"A\":\"3\",\"B\":\"2\"}", _folder.ReadSave());
        store.RemoveKey("A");
        Assert.Equal("{\"B\":\"2\"}", _folder.ReadSave());
    }

    [Theory]
    [InlineData("{\"SETTINGS_SOUNDS\":\"yes\"}")]
    [InlineData("{\"SETTINGS_SOUNDS\":\"1\"}")]
    [InlineData("{\"SETTINGS_SOUNDS\":\"\"}")]
    public void A_stored_text_that_is_not_a_bool_reads_as_the_default(string file)
    {
        _folder.WriteSave(file);
        var store = _folder.NewStore();
        // The key still counts as present; only its text fails to convert. The caller then gets
        // the default it passed, or false if it passed none.
        Assert.True(store.HasKey("SETTINGS_SOUNDS"));
        Assert.True(store.GetValue("SETTINGS_SOUNDS", true));
        Assert.False(store.GetValue<bool>("SETTINGS_SOUNDS"));
    }

    [Fact]
    public void Hand_edited_numbers_and_bools_are_read_as_their_text()
    {
        // The values stand bare here, 250 instead of "250", as a person would type them.
        _folder.WriteSave("{\"COINS\":250,\"SETTINGS_HAPTICS\":false}");
        var store = _folder.NewStore();
        Assert.Equal(250, store.GetValue("COINS", 0));
        Assert.False(store.GetValue("SETTINGS_HAPTICS", true));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   \n\t ")]
    public void An_empty_or_blank_file_is_an_empty_map_and_no_error(string file)
    {
        _folder.WriteSave(file);
        var store = _folder.NewStore();
        Assert.False(store.HasKey("COINS"));
        // A blank file is treated like the empty one made at first start, so it is neither logged
        // as an error nor copied aside.
        Assert.Empty(_folder.Log.Errors);
        Assert.False(File.Exists(_folder.SavePath + ".unreadable"));
    }

    /// <summary>
    /// The cases are a root that is no object (array, number, string), an object cut off before its
    /// closing brace, and a member holding an object or null. One such member is enough to refuse
    /// the whole file.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("42")]
    [InlineData("\"just text\"")]
    [InlineData("{\"COINS\":\"50\"")]
    [InlineData("{\"COINS\":{\"amount\":50}}")]
    [InlineData("{\"COINS\":null}")]
    public void An_unreadable_file_starts_empty_and_is_kept_aside_before_the_first_write(string file)
    {
        _folder.WriteSave(file);
        var store = _folder.NewStore();

        Assert.False(store.HasKey("COINS"));
        Assert.Contains(_folder.Log.Errors, e => e.Message.Contains(_folder.SavePath));

        store.SetValue("COINS", 7);

        // The copy holds the damaged text unchanged, while the save now holds only the value set
        // after the failed load.
        Assert.Equal(file, File.ReadAllText(_folder.SavePath + ".unreadable"));
        Assert.Equal("{\"COINS\":\"7\"}", _folder.ReadSave());
    }

    // A file padded past the limit with an unknown key: one byte under loads and keeps the key,
    // one byte over is treated as unreadable.
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_save_file_larger_than_one_mebibyte_is_treated_as_unreadable(int bytesOverLimit, bool loads)
    {
        const string head = "{\"COINS\":\"50\",\"PADDING\":\"";
        const string tail = "\"}";
        // The padding is sized so that head, padding and tail together come to MaxFileBytes plus
        // bytesOverLimit. All characters are ASCII, so the string's length equals the file's size
        // in bytes.
        string file = head + new string('x', (int)SaveSystem.MaxFileBytes - head.Length - tail.Length + bytesOverLimit) + tail;
        _folder.WriteSave(file);

        var store = _folder.NewStore();
        store.SetValue("SCORE", 1);

        Assert.Equal(loads ? 50 : 0, store.GetValue("COINS", 0));
        // A key the game does not know must survive a load and a rewrite, so the padding is still
        // there after SCORE was stored.
        Assert.Equal(loads, _folder.ReadSave().Contains("\"PADDING\":\"xxx", StringComparison.Ordinal));
        Assert.Equal(!loads, File.Exists(_folder.SavePath + ".unreadable"));
        if (!loads)
        {
            Assert.Equal(file, File.ReadAllText(_folder.SavePath + ".unreadable"));
            Assert.Contains(_folder.Log.Errors, e => e.Message.Contains("more than a profile can be"));
        }
    }

    [Fact]
    public void Deferred_writes_reach_the_file_once_when_the_outermost_scope_ends()
    {
        var store = _folder.NewStore();
        store.SetValue("COINS", 1);
        using (store.DeferWrites())
        {
            store.SetValue("COINS", 2);
            using (store.DeferWrites()) store.SetValue("SCORE", 3);
            // The inner scope has ended, yet the file still shows the state before the outer one;
            // reads already see the new values, because they come from memory.
            Assert.Equal("{\"COINS\":\"1\"}", _folder.ReadSave());
            Assert.Equal(3, store.GetValue("SCORE", 0));
        }
        Assert.Equal("{\"COINS\":\"2\",\"SCORE\":\"3\"}", _folder.ReadSave());

        _folder.WriteSave("sentinel");
        // A scope in which nothing changed writes nothing, so the sentinel stays.
        using (store.DeferWrites()) { }
        Assert.Equal("sentinel", _folder.ReadSave());
    }

    [Fact]
    public void A_second_unreadable_file_does_not_replace_the_first_copy()
    {
        _folder.WriteSave("[1]");
        _folder.NewStore().SetValue("A", 1);
        _folder.WriteSave("[2]");
        // Each store loads the file as it stands at that moment. The name .unreadable is already
        // taken by [1], so [2] goes to .unreadable.2 and both copies remain.
        _folder.NewStore().SetValue("A", 2);

        Assert.Equal("[1]", File.ReadAllText(_folder.SavePath + ".unreadable"));
        Assert.Equal("[2]", File.ReadAllText(_folder.SavePath + ".unreadable.2"));
    }

    [Fact]
    public void Removing_what_is_not_there_or_nothing_does_not_touch_the_file()
    {
        var store = _folder.NewStore();
        store.SetValue("COINS", 5);
        // Changed behind the store's back: any rewrite would put the map back.
        _folder.WriteSave("sentinel");

        store.RemoveKey("SCORE");
        // An empty list and a list of absent keys change nothing in the map, and without a change
        // there is no write.
        store.RemoveKeys(Array.Empty<string>());
        store.RemoveKeys(new[] { "SCORE", "LEVEL_PROGRESS" });

        Assert.Equal("sentinel", _folder.ReadSave());
    }

    [Fact]
    public void Remove_keys_stops_at_an_empty_key_and_leaves_the_file_as_it_was()
    {
        var store = _folder.NewStore();
        store.SetValue("COINS", 5);
        store.SetValue("SCORE", 9);
        var before = _folder.ReadSave();

        // Keys are handled in order: COINS leaves the map, the empty key throws, and SCORE is not
        // reached. The write would come after the last key, so memory has lost COINS while the
        // file still holds it.
        var error = Assert.Throws<ArgumentException>(() => store.RemoveKeys(new[] { "COINS", "", "SCORE" }));

        // The match is exact, so the exception must be made without a parameter name, which .NET
        // would append to the message.
        Assert.Equal("Key cannot be null or empty!", error.Message);
        Assert.False(store.HasKey("COINS"));
        Assert.True(store.HasKey("SCORE"));
        Assert.Equal(before, _folder.ReadSave());
    }

    /// <summary>
    /// Each operation is wrapped in a delegate of the same shape so that one theory covers them;
    /// the name in front only labels a failure. A new operation that takes a key belongs in this
    /// table.
    /// </summary>
    public static TheoryData<string, Action<SaveSystem, string>> KeyedOperations => new()
    {
        { "GetValue", (s, k) => s.GetValue<int>(k) },
        { "GetValue with default", (s, k) => s.GetValue(k, 1) },
        { "HasKey", (s, k) => s.HasKey(k) },
        { "SetValue", (s, k) => s.SetValue(k, 1) },
        { "RemoveKey", (s, k) => s.RemoveKey(k) },
        { "ValueContains", (s, k) => s.ValueContains(k, 1) },
    };

    [Theory]
    [MemberData(nameof(KeyedOperations))]
    public void Every_keyed_operation_refuses_an_absent_or_empty_key(string operation, Action<SaveSystem, string> call)
    {
        var store = _folder.NewStore();
        foreach (var key in new string?[] { null, "" })
        {
            var error = Assert.Throws<ArgumentException>(() => call(store, key!));
            Assert.True(error.Message == "Key cannot be null or empty!", $"{operation}: {error.Message}");
        }
        // The refused SetValue calls did not write: the file is as empty as loading left it.
        Assert.Equal("", _folder.ReadSave());
    }

    [Fact]
    public void Value_contains_looks_inside_a_stored_list()
    {
        var store = _folder.NewStore();
        store.SetValue("OWNED", new List<int> { 3, 5 });
        Assert.True(store.ValueContains("OWNED", 5));
        Assert.False(store.ValueContains("OWNED", 4));
        Assert.False(store.ValueContains("MISSING", 5));
        // A stored value that is no list answers false, as a missing key does, instead of
        // throwing.
        store.SetValue("NOT_A_LIST", "x");
        Assert.False(store.ValueContains("NOT_A_LIST", 5));
    }
}

/// <summary>
/// Stores share the static OnDataLoaded, so a load in a test running alongside would add entries to
/// the list below. The collection rules that out.
/// </summary>
[Collection(StaticEventsCollection.Name)]
public sealed class SaveSystemLoadEventTests : IDisposable
{
    private readonly SaveFolder _folder = new();
    public void Dispose() => _folder.Dispose();

    [Fact]
    public void On_data_loaded_is_raised_once_when_the_map_is_first_filled()
    {
        _folder.WriteSave("{\"COINS\":\"3\"}");
        var store = new SaveSystem(_folder.Files, _folder.Logger);
        // The listener's -1 and the value read go into one list, so their order can be checked as
        // well as their number.
        var coinsSeen = new List<int>();
        // Kept in a variable because the same delegate must be removed afterwards, or it would
        // stay on the static event for later tests.
        SaveSystem.DataLoadedDelegate listener = () => coinsSeen.Add(-1);
        SaveSystem.OnDataLoaded += listener;
        try
        {
            // The first keyed read fills the map, as an explicit Load would.
            coinsSeen.Add(store.GetValue("COINS", 0));
            store.Load();
            store.SetValue("COINS", 4);
        }
        finally { SaveSystem.OnDataLoaded -= listener; }

        // -1 stands before 3 because the event is raised inside GetValue, before it returns. There
        // is just one -1, so the explicit Load and the SetValue that follow raise nothing.
        Assert.Equal(new[] { -1, 3 }, coinsSeen);
    }
}
