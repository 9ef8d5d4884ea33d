/*
 * Pins down the behaviour of the document classes: parsing text, reading through indexers and
 * conversions, changing members, and writing back through ToString and Save. Much of it concerns
 * distinctions that are easy to break, such as a missing key against a key holding null, or kept
 * source text against the rebuilt compact form. The tests build their own documents and share no
 * state, except that one switches the thread's culture and restores it.
 */
using System.Globalization;
using System.Text;
using Mirlix.Foundation.Documents;
using Xunit;

namespace Mirlix.Tests.Data;

public class DocumentTests
{
    [Fact]
    public void An_unchanged_document_gives_back_its_source_text_and_a_changed_one_the_compact_form()
    {
        const string source = "{\"b\": 1,  \"a\": [1, 2]}";
        var doc = DataElement.Parse(source);
        Assert.Equal(source, doc.ToString());

        // The source has two spaces before "a". They survive only while the document hands back
        // its kept text; this assignment discards that text, and the rebuilt form has a single
        // space.
        doc["c"] = true;
        Assert.Equal("{\"b\": 1, \"a\": [1, 2], \"c\": true}", doc.ToString());
        Assert.Equal("{}", new DataObject().ToString());
        Assert.Equal("[]", new DataArray().ToString());
    }

    [Fact]
    public void A_change_marks_only_the_changed_element()
    {
        var doc = DataElement.Parse("{\"inner\": {\"x\": 1}}");
        Assert.Equal("{\"inner\": {\"x\": 1}}", doc.ToString());

        // The change does not travel upwards: the outer document still answers its kept source
        // with x as 1, while the inner one already writes 2. Only the later write to "y" makes the
        // outer one rebuild from its members, and then x shows as 2.
        doc["inner"]!["x"] = 2;
        Assert.Equal("{\"inner\": {\"x\": 1}}", doc.ToString());
        Assert.Equal("{\"x\": 2}", doc["inner"]!.ToString());

        doc["y"] = "z";
        Assert.Equal("{\"inner\": {\"x\": 2}, \"y\": \"z\"}", doc.ToString());
    }

    [Fact]
    public void Missing_keys_and_positions_answer_the_null_element_all_the_way_down()
    {
        var doc = DataElement.Parse("{\"section\": {\"key\": 3}}");

        // A missing key answers an element rather than a C# null, so a chain mixing keys and
        // positions can run on without a check at each step.
        var missing = doc["nothing"]!["deeper"]![4]!["still"];
        Assert.NotNull(missing);
        Assert.True(missing!.IsNull);
        Assert.Equal(DataType.Null, missing.DataType);
        Assert.Equal("", (string)missing);
        Assert.Equal(0, (int)missing);
        Assert.Equal(0, missing.Count);
        Assert.False(doc.ContainsKey("nothing"));
        // Asking an object for a position also gives the shared null element, the same instance
        // and not just an equal one.
        Assert.Same(DataElement.Null, doc["section"]![0]);
        Assert.Equal(3, (int)doc["section"]!["key"]);

        DataElement? none = null;
        Assert.True(none == null);
        // DataType and IsNull differ here: a primitive made from a null string has the type Null
        // but is not the null element, so IsNull stays false.
        var primitiveOfNothing = (DataElement)(string?)null;
        Assert.Equal(DataType.Null, primitiveOfNothing.DataType);
        Assert.False(primitiveOfNothing.IsNull);
    }

    [Fact]
    public void Null_items_are_dropped_from_arrays_and_null_members_kept_as_members_without_an_element()
    {
        var array = DataElement.Parse("[1, null, 2]");
        Assert.Equal(2, array.Count);

        var obj = (DataObject)DataElement.Parse("{\"a\": null}");
        Assert.True(obj.ContainsKey("a"));
        // A key that holds null gives a C# null, unlike a missing key, which gives the null
        // element. The difference shows in conversions: this one becomes false, whereas a missing
        // member cast to bool throws.
        Assert.Null(obj["a"]);
        Assert.False((bool)obj["a"]);
        obj["b"] = 1;
        Assert.Equal("{\"a\": null, \"b\": 1}", obj.ToString());

        var list = new DataArray();
        list.Add(null);
        Assert.True(list.Count == 0);
    }

