using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Throng.Sdk;
using Throng.Sdk.Advertisement;

namespace Throng.ConfigServer;

/// <summary>
/// The two paths devices post their request form to. The answer is the document in force for the
/// form's package and channel (or a default), or a rollout's version for the devices in its share,
/// straight from memory; with none, an empty answer, which a device takes as "keep your own". The
/// answer's ETag names its bytes, so a client that sends it back gets 304 while they stay the same.
/// </summary>
public static class DeviceEndpoints
{
    private static readonly string[] FormFields = ["did", "package_name", "channel", "os"];

    public static void Map(WebApplication app)
    {
        app.MapPost("/" + POMIManager.GBCONFIG_SERVER_PATH, context => Answer(context, DocumentKind.Global));
        app.MapPost("/" + AdvertManager.ADCONFIG_SERVER_PATH, context => Answer(context, DocumentKind.Ad));
    }

    private static async Task Answer(HttpContext context, DocumentKind kind)
    {
        var (form, status, reason) = await ReadForm(context.Request);
        if (form is not null && KeyOf(kind, form) is { } key)
            await Serve(context, key, form["did"].ToString());
        else
        {
            if (form is not null)
                (status, reason) = (StatusCodes.Status400BadRequest, "a package or channel name is outside the naming rule");
            context.RequestServices.GetRequiredService<RefusalLog>().Refused($"Refused a device request to {context.Request.Path.Value} with {status}: {reason}");
            context.Response.StatusCode = status;
        }
    }

    private static async Task Serve(HttpContext context, DocumentKey key, string deviceId)
    {
        context.Response.Headers.CacheControl = "no-store";
        var document = context.RequestServices.GetRequiredService<DocumentCatalog>().Answer(key, deviceId, key.Package);
        if (document is null)
            return;
        context.RequestServices.GetRequiredService<FetchCounter>().Record(document.Version, deviceId);
        context.Response.Headers.ETag = document.ETag;
        if (context.Request.Headers.IfNoneMatch == document.ETag)
        {
            context.Response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = document.Body.Length;
        await context.Response.Body.WriteAsync(document.Body);
    }

    /// <summary>The form when it is a URL-encoded form holding each field exactly once; otherwise the status and reason it is refused with.</summary>
    private static async Task<(IFormCollection? Form, int Status, string? Reason)> ReadForm(HttpRequest request)
    {
        if (!request.HasFormContentType)
            return (null, StatusCodes.Status400BadRequest, "the body is not a URL-encoded form");
        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync();
        }
        catch (InvalidDataException e)
        {
            return (null, StatusCodes.Status400BadRequest, "the form is malformed: " + e.Message);
        }
        catch (BadHttpRequestException e)
        {
            // A body over the size limit, or one that stopped arriving.
            return (null, e.StatusCode, e.Message);
        }
        if (form.Files.Count > 0 || FormFields.Any(field => form[field].Count != 1))
            return (null, StatusCodes.Status400BadRequest, $"the form must hold each of {string.Join(", ", FormFields)} exactly once");
        return (form, StatusCodes.Status200OK, null);
    }

    /// <summary>An empty package or channel asks for the default; a name outside the naming rule makes the form malformed.</summary>
    private static DocumentKey? KeyOf(DocumentKind kind, IFormCollection form)
    {
        var package = NameOrDefault(form["package_name"].ToString());
        var channel = NameOrDefault(form["channel"].ToString());
        if (!DocumentKey.IsValidName(package) || !DocumentKey.IsValidName(channel))
            return null;
        return new DocumentKey(kind, package, channel);
    }

    private static string NameOrDefault(string name) => name.Length == 0 ? DocumentKey.Default : name;
}
