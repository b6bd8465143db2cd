using System.Text.Json.Serialization;
using Morvale.Data.Net;

namespace Morvale.Data;

/// <summary>Source-generated metadata of every type that travels as JSON; used only through <see cref="GameJson"/>.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    WriteIndented = false,
    DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    PropertyNameCaseInsensitive = false,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    Converters =
    [
        typeof(GameJsonEnumConverter<BattleType>),
        typeof(GameJsonEnumConverter<ItemType>),
        typeof(GameJsonEnumConverter<UserState>),
        typeof(GameJsonEnumConverter<EMsgGame>),
    ])]
[JsonSerializable(typeof(Vector2w))]
[JsonSerializable(typeof(Unit))]
[JsonSerializable(typeof(User))]
[JsonSerializable(typeof(Item))]
[JsonSerializable(typeof(ItemInfo))]
[JsonSerializable(typeof(ItemInfoItem))]
[JsonSerializable(typeof(BattleResult))]
[JsonSerializable(typeof(UserRatingList))]
[JsonSerializable(typeof(UserRatingListItem))]
[JsonSerializable(typeof(GameCmd))]
[JsonSerializable(typeof(GameCmdItem))]
[JsonSerializable(typeof(GameCmdItemVal))]
[JsonSerializable(typeof(BattleType))]
[JsonSerializable(typeof(ItemType))]
[JsonSerializable(typeof(UserState))]
[JsonSerializable(typeof(MsgClientAttack))]
[JsonSerializable(typeof(MsgClientName))]
[JsonSerializable(typeof(MsgServerBool))]
[JsonSerializable(typeof(MsgServerInt))]
[JsonSerializable(typeof(MsgServerMap))]
[JsonSerializable(typeof(MsgServerGameCmd))]
[JsonSerializable(typeof(MsgServerInvent))]
[JsonSerializable(typeof(MsgServerBattleResult))]
[JsonSerializable(typeof(MsgServerPrepareBattle))]
[JsonSerializable(typeof(MsgServerPrepareBattleItem))]
[JsonSerializable(typeof(MsgServerRatingList))]
[JsonSerializable(typeof(MsgServerSeat))]
[JsonSerializable(typeof(MsgServerSessionEnd))]
[JsonSerializable(typeof(MsgServerItemsEarned))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(uint))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(string))]
internal sealed partial class GameJsonContext : JsonSerializerContext
{
}