    [Fact]
    public void Numbers_keep_their_kinds_and_are_written_in_the_invariant_form()
    {
        var doc = DataElement.Parse("{\"f\": 1.0, \"i\": 7, \"u\": 18446744073709551615, \"d\": 98765432109876543210, \"e\": 1e20, \"n\": -0.25}");
        // The kind follows the spelling and the size: 1.0 is a double because of its point, 7 a
        // long, 18446744073709551615 (the largest ulong) a ulong, and the next, being larger
        // still, a decimal.
        var f = (DataPrimitve)doc["f"]!;
        Assert.IsType<double>(f.Value);
        Assert.IsType<long>(((DataPrimitve)doc["i"]!).Value);
        Assert.IsType<ulong>(((DataPrimitve)doc["u"]!).Value);
        Assert.IsType<decimal>(((DataPrimitve)doc["d"]!).Value);

        // JSON has no number for infinity, so it is written as a quoted string. The assignment
        // also drops the source text, which is why 1.0 comes out as 1 below.
        doc["x"] = double.PositiveInfinity;
        Assert.Equal("{\"f\": 1, \"i\": 7, \"u\": 18446744073709551615, \"d\": 98765432109876543210, \"e\": 1E+20, \"n\": -0.25, \"x\": \"Infinity\"}",
            doc.ToString());
        // The double 1.0 is written as "1", so reading that text again gives a long: the value
        // survives a round trip but its kind need not.
        Assert.IsType<long>(((DataPrimitve)DataElement.Parse("[1.0]".Replace("1.0", doc["f"]!.ToString(), StringComparison.Ordinal))[0]!).Value);
    }

