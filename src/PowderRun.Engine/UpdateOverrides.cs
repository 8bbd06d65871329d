using System.Collections.Concurrent;
using System.Reflection;

namespace PowderRun.Engine;

// Only components that override Update are put in the per-frame list.
internal static class UpdateOverrides
{
    private static readonly ConcurrentDictionary<Type, bool> _cache = new();

    public static bool Has(Type type) => _cache.GetOrAdd(type, static t =>
    {
        var m = t.GetMethod("Update", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            [typeof(FrameTime).MakeByRefType()]);
        return m is not null && m.DeclaringType != typeof(Component);
    });
}
