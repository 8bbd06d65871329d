using PowderRun.Race;

namespace PowderRun.Tests.Rules;

public class RulesAssemblyTests
{
    [Fact]
    public void TheRulesStandOnTheRuntimeAlone()
    {
        // The server and the tools replay runs with these rules: they must not drag in the engine, a window or the web.
        var foreign = typeof(RaceSimulation).Assembly.GetReferencedAssemblies()
            .Select(a => a.Name ?? "")
            .Where(n => !n.StartsWith("System", StringComparison.Ordinal) && n is not ("netstandard" or "mscorlib"))
            .ToList();
        Assert.Empty(foreign);
    }
}