    [Fact]
    public void Number_text_is_invariant_under_any_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so any step that used the current culture would give
            // "0,5" or misread "0.5".
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("0.5", new DataPrimitve(0.5).ToString());
            Assert.Equal(0.5, (double)DataElement.Parse("{\"x\": \"0.5\"}")["x"]);
            Assert.Equal(0.5f, (float)DataElement.Parse("[0.5]")[0]);
            Assert.Equal("{\"x\": 1234.5}", new DataObject { ["x"] = 1234.5 }.ToString());
        }
        finally
        {
            // Restored even when an assertion fails, so that the culture does not leak into later
            // work on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("line\nbreak")]
    [InlineData("tab\tcr\rbell\u0007nul\u0000esc\u001b")]
    [InlineData("quote \" backslash \\ slash /")]
    [InlineData("emoji \U0001F600 and a lone \ud800 surrogate")]
    public void Every_written_text_parses_back_to_the_same_characters(string text)
    {
        // The text serves as key and as value, so both escaping paths are covered.
        var written = new DataObject { [text] = text }.ToString();

        Assert.DoesNotContain(written, c => c < ' ');
        var back = DataElement.Parse(written);
        Assert.Equal(text, (string)back[text]);
    }

    [Fact]
    public void Quotes_in_keys_are_escaped()
    {
        Assert.Equal("{\"a\\\"b\": \"x\\ny\"}", new DataObject { ["a\"b"] = "x\ny" }.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("{")]
    [InlineData("[1,")]
    [InlineData("[1 2]")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{'a': 1}")]
    [InlineData("{\"a\": 1,}")]
    [InlineData("tru")]
    [InlineData("[01]")]
    [InlineData("\"raw\u0001control\"")]
    [InlineData("\"bad \\x escape\"")]
    [InlineData("123456789012345678901234567890123456789")]
    public void Text_that_is_not_a_json_value_is_refused(string text)
    {
        // The cases include a bare null at the root, although null is accepted inside arrays and
        // objects, and a 39-digit integer, which is beyond the range of decimal.
        Assert.Throws<DocumentParseException>(() => DataElement.Parse(text));
    }

    [Fact]
    public void Only_the_first_value_of_a_text_is_read()
    {
        // Parsing stops at the end of the first complete value, so what follows is not checked,
        // not even unbalanced brackets.
        Assert.Equal(7, (int)DataElement.Parse("7 8"));
        Assert.Equal(1, DataElement.Parse("{\"a\": 1} trailing ]]").Count);
    }

    [Fact]
    public void Merge_adds_only_missing_top_level_members()
    {
        var target = DataElement.Parse("{\"a\": 5, \"n\": {\"x\": 1}}");
        target.Merge(DataElement.Parse("{\"a\": 1, \"b\": 2, \"n\": {\"y\": 2}}"));

        // The existing "a" keeps 5, and "n" is not merged inside, so "y" is absent. Only "b" is
        // new, and it goes to the end.
        Assert.Equal("{\"a\": 5, \"n\": {\"x\": 1}, \"b\": 2}", target.ToString());

        var array = DataElement.Parse("[1]");
        // Merging an object into an array changes nothing and raises nothing.
        array.Merge(DataElement.Parse("{\"a\": 1}"));
        Assert.Equal("[1]", array.ToString());
    }

    [Fact]
    public void Conversions_out_follow_the_kind_of_the_element()
    {
        var doc = DataElement.Parse("{\"i\": 42, \"t\": \"12\", \"u\": 70000, \"b\": true, \"o\": {}}");

        Assert.Equal(42, (int)doc["i"]);
        Assert.Equal(12, (int)doc["t"]);
        // An object converts to the number 0 and to its text, but refuses to become a bool.
        Assert.Equal(0, (int)doc["o"]);
        Assert.Equal(70000u, (uint)doc["u"]);
        Assert.True((bool)doc["b"]);
        Assert.Equal("12", (string)doc["t"]);
        Assert.Equal("{}", (string)doc["o"]);
        Assert.Throws<InvalidCastException>(() => (bool)doc["o"]);
        Assert.Throws<InvalidCastException>(() => (bool)doc["missing"]);
        Assert.Throws<OverflowException>(() => (int)new DataPrimitve(long.MaxValue));
        // A C# null converts to a fixed fallback instead of raising a null reference error.
        Assert.Equal(DateTime.MinValue, (DateTime)(DataElement?)null);
        Assert.Equal(DataElement.ErrorUri, (Uri)(DataElement?)null);
        Assert.Equal(new Uri("http://0.0.0.0/"), DataElement.ErrorUri);
    }

    [Fact]
    public void Plain_values_convert_into_documents()
    {
        var converted = DataElement.ToDataElement(new Dictionary<string, object?>
        {
            ["list"] = new List<int> { 1, 2 },
            ["text"] = "abc",
            ["none"] = null,
        })!;

        Assert.Equal("{\"list\": [1, 2], \"text\": \"abc\", \"none\": null}", converted.ToString());
        Assert.Null(DataElement.ToDataElement(null));
        // An enum value gives the null element, not its name or number.
        Assert.True(DataElement.ToDataPrimitive(DayOfWeek.Monday).IsNull);
        Assert.True(DataElement.ToDataPrimitive(null).IsNull);
    }

    [Fact]
    public void Text_like_values_other_than_text_cannot_be_written()
    {
        // Storing the date succeeds; the refusal comes only when the object is written.
        var obj = new DataObject { ["when"] = new DateTime(2024, 1, 2) };
        var error = Assert.Throws<NotImplementedException>(() => obj.ToString());
        Assert.Equal("GetFormattedString from value type DateTime", error.Message);
    }

    [Fact]
    public void Saving_writes_the_text_form_as_utf_8()
    {
        var doc = DataElement.Parse("{\"name\":  \"Zoë\"}");
        using var stream = new MemoryStream();
        doc.Save(stream);
        // Save writes the compact form even for an unchanged document, where ToString would return
        // the source with its two spaces. GetString keeps a byte order mark as a character, so
        // equality also shows that none is written.
        Assert.Equal("{\"name\": \"Zoë\"}", Encoding.UTF8.GetString(stream.ToArray()));

        using var boolean = new MemoryStream();
        new DataPrimitve(false).Save(boolean);
        Assert.Equal("false", Encoding.UTF8.GetString(boolean.ToArray()));

        Assert.Equal("stream", Assert.Throws<ArgumentNullException>(() => doc.Save((Stream)null!)).ParamName);
        Assert.Equal("textWriter", Assert.Throws<ArgumentNullException>(() => doc.Save((TextWriter)null!)).ParamName);
    }

    [Fact]
    public void Object_and_array_refuse_absent_arguments()
    {
        var obj = new DataObject();
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => obj.Add(null!, 1)).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => obj.ContainsKey(null!)).ParamName);
        Assert.Equal("items", Assert.Throws<ArgumentNullException>(() => new DataObject((IEnumerable<KeyValuePair<string, DataElement?>>)null!)).ParamName);
        obj.Add("a", 1);
        // Add refuses a key that is already there, while the indexer replaces its value.
        Assert.Throws<ArgumentException>(() => obj.Add("a", 2));

        Assert.Equal("items", Assert.Throws<ArgumentNullException>(() => new DataArray((IEnumerable<DataElement?>)null!)).ParamName);
        // An array throws for a position it does not have, unlike an object asked for a position.
        Assert.Throws<ArgumentOutOfRangeException>(() => new DataArray()[0]);
        // A null item array means an empty document array, while a null sequence is refused.
        Assert.True(new DataArray((DataElement?[]?)null).Count == 0);
    }
}
