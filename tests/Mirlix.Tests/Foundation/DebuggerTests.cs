/*
 * Pins Debugger.Assert: a true condition leaves no trace, while a false one writes a single error
 * under the default module and throws AssertionException with the same text.
 */
using Mirlix.Foundation.Debugging;
using Mirlix.Foundation.Logging;
using Mirlix.Testing;
using Mirlix.UI;
using Xunit;

namespace Mirlix.Tests.Foundation;

public sealed class DebuggerTests : TaskFixture
{
    [Fact]
    public void A_holding_condition_logs_nothing()
    {
        Debugger.Assert(true, "fine");
        Assert.Empty(Lines.All);
    }

    [Fact]
    public void A_failed_condition_logs_an_error_once_and_throws_with_the_text()
    {
        var e = Assert.Throws<AssertionException>(() => Debugger.Assert(false, "broken"));
        Assert.Equal("broken", e.Message);
        Assert.Equal(new[] { "Error|Default|broken" }, Lines.All);
    }

    [Fact]
    public void It_throws_even_when_the_threshold_drops_the_line()
    {
        // 700 lies above Error's 600, so the line is dropped while the exception still comes.
        CoreLogger.SetThreshold(700);
        Assert.Throws<AssertionException>(() => Debugger.Assert(false, "quiet"));
        Assert.Empty(Lines.All);
    }
}
