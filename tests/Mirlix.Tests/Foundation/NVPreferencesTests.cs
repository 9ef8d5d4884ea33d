/*
 * Exercises a static preferences class that keeps typed values by string key, first over the test
 * host's engine store and then over a store that throws. xUnit builds a new instance of the class
 * for each test, so every test gets its own TestHost and disposes it afterwards. Values go in
 * through SetValue and come back through GetValue, where the type of the default argument selects
 * the type read. The failure tests then read the host's log to see what was absorbed.
 */
using Mirlix.Foundation.Preferences;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Foundation;

public sealed class NVPreferencesTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Missing_keys_answer_the_default_of_every_type()
    {
        Assert.Equal(7, NVPreferences.GetValue("none", 7));
        Assert.True(NVPreferences.GetValue("none", true));
        Assert.False(NVPreferences.GetValue("none", false));
        Assert.Equal(1.5f, NVPreferences.GetValue("none", 1.5f));
        Assert.Equal("dflt", NVPreferences.GetValue("none", "dflt"));
    }

    [Fact]
    public void Values_round_trip_through_the_engine_store_and_survive_a_restart()
    {
        NVPreferences.SetValue("count", 3);
        NVPreferences.SetValue("ratio", 0.25f);
        NVPreferences.SetValue("id", "abc");
        NVPreferences.SetValue("flag", true);
        // Must come before the restart, since the reads below check what was kept. Each default
        // there differs from the stored value.
        NVPreferences.Save();
        _host.Restart();

        Assert.Equal(3, NVPreferences.GetValue("count", 0));
        Assert.Equal(0.25f, NVPreferences.GetValue("ratio", 0f));
        Assert.Equal("abc", NVPreferences.GetValue("id", ""));
        Assert.True(NVPreferences.GetValue("flag", false));
    }

    /// <summary>
    /// Just a stored 1 reads as true; 2 and -1 do not count as true for being non-zero. The default
    /// passed is the opposite of the expected answer, so falling back to it fails the test: for 2
    /// the default is true and the answer must be false.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_boolean_is_the_integer_one(int stored, bool expected)
    {
        NVPreferences.SetValue("b", stored);
        Assert.Equal(expected, NVPreferences.GetValue("b", !expected));
    }

    [Fact]
    public void A_stored_boolean_reads_as_one_or_zero()
    {
        NVPreferences.SetValue("on", true);
        NVPreferences.SetValue("off", false);
        // The default 5 is neither 1 nor 0, so these answers must come from the stored booleans.
        Assert.Equal(1, NVPreferences.GetValue("on", 5));
        Assert.Equal(0, NVPreferences.GetValue("off", 5));
    }

    [Fact]
    public void Keys_can_be_tested_and_deleted()
    {
        NVPreferences.SetValue("a", 1);
        NVPreferences.SetValue("b", 2);
        Assert.True(NVPreferences.HasKey("a"));
        NVPreferences.DeleteKey("a");
        Assert.False(NVPreferences.HasKey("a"));
        NVPreferences.DeleteAll();
        Assert.False(NVPreferences.HasKey("b"));
    }

    [Fact]
    public void A_failing_save_leaves_one_plain_console_line_and_no_error_for_the_caller()
    {
        // A plain file sits where the data path needs a folder, so nothing can be created at
        // blocker/inside and the save really fails.
        var blocker = Path.Combine(_host.RootFolder, "blocker");
        File.WriteAllText(blocker, "");
        AppPlatform.PersistentDataPath = Path.Combine(blocker, "inside");
        NVPreferences.SetValue("k", 1);

        NVPreferences.Save();

        var line = Assert.Single(_host.Log.Entries);
        Assert.Equal(LogLevel.Log, line.Level);
        Assert.Contains("could not save preferences", line.Message);
    }

    [Fact]
    public void Store_errors_on_reads_answer_the_default_and_writes_return_normally()
    {
        NVPreferences.Store = new FailingStore();

        Assert.Equal(4, NVPreferences.GetValue("k", 4));
        Assert.True(NVPreferences.GetValue("k", true));
        Assert.Equal(2f, NVPreferences.GetValue("k", 2f));
        Assert.Equal("d", NVPreferences.GetValue("k", "d"));
        NVPreferences.SetValue("k", 1);
        NVPreferences.SetValue("k", "x");

        // Four reads and two writes leave one entry each; the count is taken before the throwing
        // calls below.
        Assert.Equal(6, _host.Log.Entries.Count);
        Assert.All(_host.Log.Entries, e => Assert.Equal(LogLevel.Log, e.Level));
        Assert.All(_host.Log.Entries, e => Assert.Equal("store down", e.Message));
        // HasKey lets a store error out. The float write raises another exception type, which
        // SetValue does not absorb.
        Assert.Throws<PreferencesStoreException>(() => NVPreferences.HasKey("k"));
        Assert.Throws<InvalidOperationException>(() => NVPreferences.SetValue("k", 1f));
    }

    private sealed class FailingStore : NVPreferences.IPreferenceStore
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so members of any return type can throw it
        /// in one expression.
        /// </summary>
        private static PreferencesStoreException Down() => new("store down");

        public int GetInt(string key, int defaultValue) => throw Down();

        public float GetFloat(string key, float defaultValue) => throw Down();

        public string GetString(string key, string defaultValue) => throw Down();

        public void SetInt(string key, int value) => throw Down();

        public void SetFloat(string key, float value) => throw new InvalidOperationException("not a store error");

        public void SetString(string key, string value) => throw Down();

        public bool HasKey(string key) => throw Down();

        public void DeleteKey(string key) => throw Down();

        public void DeleteAll() => throw Down();

        public void Save() => throw Down();
    }
}
