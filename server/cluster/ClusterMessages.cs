using Morvale.Data;
using Morvale.Data.Net;
using Orleans.Runtime;

namespace Morvale.Server.Cluster;

/// <summary>
/// One server envelope on its way between nodes: the type and the JSON body exactly as the
/// player will read them, so no game record needs a serializer of its own.
/// </summary>
[GenerateSerializer, Immutable]
public sealed class Envelope
{
    [Id(0)]
    public string Type { get; init; } = "";

    [Id(1)]
    public string Json { get; init; } = "";

    public static Envelope Of(MsgServer msg) => new() { Type = msg.type, Json = msg.json };

    public static Envelope Of(string type, object? body) => Of(new MsgServer(0, type, body));

    public MsgServer ToMsg(uint userId) => new() { userId = userId, type = Type, json = Json };
}

/// <summary>Where a player is reached: the front that holds its connection, and that connection.</summary>
[GenerateSerializer, Immutable]
public sealed record PlayerLink
{
    [Id(0)]
    public uint UserId { get; init; }

    [Id(1)]
    public IFront Front { get; init; } = null!;

    [Id(2)]
    public long Connection { get; init; }

    [Id(3)]
    public IAccountGrain Account { get; init; } = null!;

    /// <summary>The node of the front, where the account grain wants to live.</summary>
    [Id(4)]
    public SiloAddress? Silo { get; init; }

    /// <summary>True for the same connection on the same front (each front numbers its own).</summary>
    public bool IsSameConnection(PlayerLink? other) =>
        other is not null && other.Connection == Connection && other.Front.Equals(Front);
}

/// <summary>A player waiting for a battle, as the matchmaker keeps it.</summary>
[GenerateSerializer, Immutable]
public sealed class Seat
{
    [Id(0)]
    public PlayerLink Link { get; init; } = null!;

    [Id(1)]
    public string Name { get; init; } = "";
}

/// <summary>A battle to open: who plays, how many bots, and the seed of its only source of chance.</summary>
[GenerateSerializer, Immutable]
public sealed class BattleOrder
{
    [Id(0)]
    public uint RoomId { get; init; }

    [Id(1)]
    public BattleType Type { get; init; }

    [Id(2)]
    public int Bots { get; init; }

    [Id(3)]
    public int Seed { get; init; }

    [Id(4)]
    public PlayerLink[] Players { get; init; } = [];

    /// <summary>Each player's record as it stood when the room opened, as "user" JSON.</summary>
    [Id(5)]
    public string[] Records { get; init; } = [];
}

/// <summary>What became of a request a front passed on.</summary>
[GenerateSerializer, Immutable]
public sealed class RequestAnswer
{
    public static readonly RequestAnswer Done = new();

    public static readonly RequestAnswer CarriedOut = new() { IsCarriedOut = true };

    /// <summary>A battle action the battle carried out: it costs the peer no budget.</summary>
    [Id(0)]
    public bool IsCarriedOut { get; init; }

    /// <summary>Why the request counts against the peer (garbage), or null.</summary>
    [Id(1)]
    public string? Strike { get; init; }

    /// <summary>Why the connection must close (it no longer speaks for the account), or null.</summary>
    [Id(2)]
    public string? Close { get; init; }

    public static RequestAnswer Struck(string why) => new() { Strike = why };

    public static RequestAnswer Closing(string why) => new() { Close = why };
}
