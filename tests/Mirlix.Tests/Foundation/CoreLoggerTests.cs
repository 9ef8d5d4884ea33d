/*
 * Pins how CoreLogger gates messages by severity, keeps its numbered modules and passes what
 * survives to a provider. The constructor installs a RecordingProvider, so most tests log
 * something and compare the recorded lines; the console tests install EngineLoggerProvider instead
 * and read the host's log. The logger's state is static, and the tests count on starting from its
 * first state, where only Default exists as number 0 and the next module gets 1. The Forms table
 * and the Write helpers let one theory run all severities through all three call forms.
 */
using Mirlix.Foundation;
using Mirlix.Foundation.Logging;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;
using Severity = Mirlix.Foundation.Logging.CoreLogger.Severity;

namespace Mirlix.Tests.Foundation;

public sealed class CoreLoggerTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly RecordingProvider _out = new();

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the provider is
    /// installed.
    /// </summary>
    public CoreLoggerTests() => CoreLogger.Provider = _out;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The rows show three rules. Trace is written whatever the switch and threshold say. Info and
    /// Debug need Enabled as well as a threshold no higher than their own number, so Info passes at
    /// 200 and fails at 201. Notice and above ignore Enabled and need only the threshold, so Error
    /// passes at 600 and fails at 700.
    /// </summary>
    public static TheoryData<int, bool, int, bool> Gates => new()
    {
        // severity, Enabled, threshold, written
        { Severity.Trace, false, 700, true },
        { Severity.Trace, true, 0, true },
        { Severity.Info, false, 0, false },
        { Severity.Info, true, 200, true },
        { Severity.Info, true, 201, false },
        { Severity.Debug, false, 0, false },
        { Severity.Debug, true, 300, true },
        { Severity.Debug, true, 400, false },
        { Severity.Notice, false, 400, true },
        { Severity.Notice, false, 500, false },
        { Severity.Warning, false, 500, true },
        { Severity.Warning, false, 501, false },
        { Severity.Error, false, 600, true },
        { Severity.Error, false, 700, false },
        { Severity.Critical, false, 700, true },
        { Severity.Critical, false, 701, false },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void Each_form_applies_the_gate_of_its_severity(int severity, bool enabled, int threshold, bool written)
    {
        CoreLogger.Enabled = enabled;
        var number = CoreLogger.RegisterModule("Shop");
        CoreLogger.SetThreshold(number, threshold);
        // The form without a module is gated by the default module, so its threshold has to be set
        // along with Shop's.
        CoreLogger.SetThreshold(threshold);
        // With Enabled on, RegisterModule writes a line of its own, which would otherwise spoil
        // the comparison.
        _out.Lines.Clear();

        Write(severity, "Shop", "by name");
        Write(severity, number, "by number");
        Write(severity, "by default");

        var expected = written
            ? new[] { $"{severity}|Shop|by name", $"{severity}|Shop|by number", $"{severity}|Default|by default" }
            : Array.Empty<string>();
        Assert.Equal(expected, _out.Lines);
    }

    [Fact]
    public void Unregistered_name_is_gated_by_the_default_module_and_keeps_the_callers_text()
    {
        CoreLogger.SetThreshold(500);

        // Nobody was never registered, so the default threshold of 500 applies: Notice at 400 is
        // dropped and Warning at 500 is written. Logging under a name doesn't register it, as the
        // module list below shows.
        CoreLogger.LogNotice("Nobody", "quiet");
        CoreLogger.LogWarning("Nobody", "loud");

        Assert.Equal(new[] { "500|Nobody|loud" }, _out.Lines);
        Assert.Equal(new[] { "Default" }, CoreLogger.Modules);
        Assert.Equal(500, CoreLogger.GetThreshold("Nobody"));
    }

    /// <summary>
    /// Valid numbers run from 0 to 99. The cases cover one below the range, one inside it but not
    /// handed out, the first past the end and the largest int.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    [InlineData(100)]
    [InlineData(int.MaxValue)]
    public void A_number_never_handed_out_uses_the_default_module(int bogus)
    {
        CoreLogger.RegisterModule("Shop");
        CoreLogger.SetThreshold("Shop", 700);
        CoreLogger.SetThreshold(500);

        CoreLogger.LogNotice(bogus, "dropped");
        CoreLogger.LogError(bogus, "kept");
        // Setting a threshold through an unknown number changes the default module, so 0 reads 600
        // afterwards while Shop keeps 700. The line above was written under the earlier threshold
        // of 500, and it carries Default because a bare number has no caller's text to keep.
        CoreLogger.SetThreshold(bogus, 600);

        Assert.Equal(new[] { "600|Default|kept" }, _out.Lines);
        Assert.Equal(600, CoreLogger.GetThreshold(0));
        Assert.Equal(700, CoreLogger.GetThreshold("Shop"));
    }

    /// <summary>
    /// From 600 up a message is written as an error, so even Critical shows 600. From 500 to 599 it
    /// is a warning, hence 599 shows 500. Anything lower leaves no line while Enabled is off, and
    /// that includes Trace, which LogTrace itself would write.
    /// </summary>
    [Theory]
    [InlineData(Severity.Critical, "600|M|x")]
    [InlineData(Severity.Error, "600|M|x")]
    [InlineData(Severity.Warning, "500|M|x")]
    [InlineData(599, "500|M|x")]
    [InlineData(Severity.Notice, "")]
    [InlineData(Severity.Trace, "")]
    public void Log_by_severity_routes_to_error_warning_or_the_gated_debug_path(int severity, string expected)
    {
        CoreLogger.Log(severity, "M", "x");
        // The first call used M as an unregistered name; this one registers it and uses its
        // number. Both must give the same line.
        CoreLogger.Log(severity, CoreLogger.RegisterModule("M"), "x");

        var lines = expected.Length == 0 ? Array.Empty<string>() : new[] { expected, expected };
        // Keeps the logger's lines about its own registrations out, so only the two routed
        // messages are compared.
        Assert.Equal(lines, _out.Lines.Where(l => !l.Contains("|Logger|")));
    }

    [Fact]
    public void Log_of_an_exception_writes_its_message_as_an_error()
    {
        // Only the exception's message is written, without its type or stack trace.
        CoreLogger.Log("Net", new InvalidOperationException("socket closed"));
        Assert.Equal(new[] { "600|Net|socket closed" }, _out.Lines);
    }

    [Fact]
    public void A_missing_module_name_is_the_default_module_and_raises_nothing()
    {
        string nothing = null!;
        // A null name stands for the default module, so this sets the threshold of number 0.
        // Notice at 400 then just passes. The lines say Default, whereas an unregistered name
        // would be kept as the caller wrote it.
        CoreLogger.SetThreshold(nothing, 400);

        CoreLogger.LogTrace(nothing, "t");
        CoreLogger.LogNotice(nothing, "n");
        CoreLogger.LogError(nothing, "e");
        CoreLogger.Log(Severity.Warning, nothing, "w");
        // A null exception still writes an error line, with a fixed text in place of the message.
        CoreLogger.Log(nothing, null!);

        Assert.Equal(new[] { "100|Default|t", "400|Default|n", "600|Default|e", "500|Default|w", "600|Default|(no exception)" }, _out.Lines);
        Assert.Equal(400, CoreLogger.GetThreshold(nothing));
        Assert.Equal(0, CoreLogger.RegisterModule(nothing));
    }

    [Fact]
    public void Registration_is_idempotent_and_logs_only_new_modules()
    {
        // Registration lines have severity 300, so they appear only with Enabled on.
        CoreLogger.Enabled = true;
        var first = CoreLogger.RegisterModule("Shop");
        var again = CoreLogger.RegisterModule("Shop");
        // Names are compared by case, so this is a second module and gets the next number.
        var other = CoreLogger.RegisterModule("shop");

        Assert.Equal(1, first);
        Assert.Equal(first, again);
        Assert.Equal(2, other);
        Assert.Equal(new[] { "300|Logger|module Shop registered as 1", "300|Logger|module shop registered as 2" }, _out.Lines);
        Assert.Equal(new[] { "Default", "Shop", "shop" }, CoreLogger.Modules);
    }

    [Fact]
    public void The_hundredth_module_fits_and_the_next_gets_a_warning_and_the_default_number()
    {
        // Starts at 1 because Default already holds number 0; with MaxModules at 100 the loop adds
        // M1 to M99 and fills the table.
        for (var i = 1; i < CoreLogger.MaxModules; i++)
        {
            Assert.Equal(i, CoreLogger.RegisterModule("M" + i));
        }

        _out.Lines.Clear();
        var overflow = CoreLogger.RegisterModule("Late");
        // Setting a threshold by an unknown name tries to register it. The table is full, so the
        // call falls back to number 0 and the default threshold becomes 600.
        CoreLogger.SetThreshold("Later", 600);

        Assert.Equal(0, overflow);
        Assert.Equal(CoreLogger.MaxModules, CoreLogger.Modules.Count());
        Assert.Equal("M99", CoreLogger.Modules.Last());
        // Only the first line is compared, because the SetThreshold call has already run and may
        // have logged too.
        Assert.Equal("500|Logger|unable to register module Late - too many modules already!", _out.Lines[0]);
        Assert.Equal(600, CoreLogger.GetThreshold(0));
        Assert.Equal(CoreLogger.MaxModules, CoreLogger.Modules.Count());
    }

    [Fact]
    public void Default_threshold_is_inherited_by_later_modules_only()
    {
        var early = CoreLogger.RegisterModule("Early");
        // A new module copies the default threshold when it is registered. Early was registered
        // under 0 and keeps it; Late comes after this line and starts at 400.
        CoreLogger.SetThreshold(400);
        var late = CoreLogger.RegisterModule("Late");

        Assert.Equal(0, CoreLogger.GetThreshold(early));
        Assert.Equal(400, CoreLogger.GetThreshold(late));
    }

    [Fact]
    public void Register_with_a_default_threshold_sets_it_only_for_a_new_module()
    {
        // Setting a threshold by a new name registers the module, so the later RegisterModule
        // finds it and leaves its 100 alone.
        CoreLogger.SetThreshold("Existing", 100);

        CoreLogger.RegisterModule("Existing", 700);
        CoreLogger.RegisterModule("Fresh", 700);

        Assert.Equal(100, CoreLogger.GetThreshold("Existing"));
        Assert.Equal(700, CoreLogger.GetThreshold("Fresh"));
        Assert.Equal(0, CoreLogger.GetThreshold(0));
        Assert.Equal(new[] { "Default", "Existing", "Fresh" }, CoreLogger.Modules);
    }

    [Fact]
    public void Modules_includes_a_module_registered_while_it_is_read()
    {
        var seen = new List<string>();
        foreach (var name in CoreLogger.Modules)
        {
            seen.Add(name);
            if (name == "Default")
            {
                // Changing the table inside the loop must neither throw, as a List enumerator
                // would, nor hide the new module from the running loop.
                CoreLogger.RegisterModule("During");
            }
        }

        Assert.Equal(new[] { "Default", "During" }, seen);
    }

    /// <summary>
    /// Names match by exact case, so warning in lower case gives 100, just as an empty or null name
    /// does.
    /// </summary>
    [Theory]
    [InlineData("Trace", 100)]
    [InlineData("Info", 200)]
    [InlineData("Debug", 300)]
    [InlineData("Notice", 400)]
    [InlineData("Warning", 500)]
    [InlineData("Error", 600)]
    [InlineData("Critical", 700)]
    [InlineData("warning", 100)]
    [InlineData("", 100)]
    [InlineData(null, 100)]
    public void ParseSeverity_is_exact_and_falls_back_to_trace(string? name, int expected) =>
        Assert.Equal(expected, Severity.ParseSeverity(name));

    [Fact]
    public void A_new_provider_reroutes_both_forms_and_reinstalling_the_same_one_changes_nothing()
    {
        // Registered before the provider changes, so the call by number below shows that a module
        // doesn't stay tied to the provider it was registered under.
        var number = CoreLogger.RegisterModule("Shop");
        var second = new RecordingProvider();

        CoreLogger.Provider = second;
        CoreLogger.Provider = second;
        CoreLogger.LogError("Shop", "a");
        CoreLogger.LogError(number, "b");

        Assert.Same(second, CoreLogger.Provider);
        // The first provider may hold lines about registration, so only other lines count as
        // messages that went the wrong way.
        Assert.DoesNotContain(_out.Lines, l => !l.Contains("|Logger|"));
        Assert.Equal(new[] { "600|Shop|a", "600|Shop|b" }, second.Lines);
    }

    [Fact]
    public void A_null_provider_puts_back_the_engine_console()
    {
        CoreLogger.Provider = null!;
        Assert.IsType<EngineLoggerProvider>(CoreLogger.Provider);
    }

    /// <summary>
    /// The console has fewer levels than the logger: the four lowest severities share Log, and
    /// Critical shares Error. The severity's name in the text keeps them apart.
    /// </summary>
    public static TheoryData<int, string, LogLevel> ConsoleLines => new()
    {
        { Severity.Trace, "Trace", LogLevel.Log },
        { Severity.Info, "Info", LogLevel.Log },
        { Severity.Debug, "Debug", LogLevel.Log },
        { Severity.Notice, "Notice", LogLevel.Log },
        { Severity.Warning, "Warning", LogLevel.Warning },
        { Severity.Error, "Error", LogLevel.Error },
        { Severity.Critical, "Critical", LogLevel.Error },
    };

    [Theory]
    [MemberData(nameof(ConsoleLines))]
    public void Engine_provider_writes_the_fixed_line_at_the_matching_console_level(int severity, string name, LogLevel level)
    {
        CoreLogger.Provider = new EngineLoggerProvider();
        CoreLogger.Enabled = true;
        // Fixes the time that opens the line, so the whole text can be compared.
        ClockSource.FrameSeconds = () => 12.5f;

        Write(severity, "Shop", "hello: world");

        var entry = Assert.Single(_host.Log.Entries);
        Assert.Equal(level, entry.Level);
        // The module name is padded on the left, and the colon inside the message passes through
        // unchanged.
        Assert.Equal($"12.5:{name}:                  Shop:hello: world", entry.Message);
    }

    [Fact]
    public void Engine_provider_hands_out_one_shared_operation_per_severity()
    {
        var a = new EngineLoggerProvider();
        var b = new EngineLoggerProvider();
        // Separate provider objects return the same delegate instance, unlike RecordingProvider
        // below, which makes a new one on each read. The second check rules out one delegate
        // serving two severities.
        Assert.Same(a.LogWarning, b.LogWarning);
        Assert.NotSame(a.LogWarning, a.LogError);
    }

    [Fact]
    public void Framework_modules_register_once_in_their_fixed_order()
    {
        LoggerModules.Register();
        // The repeated call must add no modules and leave the numbers 1 to 6 as they were.
        LoggerModules.Register();

        Assert.Equal(new[] { "Default", "SceneManager", "SocialServices", "AssetManager", "GameApplication", "Tasks", "InputSystem" },
            CoreLogger.Modules);
        Assert.Equal(
            new[] { 1, 2, 3, 4, 5, 6 },
            new[] { LoggerModules.SceneManager, LoggerModules.SocialServices, LoggerModules.AssetManager, LoggerModules.GameApplication, LoggerModules.Tasks, LoggerModules.InputSystem });
    }

    [Fact]
    public void A_static_reset_brings_the_logger_back_to_its_first_state()
    {
        CoreLogger.Enabled = true;
        CoreLogger.RegisterModule("Shop");
        CoreLogger.SetThreshold(700);
        LoggerModules.Register();

        _host.Restart();

        Assert.False(CoreLogger.Enabled);
        Assert.Equal(new[] { "Default" }, CoreLogger.Modules);
        Assert.Equal(0, CoreLogger.GetThreshold(0));
        Assert.IsType<EngineLoggerProvider>(CoreLogger.Provider);
        // Before the restart Shop held 1 and SceneManager 2. Registering again must really add the
        // modules and renumber them from 1, so no memory of the first call may survive the reset.
        LoggerModules.Register();
        Assert.Equal(1, LoggerModules.SceneManager);
    }

    // Each severity's three forms: by name, by number, default module.
    private static readonly Dictionary<int, (Action<string, string> Name, Action<int, string> Number, Action<string> Default)> Forms = new()
    {
        [Severity.Trace] = (CoreLogger.LogTrace, CoreLogger.LogTrace, CoreLogger.LogTrace),
        [Severity.Info] = (CoreLogger.LogInfo, CoreLogger.LogInfo, CoreLogger.LogInfo),
        [Severity.Debug] = (CoreLogger.LogDebug, CoreLogger.LogDebug, CoreLogger.LogDebug),
        [Severity.Notice] = (CoreLogger.LogNotice, CoreLogger.LogNotice, CoreLogger.LogNotice),
        [Severity.Warning] = (CoreLogger.LogWarning, CoreLogger.LogWarning, CoreLogger.LogWarning),
        [Severity.Error] = (CoreLogger.LogError, CoreLogger.LogError, CoreLogger.LogError),
        [Severity.Critical] = (CoreLogger.LogCritical, CoreLogger.LogCritical, CoreLogger.LogCritical),
    };

    /// <summary>
    /// The delegate types in Forms select which overload each method group means, so a severity
    /// given as data can reach any form. A severity missing from the table throws
    /// KeyNotFoundException.
    /// </summary>
    private static void Write(int severity, string module, string message) => Forms[severity].Name(module, message);

    private static void Write(int severity, int module, string message) => Forms[severity].Number(module, message);

    private static void Write(int severity, string message) => Forms[severity].Default(message);

    /// <summary>Records "severity|module|message" for every written message.</summary>
    private sealed class RecordingProvider : CoreLogger.ILoggerProvider
    {
        public List<string> Lines { get; } = new();

        /// <summary>
        /// The number is fixed in each property, so a recorded line shows which operation the
        /// logger picked, not the severity the caller passed. That is how the tests on Log see
        /// Critical arrive as 600.
        /// </summary>
        public Action<string, string> LogTrace => (m, t) => Lines.Add($"100|{m}|{t}");

        public Action<string, string> LogInfo => (m, t) => Lines.Add($"200|{m}|{t}");

        public Action<string, string> LogDebug => (m, t) => Lines.Add($"300|{m}|{t}");

        public Action<string, string> LogNotice => (m, t) => Lines.Add($"400|{m}|{t}");

        public Action<string, string> LogWarning => (m, t) => Lines.Add($"500|{m}|{t}");

        public Action<string, string> LogError => (m, t) => Lines.Add($"600|{m}|{t}");

        public Action<string, string> LogCritical => (m, t) => Lines.Add($"700|{m}|{t}");
    }
}
