using System.Text.Json.Serialization;
using Mirlix.Data;
using Mirlix.Data.Configs;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Economy;
using Mirlix.Game.Content.Data;
using Mirlix.Kernel;
using Mirlix.Kernel.Bindings;
using Mirlix.Kernel.Modules;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.Social;
using Mirlix.Social.Realtime;
using Mirlix.Social.Requests;
using Mirlix.Social.Teams;

namespace Mirlix.Composition;

/// <summary>
/// The serialization code of the stored records, generated at build time: the configuration rows (read as lists),
/// the state and shared-state rows and the runtime binding records. The record mapper uses it before reflection, so
/// reading and writing them needs neither reflection over the types nor code compiled at run time; the JSON is the
/// same (public fields in declaration order, enumerations as numbers).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(List<BindingData>))]
[JsonSerializable(typeof(List<GeneralParameterConfigData>))]
[JsonSerializable(typeof(List<RAVIKConfigData>))]
[JsonSerializable(typeof(List<TextConfigData>))]
[JsonSerializable(typeof(List<CategoryConfigData>))]
[JsonSerializable(typeof(List<CollectibleConfigData>))]
[JsonSerializable(typeof(List<ItemConfigData>))]
[JsonSerializable(typeof(List<ItemGroupConfigData>))]
[JsonSerializable(typeof(List<RankConfigData>))]
[JsonSerializable(typeof(List<RewardConfigData>))]
[JsonSerializable(typeof(List<RewardItemConfigData>))]
[JsonSerializable(typeof(List<EventConfigData>))]
[JsonSerializable(typeof(List<AchievementsConfigData>))]
[JsonSerializable(typeof(List<LeaderboardConfigData>))]
[JsonSerializable(typeof(SettingsStateData))]
[JsonSerializable(typeof(ProgressStateData))]
[JsonSerializable(typeof(InventoryStateData))]
[JsonSerializable(typeof(CurrencyStateData))]
[JsonSerializable(typeof(LevelStateData))]
[JsonSerializable(typeof(RewardStateData))]
[JsonSerializable(typeof(EventStateData))]
[JsonSerializable(typeof(EnergyStateData))]
[JsonSerializable(typeof(RateUsStateData))]
[JsonSerializable(typeof(SocialStateData))]
[JsonSerializable(typeof(RelationshipStateData))]
[JsonSerializable(typeof(RelationshipScoreStateData))]
[JsonSerializable(typeof(RequestStateData))]
[JsonSerializable(typeof(MatchStateData))]
[JsonSerializable(typeof(TeamStateData))]
[JsonSerializable(typeof(GameRecordData))]
[JsonSerializable(typeof(DressCodesStateData))]
public partial class RecordsJsonContext : JsonSerializerContext
{
}
