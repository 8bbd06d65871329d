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
