namespace PowderRun.Server.Tests;

/// <summary>The two stores every behaviour test runs against.</summary>
public enum StoreKind
{
    Sqlite,
    Postgres,
}
