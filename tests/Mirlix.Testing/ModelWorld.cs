using System.Reflection;
using Mirlix.Data;
using Mirlix.Data.Building;
using Mirlix.Data.Configs;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Social.Realtime;
using Mirlix.Social.Teams;
using Norvane.Engine.Testing;
using Norvane.Injection;

namespace Mirlix.Testing;

/// <summary>A headless engine, a store installed from the shipped texts (with the test's changes) in a temporary
/// folder, and an injector that binds the store, the model signals and the models as singletons, as the framework
/// context does. The store can be watched through <see cref="Calls"/>.</summary>
internal sealed class ModelWorld : IDisposable
{
    private static readonly Type[] Singletons =
    {
        typeof(SyncConfigsSignal), typeof(SyncStatesSignal), typeof(SyncSharedStateSignal), typeof(UpdateItemsSignal),
        typeof(UpdateCurrencySignal), typeof(InsufficientCurrencySignal), typeof(CurrencyIncreasingSignal),
        typeof(CurrencyDecreasingSignal), typeof(RankUpSignal), typeof(TopScoreSignal), typeof(FirstWinInLevelSignal),
        typeof(SocialProgressUpdatedSignal), typeof(GeneralParameterConfigModel), typeof(RAVIKConfigModel),
        typeof(ItemConfigModel), typeof(CategoryConfigModel), typeof(ItemGroupConfigModel), typeof(TextConfigModel),
        typeof(RankConfigModel), typeof(CollectibleConfigModel), typeof(GameStateModel), typeof(CurrencyStateModel),
        typeof(SettingsStateModel), typeof(InventoryStateModel), typeof(ProgressStateModel), typeof(LevelStateModel),
    };

    public ModelWorld(Action<DatabaseSource>? change = null)
    {
        Host = new TestHost();
        Db = DbFixtures.InstalledStore(change);
        var watched = DispatchProxy.Create<IGameDB, WatchedStore>();
        ((WatchedStore)(object)watched).Target = Db;
        ((WatchedStore)(object)watched).Calls = Calls;
        Binder = new InjectionBinder();
        Binder.Bind<IGameDB>().ToValue(watched);
        foreach (var type in Singletons)
        {
            Binder.Bind(type).ToSingleton();
        }
    }

    public TestHost Host { get; }

    public GameDB Db { get; }

    public InjectionBinder Binder { get; }

    /// <summary>The names of the store operations called through the injected store, in order.</summary>
    public List<string> Calls { get; } = new();

    public string LocalPath => DbFixtures.LocalPath;

    public T Get<T>() => Binder.GetInstance<T>();

    public int Count(string operation) => Calls.Count(c => c == operation);

    public void Dispose() => Host.Dispose();

    /// <summary>Rows text of a configuration or shared-state table from records: each row's id column holds the
    /// record's id, its data column the record's JSON text.</summary>
    public static string Rows(string table, params object[] records) =>
        "[" + string.Join(",", records.Select(r =>
        {
            var id = r switch
            {
                IConfigData c => c.GetId(),
                ISharedData s => s.GetId(),
                _ => throw new ArgumentException("not a row record", nameof(records)),
            };
            return "{\"" + table + "_id\": " + System.Text.Json.JsonSerializer.Serialize(id) + ", \"" + table + "_data\": " +
                   RecordJson.ToJson(r) + "}";
        })) + "]";

    /// <summary>Rows whose id column differs from the records' own ids (for two records with one id).</summary>
    public static string RowsWithKeys(string table, params (string Key, object Record)[] rows) =>
        "[" + string.Join(",", rows.Select(r => "{\"" + table + "_id\": \"" + r.Key + "\", \"" + table + "_data\": " +
                                                 RecordJson.ToJson(r.Record) + "}")) + "]";

    /// <summary>Replaces one state row's JSON text in the shipped texts.</summary>
    public static void SetState(DatabaseSource source, string stateId, object record) =>
        source.Rows["state"] = RemoveState(source.Rows["state"], stateId).TrimEnd().TrimEnd(']') +
                               ", {\"state_id\": \"" + stateId + "\", \"state_sync\": 0, \"state_data\": " + RecordJson.ToJson(record) + "}]";

    /// <summary>The shipped state rows without one state.</summary>
    public static void DropState(DatabaseSource source, string stateId) => source.Rows["state"] = RemoveState(source.Rows["state"], stateId);

    private static string RemoveState(string rowsText, string stateId)
    {
        var rows = System.Text.Json.Nodes.JsonNode.Parse(rowsText, documentOptions: new System.Text.Json.JsonDocumentOptions
        {
            CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
        })!.AsArray();
        foreach (var row in rows.Where(r => (string?)r!["state_id"] == stateId).ToList())
        {
            rows.Remove(row);
        }

        return rows.ToJsonString();
    }

    /// <summary>Forwards every call to the real store and notes its name.</summary>
    public class WatchedStore : DispatchProxy
    {
        public GameDB Target = null!;
        public List<string> Calls = null!;

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            Calls.Add(targetMethod!.Name);
            try
            {
                return targetMethod.Invoke(Target, args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                throw;
            }
        }
    }
}
