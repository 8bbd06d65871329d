namespace PowderRun.Server.Tests;

/// <summary>Runs a theory against SQLite.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class SqliteStoreAttribute(string? cases = null) : StoreDataAttribute(StoreKind.Sqlite, cases);
