using Mirlix.Foundation.Collections;
using Norvane.Engine;

namespace Mirlix.Foundation.Logging;

/// <summary>
/// The framework's module logger. Every message carries a module (a registered name or its number) and a severity;
/// a per-module threshold and, for Info and Debug, the global <see cref="Enabled"/> switch decide whether it is
/// written. Written messages go to the installed <see cref="ILoggerProvider"/>.
/// </summary>
public static class CoreLogger
{
    /// <summary>Number of module slots.</summary>
    public const int MaxModules = 100;

    /// <summary>Name of the module in slot 0, the answer for every unknown name or number.</summary>
    public const string DefaultModuleName = "Default";

    private const string LoggerText = "Logger";

    private static readonly Module[] s_modules = new Module[MaxModules];
    private static readonly Action<int, string>[] s_numberOutputs = new Action<int, string>[7];
    private static readonly Action<string, string>[] s_nameOutputs = new Action<string, string>[7];

    private static ILoggerProvider s_provider = null!;
    private static Module s_defaultModule = null!;
    private static DefaultingDictionary<string, Module> s_namesToModules = null!;
    private static int s_numModules;

    static CoreLogger()
    {
        for (var slot = 0; slot < s_numberOutputs.Length; slot++)
        {
            var severitySlot = slot;
            s_numberOutputs[slot] = (number, message) => s_nameOutputs[severitySlot](ModuleAt(number).Name, message);
        }

        Start();
        EngineStatics.Register(Start);
    }

    /// <summary>Global switch for Info and Debug messages; false at start. The framework settings asset sets it.</summary>
    public static bool Enabled { get; set; }

    /// <summary>The provider installed last. Installing the very provider already installed changes nothing;
    /// installing null puts back the engine console provider.</summary>
    public static ILoggerProvider Provider
    {
        get => s_provider;
        set
        {
            if (ReferenceEquals(value, s_provider))
            {
                return;
            }

            Install(value ?? new EngineLoggerProvider());
        }
    }

    /// <summary>The registered module names in number order, "Default" first. The count is read afresh at every step,
    /// so a module registered while the sequence is read is included.</summary>
    public static IEnumerable<string> Modules
    {
        get
        {
            for (var slot = 0; slot < s_numModules; slot++)
            {
                yield return s_modules[slot].Name;
            }
        }
    }

    // ---- Trace: always written ----

    public static void LogTrace(string module, string message) => s_nameOutputs[0](NameOf(module), message);

    public static void LogTrace(int module, string message) => s_numberOutputs[0](module, message);

    public static void LogTrace(string message) => s_nameOutputs[0](DefaultModuleName, message);

    // ---- Info and Debug: need Enabled ----

    public static void LogInfo(string module, string message)
    {
        if (Enabled)
        {
            ByName(1, Severity.Info, module, message);
        }
    }

    public static void LogInfo(int module, string message)
    {
        if (Enabled)
        {
            ByNumber(1, Severity.Info, module, message);
        }
    }

    public static void LogInfo(string message) => LogInfo(0, message);

    public static void LogDebug(string module, string message)
    {
        if (Enabled)
        {
            ByName(2, Severity.Debug, module, message);
        }
    }

    public static void LogDebug(int module, string message)
    {
        if (Enabled)
        {
            ByNumber(2, Severity.Debug, module, message);
        }
    }

    public static void LogDebug(string message) => LogDebug(0, message);

    // ---- Notice and above: threshold only ----

    public static void LogNotice(string module, string message) => ByName(3, Severity.Notice, module, message);

    public static void LogNotice(int module, string message) => ByNumber(3, Severity.Notice, module, message);

    public static void LogNotice(string message) => ByNumber(3, Severity.Notice, 0, message);

    public static void LogWarning(string module, string message) => ByName(4, Severity.Warning, module, message);

    public static void LogWarning(int module, string message) => ByNumber(4, Severity.Warning, module, message);

    public static void LogWarning(string message) => ByNumber(4, Severity.Warning, 0, message);

    public static void LogError(string module, string message) => ByName(5, Severity.Error, module, message);

    public static void LogError(int module, string message) => ByNumber(5, Severity.Error, module, message);

    public static void LogError(string message) => ByNumber(5, Severity.Error, 0, message);

    public static void LogCritical(string module, string message) => ByName(6, Severity.Critical, module, message);

    public static void LogCritical(int module, string message) => ByNumber(6, Severity.Critical, module, message);

    public static void LogCritical(string message) => ByNumber(6, Severity.Critical, 0, message);

    // ---- Severity-chosen forms ----

    /// <summary>Severity 600 and above is written as an Error, 500 to 599 as a Warning, anything lower takes the
    /// Debug path (with its gate).</summary>
    public static void Log(int severity, string module, string message)
    {
        if (severity >= Severity.Error)
        {
            LogError(module, message);
        }
        else if (severity >= Severity.Warning)
        {
            LogWarning(module, message);
        }
        else
        {
            LogDebug(module, message);
        }
    }

    /// <inheritdoc cref="Log(int, string, string)"/>
    public static void Log(int severity, int module, string message)
    {
        if (severity >= Severity.Error)
        {
            LogError(module, message);
        }
        else if (severity >= Severity.Warning)
        {
            LogWarning(module, message);
        }
        else
        {
            LogDebug(module, message);
        }
    }

