namespace PowderRun.Server.Tests;

/// <summary>
/// Runs a theory against the PostgreSQL named by POWDERRUN_TEST_PG; skipped without one, unless
/// POWDERRUN_REQUIRE_PG=1 makes it run (and fail) all the same.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class PostgresStoreAttribute(string? cases = null) : StoreDataAttribute(StoreKind.Postgres, cases)
{
    public override string? Skip
    {
        get => PostgresDatabase.ConnectionString is null && !PostgresDatabase.Required
            ? "set POWDERRUN_TEST_PG to a PostgreSQL connection string to run this against PostgreSQL"
            : null;
        set { }
    }
}
