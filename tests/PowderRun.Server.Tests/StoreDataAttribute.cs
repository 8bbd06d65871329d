using System.Reflection;
using Xunit.Sdk;

namespace PowderRun.Server.Tests;

/// <summary>
/// Runs a theory against one store, optionally crossed with the rows of a static member of the test
/// class: each row is passed after the store.
/// </summary>
public abstract class StoreDataAttribute(StoreKind store, string? cases) : DataAttribute
{
    public override IEnumerable<object?[]> GetData(MethodInfo testMethod)
    {
        if (cases is null)
        {
            yield return [store];
            yield break;
        }
        var type = testMethod.DeclaringType!;
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        var value = type.GetProperty(cases, flags)?.GetValue(null) ?? type.GetField(cases, flags)?.GetValue(null)
            ?? throw new ArgumentException($"{type.Name} has no static member {cases}");
        foreach (var row in (IEnumerable<object?[]>)value)
        {
            yield return [store, .. row];
        }
    }
}

/// <summary>Runs a theory against SQLite.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class SqliteStoreAttribute(string? cases = null) : StoreDataAttribute(StoreKind.Sqlite, cases);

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
