using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Throng.ConfigServer;

/// <summary>
/// GET /health, without a token: the store revision this server serves, the store's name and how
/// many documents are in force, so a load balancer or an operator can see that replicas agree.
/// </summary>
public static class HealthEndpoint
{
    public static void Map(WebApplication app) =>
        app.MapGet("/health", (DocumentCatalog catalog, HttpContext context) =>
        {
            context.Response.Headers.CacheControl = "no-store";
            return Results.Json(new Health(catalog.Revision, catalog.StoreName, catalog.Documents), HealthJson.Default.Health);
        });
}

public sealed record Health(long Revision, string Store, int Documents);

[System.Text.Json.Serialization.JsonSourceGenerationOptions(PropertyNamingPolicy = System.Text.Json.Serialization.JsonKnownNamingPolicy.SnakeCaseLower)]
[System.Text.Json.Serialization.JsonSerializable(typeof(Health))]
internal sealed partial class HealthJson : System.Text.Json.Serialization.JsonSerializerContext;
