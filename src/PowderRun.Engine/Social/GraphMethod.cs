namespace PowderRun.Engine.Social;

/// <summary>The HTTP method of a graph query.</summary>
public enum GraphMethod
{
    Get,
    Post,
    Delete,
}
