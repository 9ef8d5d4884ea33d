/*
 * Checks that nesting depth is bounded on the way in and on the way out: DataElement.Parse accepts
 * 512 levels and refuses 513 with DocumentParseException, while ToString on an over-deep tree
 * raises InvalidOperationException. A stack overflow would end the whole test process, so a
 * catchable exception is what these tests insist on.
 */
using Mirlix.Foundation.Documents;
using Xunit;

namespace Mirlix.Tests.Data;

public class DocumentDepthTests
{
    private static string Nested(int depth, char open, char close) => new string(open, depth) + new string(close, depth);

    [Theory]
    [InlineData('[', ']')]
    [InlineData('{', '}')]
    public void A_text_nested_to_the_limit_parses_and_one_level_deeper_is_refused(char open, char close)
    {
        var inner = open == '{' ? "{\"a\": " : "[";
        var end = open == '{' ? "}" : "]";
        // The middle pair is one level and the repeats supply depth - 1 more, so depth 3 with
        // brackets gives [[[]]].
        string Text(int depth) => string.Concat(Enumerable.Repeat(inner, depth - 1)) + open + close + string.Concat(Enumerable.Repeat(end, depth - 1));

        Assert.NotNull(DataElement.Parse(Text(512)));
        var e = Assert.Throws<DocumentParseException>(() => DataElement.Parse(Text(513)));
        Assert.Contains("nested deeper than 512", e.Message);
    }

    [Fact]
    public void A_hostile_text_nested_far_beyond_the_limit_is_refused_without_exhausting_the_stack()
    {
        Assert.Throws<DocumentParseException>(() => DataElement.Parse(Nested(200_000, '[', ']')));
        Assert.Throws<DocumentParseException>(() => DataElement.Parse(string.Concat(Enumerable.Repeat("{\"k\":", 200_000))));
    }

    [Fact]
    public void Writing_a_document_built_deeper_than_the_limit_raises_instead_of_exhausting_the_stack()
    {
        var root = new DataArray();
        var current = root;
        // Add builds the chain without the parser, so only the writer's own limit can stop it.
        for (var i = 0; i < 100_000; i++)
        {
            var next = new DataArray();
            current.Add(next);
            current = next;
        }

        Assert.Throws<InvalidOperationException>(() => root.ToString());
    }
}