    /// <summary>Writes the exception's message as an Error of the module.</summary>
    public static void Log(string module, Exception exception) => LogError(module, exception?.Message ?? "(no exception)");

    // ---- Thresholds and registration ----

    public static int GetThreshold(int module) => ModuleAt(module).Threshold;

    public static int GetThreshold(string module) => s_namesToModules[NameOf(module)].Threshold;

    /// <summary>Sets the threshold of the module in that slot (the Default module for a number never handed out).</summary>
    public static void SetThreshold(int module, int threshold) => ModuleAt(module).Threshold = threshold;

    /// <summary>Sets the named module's threshold, registering the name first when it is new.</summary>
    public static void SetThreshold(string module, int threshold)
    {
        module = NameOf(module);
        if (s_namesToModules.TryGetValue(module, out var known))
        {
            known.Threshold = threshold;
            return;
        }

        SetThreshold(RegisterModule(module), threshold);
    }

    /// <summary>Sets the Default module's threshold; modules registered later start with it.</summary>
    public static void SetThreshold(int threshold) => s_defaultModule.Threshold = threshold;

    /// <summary>The module's number, registering the name when new; 0 (Default) once all slots are taken.</summary>
    public static int RegisterModule(string module)
    {
        module = NameOf(module);
        for (var slot = 0; slot < s_numModules; slot++)
        {
            if (string.Equals(s_modules[slot].Name, module, StringComparison.Ordinal))
            {
                return slot;
            }
        }

        if (s_numModules >= MaxModules)
        {
            LogWarning(LoggerText, string.Format("unable to register module {0} - too many modules already!", module));
            return 0;
        }

        var number = s_numModules;
        LogDebug(LoggerText, string.Format("module {0} registered as {1}", module, number.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var created = new Module(module, s_defaultModule.Threshold);
        s_modules[number] = created;
        s_namesToModules[module] = created;
        s_numModules = number + 1;
        return number;
    }

    /// <summary>As <see cref="RegisterModule(string)"/>; a module this call added starts at the given threshold.</summary>
    public static int RegisterModule(string module, int defaultThreshold)
    {
        var before = s_numModules;
        var number = RegisterModule(module);
        if (s_numModules > before)
        {
            SetThreshold(module, defaultThreshold);
        }

        return number;
    }

    private static void ByName(int slot, int severity, string module, string message)
    {
        module = NameOf(module);
        if (s_namesToModules[module].Threshold <= severity)
        {
            s_nameOutputs[slot](module, message);
        }
    }

    private static void ByNumber(int slot, int severity, int module, string message)
    {
        if (ModuleAt(module).Threshold <= severity)
        {
            s_numberOutputs[slot](module, message);
        }
    }

    /// <summary>A module name as given; a missing one stands for the Default module, so a call never raises.</summary>
    private static string NameOf(string? module) => module ?? DefaultModuleName;

    /// <summary>The module in the slot; the Default module for a number registration never returned.</summary>
    private static Module ModuleAt(int number) =>
        number > 0 && number < s_numModules ? s_modules[number] : s_defaultModule;

    private static void Install(ILoggerProvider provider)
    {
        s_provider = provider;
        s_nameOutputs[0] = provider.LogTrace;
        s_nameOutputs[1] = provider.LogInfo;
        s_nameOutputs[2] = provider.LogDebug;
        s_nameOutputs[3] = provider.LogNotice;
        s_nameOutputs[4] = provider.LogWarning;
        s_nameOutputs[5] = provider.LogError;
        s_nameOutputs[6] = provider.LogCritical;
    }

    private static void Start()
    {
        Enabled = false;
        Array.Clear(s_modules);
        s_numModules = 0;
        s_defaultModule = new Module(DefaultModuleName, 0);
        s_modules[0] = s_defaultModule;
        s_namesToModules = new DefaultingDictionary<string, Module>(s_defaultModule, StringComparer.Ordinal)
        {
            [DefaultModuleName] = s_defaultModule,
        };
        s_numModules = 1;
        Install(new EngineLoggerProvider());
    }

    /// <summary>One logger module: its name and its threshold (0 passes everything).</summary>
    public sealed class Module
    {
        public Module(string name, int threshold)
        {
            Name = name;
            Threshold = threshold;
        }

        public string Name { get; }

        /// <summary>A message passes when the threshold is at most its severity.</summary>
        public int Threshold { get; set; }
    }

    /// <summary>The seven severities.</summary>
    public static class Severity
    {
        public const int Trace = 100;
        public const int Info = 200;
        public const int Debug = 300;
        public const int Notice = 400;
        public const int Warning = 500;
        public const int Error = 600;
        public const int Critical = 700;

        /// <summary>The value of a severity name (exact, case-sensitive); any other text gives Trace.</summary>
        public static int ParseSeverity(string? name) => name switch
        {
            "Trace" => Trace,
            "Info" => Info,
            "Debug" => Debug,
            "Notice" => Notice,
            "Warning" => Warning,
            "Error" => Error,
            "Critical" => Critical,
            _ => Trace,
        };
    }

    /// <summary>A pluggable output: one operation per severity, each taking (module text, message).</summary>
    public interface ILoggerProvider
    {
        Action<string, string> LogTrace { get; }

        Action<string, string> LogInfo { get; }

        Action<string, string> LogDebug { get; }

        Action<string, string> LogNotice { get; }

        Action<string, string> LogWarning { get; }

        Action<string, string> LogError { get; }

        Action<string, string> LogCritical { get; }
    }
}
