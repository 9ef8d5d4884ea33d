/*
 * Checks the byte reader for CSV and key-value text, the growing list that holds its records, and
 * the static GameLocalization lookup and label view that serve the texts. Most lookups follow one
 * order: install a loadFunction, set localizationHasBeenSet, choose the language, then ask Get or
 * Format. The loader has to be in place first, because choosing the language is what brings in the
 * table. Reader tests skip all this and feed bytes directly.
 */
using System.Text;
using Mirlix.Content.Localization;
using Mirlix.Game.Shell.Localization;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Game.Shell;

public class LocalizationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one runs with its own host,
    /// disposed at its end.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gives the first record only, copied out of the reader's list, or null when the data holds no
    /// complete record.
    /// </summary>
    private static List<string>? Record(string text) =>
        new GameByteReader(Encoding.UTF8.GetBytes(text)).ReadCSV()?.ToList();

    /// <summary>
    /// Doubled quotes inside a quoted value become one, and a typed backslash-n becomes a line
    /// break. A trailing comma adds no empty field, and leading blank lines are skipped. Text
    /// beside quotes has its own outcome: a,"b"c,d yields both b and b"c, while a,b"c",d loses the
    /// b.
    /// </summary>
    [Theory]
    [InlineData("id,language_en,language_ja", new[] { "id", "language_en", "language_ja" })]
    [InlineData("a,\"x, \"\"y\"\"\",z", new[] { "a", "x, \"y\"", "z" })]
    [InlineData("a,\"one\ntwo\",b", new[] { "a", "one\ntwo", "b" })]
    [InlineData("a,b,", new[] { "a", "b" })]
    [InlineData("a,\"b\"c,d", new[] { "a", "b", "b\"c", "d" })]
    [InlineData("a,b\"c\",d", new[] { "a", "c", "d" })]
    [InlineData("a,\"", new[] { "a" })]
    [InlineData("a,line\\nbreak", new[] { "a", "line\nbreak" })]
    [InlineData("\r\n\r\na,b\r\nc,d", new[] { "a", "b" })]
    public void A_record_is_split_by_the_quoting_rules(string text, string[] fields)
    {
        Assert.Equal(fields, Record(text));
    }

    /// <summary>
    /// The open value runs over a line break to the end of the data, and the field a already read
    /// is dropped with it.
    /// </summary>
    [Fact]
    public void A_quoted_value_left_open_at_the_end_of_the_data_gives_no_record()
    {
        Assert.Null(Record("a,\"never closed\nstill open"));
    }

    [Fact]
    public void Records_follow_each_other_in_the_shared_list_and_the_data_end_gives_none()
    {
        // The blank line between the records must not count as a record, and the quoted line break
        // must not end the second one.
        var reader = new GameByteReader(Encoding.UTF8.GetBytes("a,b\r\n\r\n\"c\nd\",e\n"));

        Assert.Equal(new[] { "a", "b" }, reader.ReadCSV()!.ToList());
        var second = reader.ReadCSV();
        Assert.Equal(new[] { "c\nd", "e" }, second!.ToList());
        Assert.Null(reader.ReadCSV());
        // The reader hands out one list and reuses it: the read that met the end emptied it, so
        // the record fetched earlier now has size 0. Callers must copy a record before reading on.
        Assert.Equal(0, second.size);
    }

    /// <summary>
    /// Only k survives: its parts are trimmed and the typed backslash-n becomes a line break. The
    /// line =x has no key and k2= has no value, so both are dropped.
    /// </summary>
    [Fact]
    public void The_key_value_form_skips_notes_and_lines_without_two_parts()
    {
        var table = new GameByteReader(Encoding.UTF8.GetBytes("// note\nk = v\\nw\n=x\nk2=\n")).ReadDictionary();

        Assert.Equal(new Dictionary<string, string> { ["k"] = "v\nw" }, table);
    }

    [Fact]
    public void The_list_grows_by_doubling_from_32_and_keeps_its_buffer_when_cleared()
    {
        var list = new GameBetterList<int>();
        var capacities = new List<int>();
        // A hundred items cross two limits: the 33rd takes the capacity from 32 to 64, the 65th
        // from 64 to 128.
        for (var i = 0; i < 100; i++)
        {
            list.Add(i);
            if (!capacities.Contains(list.Capacity))
            {
                capacities.Add(list.Capacity);
            }
        }

        list.Clear();

        Assert.Equal(new[] { 32, 64, 128 }, capacities);
        Assert.Equal((0, 128), (list.size, list.Capacity));
    }

    /// <summary>
    /// Serves the CSV under the combined table's name and null for any other, so no per-language
    /// resource can step in.
    /// </summary>
    private static void Table(string csv) => GameLocalization.loadFunction = name =>
        name == GameLocalization.ResourceName ? Encoding.UTF8.GetBytes(csv) : null;

    [Fact]
    public void The_header_names_the_columns_and_a_lookup_prefers_the_phone_variant_and_answers_missing_keys_with_themselves()
    {
        // With language_ja chosen, hello is answered by the "hello Mobile" row as Yaa. The row
        // short has no second text, so its key comes back, and of the two bye rows the later one
        // wins with a log entry.
        Table("id,language_en,language_ja\nhello,Hello,Konnichiwa\nhello Mobile,Hi,Yaa\nshort,Only\nbye,Bye,Sayonara\nbye,Bye again,Mata ne\n");
        GameLocalization.localizationHasBeenSet = true;
        GameLocalization.language = "language_ja";

        Assert.Equal(new[] { "language_en", "language_ja" }, GameLocalization.knownLanguages);
        // The index counts language columns from zero, leaving out the key column, so language_ja
        // is 1.
        Assert.Equal(1, GameLocalization.LanguageIndex);
        Assert.Equal("Yaa", GameLocalization.Get("hello"));
        Assert.Equal("short", GameLocalization.Get("short"));
        Assert.Equal("Mata ne", GameLocalization.Get("bye"));
        Assert.Equal("missing", GameLocalization.Get("missing"));
        Assert.True(GameLocalization.Exists("hello"));
        Assert.False(GameLocalization.Exists("missing"));
        Assert.Equal("language_ja", Preferences.GetString(GameLocalization.LanguagePreference));
        Assert.True(_host.Log.Contains("Localization key 'bye' is already present"));
    }

    [Fact]
    public void The_start_up_choice_reads_the_combined_table_even_though_the_table_is_marked_set()
    {
        Table("KEY,language_en,language_ru\ntxt_a,Apple,Yabloko\n");

        // The flag is raised before anything has been loaded; choosing the language must load the
        // table all the same.
        GameLocalization.localizationHasBeenSet = true;
        GameLocalization.language = "language_ru";

        Assert.Equal("Yabloko", GameLocalization.Get("txt_a"));
    }

    [Fact]
    public void A_lookup_before_the_start_up_choice_falls_back_to_keys_and_the_choice_then_selects_its_column()
    {
        Table("KEY,language_en\ntxt_a,Apple\n");

        // This early lookup has no language to use and returns the key. It must not leave a state
        // that stops the later choice from working.
        Assert.Equal("txt_a", GameLocalization.Get("txt_a"));

        GameLocalization.localizationHasBeenSet = true;
        GameLocalization.language = "language_en";

        Assert.Equal("Apple", GameLocalization.Get("txt_a"));
    }

    [Fact]
    public void Without_a_combined_table_the_key_value_resource_of_the_language_is_installed()
    {
        // The combined name yields null here, so the loader is asked for the language's own name
        // and the bytes are read as key-value text.
        GameLocalization.loadFunction = name => name == "language_ko" ? Encoding.UTF8.GetBytes("txt_a = Sagwa\n") : null;

        GameLocalization.localizationHasBeenSet = true;
        GameLocalization.language = "language_ko";

        Assert.Equal("Sagwa", GameLocalization.Get("txt_a"));
        Assert.Equal(new[] { "language_ko" }, GameLocalization.knownLanguages);
        // The fallback leaves the flag down although the test raised it, and the known languages
        // shrink to the one installed.
        Assert.False(GameLocalization.localizationHasBeenSet);
    }

    [Fact]
    public void A_format_whose_placeholders_do_not_fit_answers_the_text_unformatted()
    {
        // Only one argument is passed, so {1} in broken has nothing to refer to, and .NET
        // formatting would throw on it.
        Table("KEY,language_en\ngreet,Hello {0}\nbroken,Hello {1}\n");
        GameLocalization.localizationHasBeenSet = true;
        GameLocalization.language = "language_en";

        Assert.Equal("Hello Ruv", GameLocalization.Format("greet", "Ruv"));
        Assert.Equal("Hello {1}", GameLocalization.Format("broken", "Ruv"));
    }

    [Fact]
    public void The_packaged_table_gives_every_key_a_text_in_each_of_the_six_languages()
    {
        LocalizationContent.Register();
        var reader = new GameByteReader(Encoding.UTF8.GetBytes(LocalizationContent.ReadTable()));
        var header = reader.ReadCSV()!.ToList();
        Assert.Equal(new[] { "KEY", "language_en", "language_zh_hans", "language_ja", "language_ko", "language_zh_hant", "language_ru" }, header);

        var keys = new List<string>();
        // The record is the reader's reused list, so its fields are copied before the loop reads
        // the next one.
        for (var record = reader.ReadCSV(); record is not null; record = reader.ReadCSV())
        {
            var fields = record.ToList();
            // Seven is the key plus six languages. Both checks are needed: an empty last text
            // yields no field and shows in the count, an empty middle one shows in the length.
            Assert.True(fields.Count == 7 && fields.All(f => f.Length > 0), "row " + fields[0] + " lacks a text");
            keys.Add(fields[0]);
        }

        Assert.Equal(keys.Count, keys.Distinct().Count());
        var asked = new[]
        {
            "txt_prompt_title_info", "txt_prompt_button_ok", "txt_prompt_button_no", "txt_permission_open_settings",
            "txt_permission_rationale_use_camera", "txt_permission_rationale_save_to_gallery",
            "txt_permission_rationale_pick_from_gallery", "txt_prompt_info_share_photo_album_succeed",
            "txt_prompt_info_share_photo_album_failed", "txt_show_do_better", "txt_showend_Congratulations",
            "txt_showend_nicetry", "txt_showend_nicework", "txt_showend_notbad", "txt_message_empty",
            "txt_dress_style_attheoffice", "txt_dress_style_polkadots", "txt_message_1.2",
        };
        // One-way check: the table may hold further keys, but none of the asked ones may be
        // absent.
        Assert.Empty(asked.Except(keys));

        GameLocalization.localizationHasBeenSet = true;
        GameLocalization.language = "language_ja";
        Assert.Equal("お知らせ", GameLocalization.Get("txt_prompt_title_info"));
    }

    [Fact]
    public void A_label_shows_the_text_of_its_key_or_of_its_own_text_on_its_first_frame_and_when_enabled_again()
    {
        Table("KEY,language_en\ntxt_a,Apple\ntxt_b,Banana\n");
        GameLocalization.localizationHasBeenSet = true;
        GameLocalization.language = "language_en";
        var keyed = new SceneObject("keyed");
        var keyedText = keyed.AddComponent<Text>();
        // This label has a key set; the other one below has none, so its own text txt_b serves as
        // the key.
        keyed.AddComponent<GameUILocalizeView>().key = "txt_a";
        var own = new SceneObject("own");
        var ownText = own.AddComponent<Text>();
        ownText.Value = "txt_b";
        own.AddComponent<GameUILocalizeView>();

        _host.Step();
        // Overwrites the shown text so that only a fresh lookup on enabling can bring Apple back.
        keyedText.Value = "changed";
        keyed.SetActive(false);
        keyed.SetActive(true);

        Assert.Equal(("Apple", "Banana"), (keyedText.Value, ownText.Value));
    }
}
