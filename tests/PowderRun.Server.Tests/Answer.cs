using System.Net;

namespace PowderRun.Server.Tests;

/// <summary>A server answer as the tests look at it.</summary>
public sealed record Answer(HttpStatusCode Status, string Body, string? RetryAfter);
