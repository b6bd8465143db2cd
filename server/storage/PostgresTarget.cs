using System.Globalization;
using Npgsql;

namespace Morvale.Server.Storage;

/// <summary>
/// A PostgreSQL connection string. It may hold a password, so the only text it ever gives out
/// is host, port and database (<see cref="ToString"/>); the string itself goes to Npgsql alone.
/// </summary>
public sealed class PostgresTarget
{
    /// <summary>How long a connection attempt may take before the store counts the database as gone.</summary>
    public const int DefaultConnectSeconds = 2;

    /// <summary>How long one statement may take; every statement of ours is a single-row change or a short read.</summary>
    public const int DefaultCommandSeconds = 10;

    private readonly string connectionString;

    private PostgresTarget(string connectionString, string description)
    {
        this.connectionString = connectionString;
        Description = description;
    }

    /// <summary>"host:port/database", safe for a log line.</summary>
    public string Description { get; }

    /// <summary>The target, or null with <paramref name="error"/> set (the error never repeats the text).</summary>
    public static PostgresTarget? TryParse(string text, out string error)
    {
        error = "";
        NpgsqlConnectionStringBuilder b;
        try
        {
            b = new NpgsqlConnectionStringBuilder(text);
        }
        catch (ArgumentException)
        {
            error = "not a PostgreSQL connection string (Host=…;Port=…;Database=…;Username=…)";
            return null;
        }
        if (string.IsNullOrWhiteSpace(b.Host) || string.IsNullOrWhiteSpace(b.Database))
        {
            error = "the PostgreSQL connection string needs at least Host and Database";
            return null;
        }
        // Npgsql waits 15 s to connect by default; the game thread should learn sooner that the
        // database is gone, and carry on without it.
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = text };
        if (!given.ContainsKey("Timeout"))
            b.Timeout = DefaultConnectSeconds;
        if (!given.ContainsKey("Command Timeout") && !given.ContainsKey("CommandTimeout"))
            b.CommandTimeout = DefaultCommandSeconds;
        var description = string.Create(CultureInfo.InvariantCulture, $"{b.Host}:{b.Port}/{b.Database}");
        return new PostgresTarget(b.ConnectionString, description);
    }

    /// <summary>The target for a string known to be good (tests, tools); throws otherwise.</summary>
    public static PostgresTarget Parse(string text) =>
        TryParse(text, out var error) ?? throw new ArgumentException(error, nameof(text));

    internal NpgsqlDataSource CreateDataSource() => NpgsqlDataSource.Create(connectionString);

    public override string ToString() => Description;
}
