namespace Morvale.Server.Tests.Database;

/// <summary>A test that needs PostgreSQL: skipped with the reason when it is not installed, except under CI=true.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresCluster.SkipReason is { } reason)
            Skip = reason;
    }
}
