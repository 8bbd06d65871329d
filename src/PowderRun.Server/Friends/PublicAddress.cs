namespace PowderRun.Server.Friends;

/// <summary>The network's own address, ending with "/": the configured issuer, else the address the request came to.</summary>
public static class PublicAddress
{
    public static string Of(HttpContext context)
    {
        if (context.RequestServices.GetRequiredService<ServerOptions>().Issuer is { } issuer)
        {
            return issuer;
        }
        var request = context.Request;
        return $"{request.Scheme}://{request.Host}{request.PathBase}/";
    }
}
